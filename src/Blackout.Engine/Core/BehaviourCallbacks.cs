/*
 * Finds by reflection which of four update-related methods a behaviour type overrides, and caches
 * the answer as flags per type so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Blackout.Engine;

/// <summary>Which lifecycle methods a behaviour type overrides; only those are dispatched.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
}

internal static class BehaviourCallbackCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var result = BehaviourCallbacks.None;
        // Names are plain strings: renaming the method on Behaviour alone still compiles but
        // leaves its flag unset.
        if (Overrides(t, "Start")) result |= BehaviourCallbacks.Start;
        if (Overrides(t, "Update")) result |= BehaviourCallbacks.Update;
        if (Overrides(t, "FixedUpdate")) result |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(t, "LateUpdate")) result |= BehaviourCallbacks.LateUpdate;
        return result;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override, even one inherited from an intermediate class, traces back to Behaviour; a
        // method declared with new is its own base definition, so it doesn't count.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
