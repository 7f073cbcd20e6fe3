using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;

namespace Blackout.Game.Objects.Player;

/// <summary>
/// Paints the enabled name tags of a runtime, under the UI, nearest last so it lies on top. Each tag
/// sits at its own depth in the 3D frame: a wall in front of it hides it, as it hides the player below.
/// </summary>
internal sealed class NameTagOverlay : IOverlay
{
    private readonly List<NameTag> _tags = [];
    private readonly List<(float Depth, NameTag Tag, Vector2 Pixel)> _visible = [];

    private NameTagOverlay() => Graphics.Current.AddOverlay(this);

    public static NameTagOverlay Current => EngineRuntime.Current.GetSystem(static _ => new NameTagOverlay());

    // Below the canvases (1000): the HUD covers the tags.
    public int Order => 500;

    public IReadOnlyList<NameTag> Tags => _tags;

    public void Add(NameTag tag)
    {
        if (!_tags.Contains(tag)) _tags.Add(tag);
    }

    public void Remove(NameTag tag) => _tags.Remove(tag);

    public void Paint(IPainter2D painter, Vector2 screenSize)
    {
        if (Camera.Main is not { } camera) return;
        _visible.Clear();
        foreach (var tag in _tags)
            if (tag.TryGetScreenPoint(camera, out var pixel))
                _visible.Add((Vector3.Distance(camera.Position, tag.WorldPoint), tag, pixel));
        _visible.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        var measurer = Graphics.Current.TextMeasurer;
        foreach (var (depth, tag, pixel) in _visible)
        {
            // Farther tags shrink a little, down to two thirds of the size.
            var size = tag.FontSize * Math.Clamp(6f / MathF.Max(depth, 0.01f), 0.66f, 1f);
            var extent = measurer.Measure(tag.Text, size, FontStyle.Bold);
            var topLeft = pixel - extent / 2;
            painter.SetWorldDepth(camera.DepthBufferValue(tag.WorldPoint));
            painter.FillRect(new RectF(topLeft.X - 6, topLeft.Y - 2, extent.X + 12, extent.Y + 4), new Color(0, 0, 0, 0.45f));
            painter.DrawText(tag.Text, topLeft, size, tag.Color, FontStyle.Bold);
        }
        painter.SetWorldDepth(null);
    }
}
