using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>Something on a canvas with a colour that code and colour tweens set.</summary>
public interface IGraphic
{
    /// <summary>The colour, alpha included.</summary>
    Color Color { get; set; }
}
