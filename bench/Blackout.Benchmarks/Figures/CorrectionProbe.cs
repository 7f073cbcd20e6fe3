using System.Numerics;
using Blackout.Benchmarks.Game.Movement;
using Blackout.Net;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// Runs inside the owning client: the largest jump, per axis, of its own player between the start of a
/// tick and the end of the tick's callbacks, where the reconcile and its replay have run. The movement
/// step itself only sets a velocity, so that jump is the correction.
/// </summary>
public static class CorrectionProbe
{
    private static NetworkObject? _player;
    private static Vector3 _before;

    /// <summary>Largest jump since <see cref="Recording"/> was set (the input stopped).</summary>
    public static Vector3 Largest { get; private set; }

    /// <summary>Largest jump before that, while walking.</summary>
    public static Vector3 LargestMoving { get; private set; }

    /// <summary>Ticks whose reconcile moved the player at all.</summary>
    public static int Corrections { get; private set; }

    public static bool Recording { get; set; }

    public static void Attach()
    {
        var manager = MovementBenchPeer.Manager;
        _player = manager.ClientManager.Objects.Values.First(o => o.IsOwner);
        manager.TimeManager.OnPreTick += () => _before = _player.Transform.Position;
        // Subscribed after the player's own tick handler, so it runs after the reconcile.
        manager.TimeManager.OnTick += () =>
        {
            var jump = Vector3.Abs(_player.Transform.Position - _before);
            if (jump != Vector3.Zero) Corrections++;
            if (Recording) Largest = Vector3.Max(Largest, jump);
            else LargestMoving = Vector3.Max(LargestMoving, jump);
        };
    }
}
