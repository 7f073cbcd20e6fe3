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
        if (!HitsAny(box, taken)) return box;
        var best = box;
        var bestDistance = float.PositiveInfinity;
        if (NearestFree(box, taken, area, vertical: true) is { } y && MathF.Abs(y - box.Y) < bestDistance)
        {
            bestDistance = MathF.Abs(y - box.Y);
            best = box with { Y = y };
        }
        if (NearestFree(box, taken, area, vertical: false) is { } x && MathF.Abs(x - box.X) < bestDistance) best = box with { X = x };
        return best;
    }

    private static bool HitsAny(RectF box, IReadOnlyList<RectF> taken)
    {
        for (var i = 0; i < taken.Count; i++)
            if (Overlap(box, taken[i])) return true;
        return false;
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static RectF Inside(RectF box, RectF area) => box with
    {
        X = MathF.Max(area.X, MathF.Min(box.X, area.Right - box.Width)),
        Y = MathF.Max(area.Y, MathF.Min(box.Y, area.Bottom - box.Height)),
    };

    // The box's start on one axis nearest to where it is now, with nothing taken in the band it sweeps:
    // every rectangle across that band forbids the starts that would overlap it, an open interval whose
    // ends are the candidates. Runs every physics step, so it allocates nothing.
    private static float? NearestFree(RectF box, IReadOnlyList<RectF> taken, RectF area, bool vertical)
    {
        var want = vertical ? box.Y : box.X;
        var size = vertical ? box.Height : box.Width;
        var low = vertical ? area.Y : area.X;
        var high = (vertical ? area.Bottom : area.Right) - size;
        Span<float> from = stackalloc float[taken.Count];
        Span<float> to = stackalloc float[taken.Count];
        var count = 0;
        for (var i = 0; i < taken.Count; i++)
        {
            var t = taken[i];
            var across = vertical ? t.X < box.Right && box.X < t.Right : t.Y < box.Bottom && box.Y < t.Bottom;
            if (!across) continue;
            from[count] = (vertical ? t.Y : t.X) - size;
            to[count] = vertical ? t.Bottom : t.Right;
            count++;
        }
        float? best = null;
        for (var i = 0; i < 2 * count; i++)
        {
            var at = i < count ? from[i] : to[i - count];
            if (at < low || at > high || Blocked(at, from[..count], to[..count])) continue;
            if (best is null || MathF.Abs(at - want) < MathF.Abs(best.Value - want)) best = at;
        }
        return best;
    }

    private static bool Blocked(float at, ReadOnlySpan<float> from, ReadOnlySpan<float> to)
    {
        for (var i = 0; i < from.Length; i++)
            if (at > from[i] && at < to[i]) return true;
        return false;
    }
}
