using Blackout.Engine.Tweens;

namespace Blackout.Engine.UI;

/// <summary>Something on a canvas with a colour that code and colour tweens set.</summary>
public interface IGraphic : IColorTarget
{
}
