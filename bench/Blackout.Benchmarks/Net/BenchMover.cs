/*
 * Drives a predicted mover from the manager's tick events. RegisterNetworked ties each networked
 * field to its handler. On a tick the owner reconciles, then passes in its input and the flag, the
 * server runs its side of the input, and both advance the position; after the tick the server
 * reconciles from the resulting state.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Net;
using Blackout.Net.Prediction;
using Blackout.Net.Rpc;
using Blackout.Net.Sync;

namespace Blackout.Benchmarks.Net;

/// <summary>A moving player as the match has it: predicted input, a reconcile record and a walking flag set by a server call each tick.</summary>
public sealed class BenchMover : NetworkBehaviour
{
    private readonly SyncVar<bool> _isMove = new();
    private readonly ServerRpc<bool> _setIsMove = new(runLocally: true);
    private readonly Replicate<BenchInput> _move = new();
    private readonly Reconcile<BenchState> _reconcile = new();
    private Vector3 _velocity;

    protected override void RegisterNetworked(NetworkRegistry r)
    {
        r.SyncVar(_isMove);
        r.Rpc(_setIsMove, (value, _) => _isMove.Value = value);
        r.Replicate(_move, (input, _, _) => _velocity = new Vector3(input.Horizontal, 0, input.Vertical) * 2f);
        r.Reconcile(_reconcile, (state, _) => { Transform.Position = state.Position; _velocity = state.Velocity; });
    }

    protected override void Awake()
    {
        var time = NetworkManager.Instance!.TimeManager;
        time.OnTick += () =>
        {
            if (IsOwner)
            {
                _reconcile.Invoke(default, asServer: false);
                // Sine and cosine of one angle give an input of length 1 that turns 0.05 radians a
                // tick, so the velocity set by the handler has length 2.
                _move.Invoke(new BenchInput(MathF.Sin(time.Tick * 0.05f), MathF.Cos(time.Tick * 0.05f), 10f), asServer: false);
                _setIsMove.Invoke(true);
            }
            if (IsServer) _move.Invoke(default, asServer: true);
            // One condition for both roles, so a host that owns the mover moves it once a tick,
            // not twice.
            if (IsOwner || IsServer) Transform.Position += _velocity * time.TickDelta;
        };
        time.OnPostTick += () =>
        {
            if (IsServer) _reconcile.Invoke(new BenchState(Transform.Position, Transform.Rotation, _velocity, Vector3.Zero), asServer: true);
        };
    }
}
