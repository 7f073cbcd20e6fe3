using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>A component that draws itself inside its object's rectangle.</summary>
internal interface IUiPaintable
{
    void Paint(IPainter2D painter, in UiFrame frame);
}
