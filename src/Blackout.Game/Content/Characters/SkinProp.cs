namespace Blackout.Game.Content.Characters;

/// <summary>What a skin wears beyond its clothes.</summary>
internal enum SkinProp
{
    Backpack,
    HeadMirror,
    HardHat,
    Hood,
    NurseCap,
    Mohawk,
}
