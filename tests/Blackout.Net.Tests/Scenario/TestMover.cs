/*
 * Drives a Body through prediction: OnTick feeds input to the Replicate, whose callback Move sets
 * the velocity, and a stepper turns that velocity into movement. OnPostTick then sends the
 * resulting state from the server, and Reconciliation writes a received state back onto the body.
 * Awake and OnDestroy tie both handlers to the manager's TimeManager.
 */
using System.Numerics;
using Blackout.Net.Prediction;

namespace Blackout.Net.Tests.Scenario;

/// <summary>Predicted movement written the way the game's movement component is: input each tick on the owner, state after each tick on the server.</summary>
public sealed class TestMover : NetworkBehaviour
{
    public const float Speed = 2f;

    private readonly Replicate<MoveInput> _move = new();
    private readonly Reconcile<MoveState> _reconcile = new();
    private Body? _body;

    protected override void RegisterNetworked(NetworkRegistry r)
    {
        r.Replicate(_move, Move);
        r.Reconcile(_reconcile, Reconciliation);
    }

    protected override void Awake()
    {
        _body = GetComponent<Body>();
        var time = NetworkManager.Instance!.TimeManager;
        time.OnTick += OnTick;
        time.OnPostTick += OnPostTick;
    }

    protected override void OnDestroy()
    {
        // The manager may already be gone at teardown, and then there is nothing to unsubscribe
        // from.
        if (NetworkManager.Instance is not { } m) return;
        m.TimeManager.OnTick -= OnTick;
        m.TimeManager.OnPostTick -= OnPostTick;
    }

    private void OnTick()
    {
        if (IsOwner)
        {
            // The reconcile is invoked before the new input, so a waiting server state can be
            // applied before this tick's move.
            _reconcile.Invoke(default, asServer: false);
            _move.Invoke(new MoveInput(Peer.InputX, Peer.InputZ), asServer: false);
        }
        // The server passes default because the input comes from the owner; a host that owns the
        // mover runs both branches.
        if (IsServer) _move.Invoke(default, asServer: true);
    }

    private void OnPostTick()
    {
        if (IsServer) _reconcile.Invoke(new MoveState(Transform.Position, _body!.Velocity), asServer: true);
    }

    /// <summary>
    /// Input (1, -0.5) gives velocity (2, 0, -1). The velocity is assigned, not added, so running
    /// an input again gives the same result.
    /// </summary>
    private void Move(MoveInput input, bool asServer, bool replaying)
        => _body!.Velocity = new Vector3(input.X, 0, input.Z) * Speed;

    private void Reconciliation(MoveState state, bool asServer)
    {
        Transform.Position = state.Position;
        _body!.Velocity = state.Velocity;
    }
}
