using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tweens;

/// <summary>Anything with a colour that a colour tween can drive (images, text labels).</summary>
public interface IColorTarget
{
    /// <summary>The colour.</summary>
    Color Color { get; set; }
}
