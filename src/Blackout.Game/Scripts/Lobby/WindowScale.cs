using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Tweens;

namespace Blackout.Game.Lobby;

/// <summary>The menu windows' show and hide: a linear uniform scale tween of their own object.</summary>
internal static class WindowScale
{
    public const float Seconds = 0.2f;

    /// <summary>
    /// Scales to <paramref name="scale"/>; a show or hide still running is dropped, so the last call wins.
    /// A window already at that scale stays put (the room is shown again on every lobby update).
    /// </summary>
    public static void To(Transform transform, float scale)
    {
        transform.KillTweens();
        if (transform.LocalScale == new Vector3(scale)) return;
        transform.TweenScale(scale, Seconds);
    }
}
