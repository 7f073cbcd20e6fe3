using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>Something painted over the 3D frame, in ascending <see cref="Order"/> (the UI).</summary>
public interface IOverlay
{
    /// <summary>Paint order; higher paints later, on top.</summary>
    int Order { get; }

    /// <summary>Paints for a screen of the given size.</summary>
    void Paint(IPainter2D painter, Vector2 screenSize);
}
