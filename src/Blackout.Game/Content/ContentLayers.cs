namespace Blackout.Game.Content;

/// <summary>Physics layers of the game's objects; sensors filter by them.</summary>
internal static class ContentLayers
{
    /// <summary>Level geometry, generators, exits: everything not listed below.</summary>
    public const int Default = 0;

    /// <summary>Player and bot bodies, which the maniac's sensor collects.</summary>
    public const int Characters = 8;

    /// <summary>The maniac's own object.</summary>
    public const int Maniac = 9;

    /// <summary>Things players aim at and use (the generators).</summary>
    public const int Interactables = 10;

    /// <summary>The mask of one layer.</summary>
    public static int Mask(int layer) => 1 << layer;
}
