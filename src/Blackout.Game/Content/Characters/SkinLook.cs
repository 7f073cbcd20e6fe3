using Blackout.Engine.Rendering;

namespace Blackout.Game.Content.Characters;

/// <summary>The colours of one skin and the prop that tells it apart at a glance.</summary>
internal sealed record SkinLook(string Name, Color Skin, Color Top, Color Legs, SkinProp Prop, Color PropColor);
