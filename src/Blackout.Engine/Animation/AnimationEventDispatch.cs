/*
 * Delivers an animation event by reflection. Dispatch copies the object's components, gets each
 * one's method from a cache keyed by runtime type and event name, and invokes it; Find fills the
 * cache on a first request, and a pair without a match is cached too.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Blackout.Engine.Animation;

/// <summary>Calls an animation event's method on each component of an object, by name, as the receiver declares it.</summary>
internal static class AnimationEventDispatch
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type, string), (MethodInfo? WithString, MethodInfo? NoArgs)> Methods = new();

    [ThreadStatic] private static List<Component>? _scratch;

    public static void Dispatch(GameObject go, AnimationEvent e)
    {
        var components = _scratch ??= [];
        components.Clear();
        // A handler may add or remove components, so the loop walks a copy.
        components.AddRange(go.Components);
        foreach (var component in components)
        {
            // An earlier handler may have destroyed a component that the copy still lists.
            if (component.IsDestroyed) continue;
            var (withString, noArgs) = Methods.GetOrAdd((component.GetType(), e.FunctionName), static key => Find(key.Item1, key.Item2));
            try
            {
                if (withString is not null) withString.Invoke(component, [e.StringParameter ?? string.Empty]);
                else noArgs?.Invoke(component, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // Invoke wraps what the handler threw; logging the inner exception lets the
                // remaining components still receive the event.
                Debug.LogException(ex.InnerException);
            }
        }
        components.Clear();
    }

    private static (MethodInfo?, MethodInfo?) Find(Type type, string name)
    {
        MethodInfo? withString = null;
        MethodInfo? noArgs = null;
        // Private methods of a base class are not returned for a derived type, so each level is
        // searched by itself; ??= keeps the most derived match.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            withString ??= t.GetMethod(name, Flags, [typeof(string)]);
            noArgs ??= t.GetMethod(name, Flags, Type.EmptyTypes);
        }
        return (withString, noArgs);
    }
}
