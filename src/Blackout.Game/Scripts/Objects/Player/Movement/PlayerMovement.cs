using System.Numerics;
using Blackout.Engine.Physics;
using Blackout.Engine;
using Blackout.Net.Prediction;
using Blackout.Net.Rpc;
using Blackout.Net.Sync;
using Blackout.Net;

namespace Blackout.Game.Objects.Player.Movement;

/// <summary>
/// Predicted walking and turning. Each tick the owner builds a <see cref="MoveData"/> from the hub's input,
/// moves its own copy at once and sends the record; the server moves its copy with the same record, then
/// runs the step-up test and adds the extra gravity, and after the tick sends its state back as a
/// <see cref="ReconcileData"/> for the owner to correct itself with.
/// </summary>
/// <remarks>
/// The body is expected to ignore the world's gravity (the template turns it off): the only pull down is the
/// server's extra gravity, so the owner's copy keeps its height between corrections instead of sinking.
/// </remarks>
public sealed class PlayerMovement : NetworkBehaviour
{
    /// <summary>Squared speed from which the player counts as walking.</summary>
    public const float MoveThreshold = 0.1f;

    /// <summary>Length of both step rays in metres.</summary>
    public const float StepRayLength = 0.4f;

    private readonly Replicate<MoveData> _move = new();
    private readonly Reconcile<ReconcileData> _reconcile = new();
    private readonly SyncVar<bool> _isMove = new(false);
    private readonly SyncVar<bool> _isStep = new(false);
    private readonly ServerRpc<bool> _setIsMove = new(requireOwnership: true);

    private Transform? _stepUpper;
    private Transform? _stepLower;
    private float _stepSmooth = 0.1f;
    private float _gravityMultiplier = 4f;
    private float _speed = 2f;
    private PlayerBehavior? _player;
    private Rigidbody? _rigidbody;
    private TimeManager? _time;

    /// <summary>Origin of the upper step ray; found as the child "StepUpper" when not set.</summary>
    public Transform? StepUpper { get => _stepUpper; set => _stepUpper = value; }

    /// <summary>Origin of the lower step ray; found as the child "StepLower" when not set.</summary>
    public Transform? StepLower { get => _stepLower; set => _stepLower = value; }

    /// <summary>Vertical speed while stepping, as a fraction of <see cref="Speed"/>.</summary>
    public float StepSmooth { get => _stepSmooth; set => _stepSmooth = value; }

    /// <summary>Factor on the world's gravity for the server's extra gravity force.</summary>
    public float GravityMultiplier { get => _gravityMultiplier; set => _gravityMultiplier = value; }

    /// <summary>Horizontal speed in m/s at full deflection.</summary>
    public float Speed { get => _speed; set => _speed = value; }

    /// <summary>The player is walking; written by the owner every tick.</summary>
    public bool IsMove
    {
        get => _isMove.Value;
        private set
        {
            // The owner tells the server; the server's own write is what reaches everyone.
            if (IsClient && IsOwner) _setIsMove.Invoke(value);
            _isMove.Value = value;
        }
    }

    /// <summary>The player is climbing a ledge this tick; written by the server.</summary>
    public bool IsStep
    {
        get => _isStep.Value;
        // Only the server decides; a client-side write would only change its own copy.
        private set => _isStep.Value = value;
    }

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry r)
    {
        r.SyncVar(_isMove);
        r.SyncVar(_isStep);
        r.Rpc(_setIsMove, SetIsMove);
        r.Replicate(_move, Move);
        r.Reconcile(_reconcile, Reconciliation);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        _player = GetComponent<PlayerBehavior>();
        _rigidbody = GetComponent<Rigidbody>();
        _stepUpper ??= FindChild(Transform, "StepUpper");
        _stepLower ??= FindChild(Transform, "StepLower");
        Subscribe(NetworkManager.Instance?.TimeManager);
    }

    /// <inheritdoc />
    public override void OnStartNetwork() => Subscribe(TimeManager);

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_time is null) return;
        _time.OnTick -= OnTick;
        _time.OnPostTick -= OnPostTick;
        _time = null;
    }

    /// <summary>Squared speed at or above <see cref="MoveThreshold"/>.</summary>
    public static bool IsMoving(Vector3 velocity) => velocity.LengthSquared() >= MoveThreshold;

    /// <summary>The tick's record from the input: the default record when nothing is pressed or dragged sideways.</summary>
    public static MoveData BuildInput(Vector2 movement, Vector2 look)
    {
        if (movement.LengthSquared() < MathUtil.VectorEpsilonSquared && look.X == 0f) return default;
        return new MoveData(movement.X, movement.Y, look.X);
    }

    private void Subscribe(TimeManager? time)
    {
        if (time is null || _time == time) return;
        OnDestroy();
        _time = time;
        time.OnTick += OnTick;
        time.OnPostTick += OnPostTick;
    }

    private void OnTick()
    {
        if (_rigidbody is null) return;
        if (IsOwner)
        {
            _reconcile.Invoke(default, asServer: false);
            var input = _player?.Input;
            var turn = input?.TakeTurn(TimeManager?.TickDelta ?? 0f) ?? 0f;
            _move.Invoke(input is null ? default : BuildInput(input.Movement, new Vector2(turn, 0f)), asServer: false);
            IsMove = IsMoving(_rigidbody.Velocity);
        }
        if (IsServer)
        {
            _move.Invoke(default, asServer: true);
            StepUpAndFall();
        }
    }

    private void OnPostTick()
    {
        if (!IsServer || _rigidbody is null) return;
        _reconcile.Invoke(new ReconcileData(Transform.Position, Transform.Rotation, _rigidbody.Velocity, _rigidbody.AngularVelocity), asServer: true);
    }

    private void Move(MoveData md, bool asServer, Channel channel, bool replaying)
    {
        var tick = TimeManager?.TickDelta ?? 0f;
        var yaw = Transform.LocalEulerAngles.Y + md.Rotation * tick;
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var d = Vector3.Transform(new Vector3(md.Horizontal, 0f, md.Vertical), MathUtil.LookRotation(Transform.Forward, Vector3.UnitY));
        var up = IsStep ? _speed * _stepSmooth : 0f;
        _rigidbody!.Velocity = new Vector3(d.X * _speed, up, d.Z * _speed);
    }

    private void Reconciliation(ReconcileData rd, bool asServer, Channel channel)
    {
        Transform.SetPositionAndRotation(rd.Position, rd.Rotation);
        _rigidbody!.Velocity = rd.Velocity;
        _rigidbody.AngularVelocity = rd.AngularVelocity;
    }

    private void SetIsMove(bool value, NetworkConnection caller)
    {
        // The host's own client has already written the server's copy in the setter.
        if (!IsServer || caller.IsLocalClient) return;
        _isMove.Value = value;
    }

    private void StepUpAndFall()
    {
        IsStep = false;
        if (IsMove && _stepLower is not null && _stepUpper is not null)
        {
            var forward = Transform.Forward;
            if (Physics.Raycast(_stepLower.Position, forward, StepRayLength)
                && !Physics.Raycast(_stepUpper.Position, forward, StepRayLength))
                IsStep = true;
        }
        if (!IsStep) _rigidbody!.AddForce(Physics.Gravity * _gravityMultiplier, ForceMode.Force);
    }

    private static Transform? FindChild(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (FindChild(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}
