using System.Numerics;
using System.Runtime.CompilerServices;
using Blackout.Engine;
using Blackout.Engine.Tweens;

namespace Blackout.Game.Lobby;

/// <summary>The menu windows' show and hide: a linear uniform scale tween of their own object.</summary>
internal static class WindowScale
{
    public const float Seconds = 0.2f;

    private static readonly ConditionalWeakTable<Transform, Move> Moves = [];

    /// <summary>
    /// Scales to <paramref name="scale"/>; a show or hide still running toward another scale is dropped, so
    /// the last call wins. A window already at that scale, or on its way there, is left alone: the room is
    /// shown again on every lobby update, and restarting its grow each time would keep it from arriving.
    /// </summary>
    public static void To(Transform transform, float scale)
    {
        var move = Moves.GetOrCreateValue(transform);
        if (move.Tween is { IsActive: true, IsComplete: false } && move.Target == scale) return;
        transform.KillTweens();
        move.Tween = null;
        if (transform.LocalScale == new Vector3(scale)) return;
        move.Target = scale;
        move.Tween = transform.TweenScale(scale, Seconds);
    }

    /// <summary>Restarts the scale tween toward <paramref name="scale"/> from wherever it is, so the last call decides.</summary>
    public static void Restart(Transform transform, float scale)
    {
        transform.KillTweens();
        transform.TweenScale(scale, Seconds);
    }

    private sealed class Move
    {
        public float Target;
        public Tween? Tween;
    }
}
