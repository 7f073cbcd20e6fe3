using Blackout.Engine.Mathematics;

namespace Blackout.Game.UI;

/// <summary>
/// Where an objective marker may sit on the screen: inside the screen, off the HUD's panels and off the
/// markers placed before it. A marker in the way of something moves the shortest distance, up or down
/// or sideways, to the nearest free place; one with nowhere free stays where it was put.
/// </summary>
public static class MarkerLayout
{
    /// <summary>
    /// <paramref name="box"/> (a marker's icon and distance, in screen pixels) moved inside
    /// <paramref name="area"/> and clear of every rectangle of <paramref name="taken"/>; touching edges are clear.
    /// </summary>
    public static RectF KeepClear(RectF box, IReadOnlyList<RectF> taken, RectF area)
    {
        box = Inside(box, area);
        if (!taken.Any(t => Overlap(box, t))) return box;
        var best = box;
        var bestDistance = float.PositiveInfinity;
        foreach (var vertical in (bool[])[true, false])
        {
            if (NearestFree(box, taken, area, vertical) is not { } at) continue;
            var distance = MathF.Abs(at - (vertical ? box.Y : box.X));
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = vertical ? box with { Y = at } : box with { X = at };
        }
        return best;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Inside(RectF box, RectF area) => box with
    {
        X = MathF.Max(area.X, MathF.Min(box.X, area.Right - box.Width)),
        Y = MathF.Max(area.Y, MathF.Min(box.Y, area.Bottom - box.Height)),
    };

    // The box's start on one axis nearest to where it is now, with nothing taken in the band it sweeps:
    // every rectangle across that band forbids the starts that would overlap it, an open interval.
    private static float? NearestFree(RectF box, IReadOnlyList<RectF> taken, RectF area, bool vertical)
    {
        var want = vertical ? box.Y : box.X;
        var size = vertical ? box.Height : box.Width;
        var low = vertical ? area.Y : area.X;
        var high = (vertical ? area.Bottom : area.Right) - size;
        var blocked = new List<(float From, float To)>();
        foreach (var t in taken)
        {
            var across = vertical ? t.X < box.Right && box.X < t.Right : t.Y < box.Bottom && box.Y < t.Bottom;
            if (across) blocked.Add(vertical ? (t.Y - size, t.Bottom) : (t.X - size, t.Right));
        }
        float? best = null;
        foreach (var at in blocked.SelectMany(static b => (float[])[b.From, b.To]))
        {
            if (at < low || at > high || blocked.Any(b => at > b.From && at < b.To)) continue;
            if (best is null || MathF.Abs(at - want) < MathF.Abs(best.Value - want)) best = at;
        }
        return best;
    }
}
