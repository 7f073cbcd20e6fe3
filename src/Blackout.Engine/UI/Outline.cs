using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// An outline for the image or label on the same object; switch it with <see cref="Behaviour.Enabled"/>.
/// Images get a border just outside their rectangle; labels get their text drawn offset beneath.
/// </summary>
public sealed class Outline : Behaviour, IGraphic
{
    /// <summary>The outline's colour.</summary>
    public Color EffectColor { get; set; } = Color.Black;

    /// <summary>Thickness in canvas units.</summary>
    public float Thickness { get; set; } = 2f;

    /// <summary>Same as <see cref="EffectColor"/>, so colour tweens can fade the outline.</summary>
    public Color Color
    {
        get => EffectColor;
        set => EffectColor = value;
    }
}
