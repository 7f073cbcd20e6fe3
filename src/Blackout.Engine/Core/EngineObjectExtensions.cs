using System.Diagnostics.CodeAnalysis;

namespace Blackout.Engine;

/// <summary>The alive test: a missing or destroyed object counts as none.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
