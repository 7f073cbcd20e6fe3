using System.Numerics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tweens;

/// <summary>Starting tweens on transforms and coloured things.</summary>
public static class TweenExtensions
{
    /// <summary>Tweens the local scale to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float seconds)
        => Start(new ValueTween<Vector3>(transform, () => transform.LocalScale, v => transform.LocalScale = v, to, seconds, Vector3.Lerp));

    /// <summary>Tweens the local scale to a uniform <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float seconds)
        => transform.TweenScale(new Vector3(to), seconds);

    /// <summary>Tweens the local position to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static ValueTween<Vector3> TweenLocalMove(this Transform transform, Vector3 to, float seconds)
        => Start(new ValueTween<Vector3>(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, to, seconds, Vector3.Lerp));

    /// <summary>Tweens the colour to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static ValueTween<Color> TweenColor(this IColorTarget target, Color to, float seconds)
        => Start(new ValueTween<Color>(target, () => target.Color, c => target.Color = c, to, seconds, LerpUnclamped));

    /// <summary>Tweens only the alpha of the colour to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static ValueTween<float> TweenFade(this IColorTarget target, float to, float seconds)
        => Start(new ValueTween<float>(target, () => target.Color.A, a => target.Color = target.Color with { A = a }, to, seconds, static (a, b, t) => a + (b - a) * t));

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static ValueTween<float> TweenTo(Func<float> get, Action<float> set, float to, float seconds, object? target = null)
        => Start(new ValueTween<float>(target, get, set, to, seconds, static (a, b, t) => a + (b - a) * t));

    /// <summary>Kills every tween that targets this transform.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => TweenRunner.Current.KillTweensOf(transform, complete);

    private static ValueTween<T> Start<T>(ValueTween<T> tween)
    {
        TweenRunner.Current.Add(tween);
        return tween;
    }

    private static Color LerpUnclamped(Color a, Color b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
