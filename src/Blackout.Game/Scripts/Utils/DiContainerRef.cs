using Blackout.Engine.Injection;

namespace Blackout.Game.Utils;

/// <summary>The first scene container of the run, kept for code that has no injection of its own.</summary>
public static class DiContainerRef
{
    private static Container? container;

    /// <summary>The stored container; a write is taken only while none is stored, so scene reloads keep the first.</summary>
    public static Container? Container
    {
        get => container;
        set => container ??= value;
    }

    internal static void Reset() => container = null;
}
