using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Game.Records;
using Blackout.Net;
using Blackout.Net.Prediction;
using Blackout.Net.Rpc;
using Blackout.Net.Sync;
using System.Numerics;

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

    /// <summary>Largest turn of one tick in degrees: more is the same heading reached the other way round.</summary>
    public const float MaxTurnPerTick = 180f;

    /// <summary>A body below this height has fallen out of the map.</summary>
    public const float MinHeight = -20f;

    /// <summary>A body above this height, or farther than <see cref="MaxExtent"/> from the origin on x or z, has left the map.</summary>
    public const float MaxHeight = 200f;

    /// <inheritdoc cref="MaxHeight"/>
    public const float MaxExtent = 10_000f;

    /// <summary>How far below a body the ground may be for its position to count as one to put it back to.</summary>
    public const float GroundProbe = 3f;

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
    private Vector3? _lastOnGround;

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

    /// <summary>The player is walking; written by the owner every tick, sent to the server when it changes.</summary>
    public bool IsMove
    {
        get => _isMove.Value;
        private set
        {
            // The owner tells the server of a change; the server's own write is what reaches everyone. What the
            // copy here already holds (the owner's last call, or the server's value come back) is not sent again.
            if (IsClient && IsOwner && value != _isMove.Value) _setIsMove.Invoke(value);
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

    /// <summary>
    /// The record as the owner's device could have made it: any non-finite field drops the whole record, the
    /// joystick is cut to length 1 and the turn to <see cref="MaxTurnPerTick"/>. Applied by owner and server
    /// alike, so a genuine record predicts the same either way.
    /// </summary>
    public static MoveData Sanitize(MoveData md, float tickDelta)
    {
        if (!float.IsFinite(md.Horizontal) || !float.IsFinite(md.Vertical) || !float.IsFinite(md.Rotation)) return default;
        // In double, so that a huge vector does not overflow on the way to its length.
        var length = Math.Sqrt((double)md.Horizontal * md.Horizontal + (double)md.Vertical * md.Vertical);
        if (length > 1d) md = md with { Horizontal = (float)(md.Horizontal / length), Vertical = (float)(md.Vertical / length) };
        var maxRate = tickDelta > 0f ? MaxTurnPerTick / tickDelta : 0f;
        return md with { Rotation = Math.Clamp(md.Rotation, -maxRate, maxRate) };
    }

    /// <summary>Whether a position is one a body can be at on a map.</summary>
    public static bool IsOnMap(Vector3 position) =>
        IsFinite(position) && position.Y >= MinHeight && position.Y <= MaxHeight && MathF.Abs(position.X) <= MaxExtent && MathF.Abs(position.Z) <= MaxExtent;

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
        KeepOnMap();
        _reconcile.Invoke(new ReconcileData(Transform.Position, Transform.Rotation, _rigidbody.Velocity, _rigidbody.AngularVelocity), asServer: true);
    }

    private void Move(MoveData md, bool asServer, bool replaying)
    {
        var tick = TimeManager?.TickDelta ?? 0f;
        md = Sanitize(md, tick);
        var yaw = Transform.LocalEulerAngles.Y + md.Rotation * tick;
        Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var d = Vector3.Transform(new Vector3(md.Horizontal, 0f, md.Vertical), MathUtil.LookRotation(Transform.Forward, Vector3.UnitY));
        var up = IsStep ? _speed * _stepSmooth : 0f;
        _rigidbody!.Velocity = new Vector3(d.X * _speed, up, d.Z * _speed);
    }

    private void Reconciliation(ReconcileData rd, bool asServer)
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

    /// <summary>
    /// Server, after the physics of a tick: remembers the last position with ground under it, and puts a body
    /// that has left the map (or whose state is no number) back there, at rest, before its state goes out.
    /// </summary>
    private void KeepOnMap()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var finite = IsFinite(rotation) && IsFinite(_rigidbody!.Velocity) && IsFinite(_rigidbody.AngularVelocity);
        if (finite && IsOnMap(position))
        {
            if (Physics.Raycast(position + Vector3.UnitY * 0.1f, -Vector3.UnitY, GroundProbe)) _lastOnGround = position;
            return;
        }
        var back = _lastOnGround ?? (IsOnMap(position) ? position : Vector3.Zero);
        Debug.LogWarning($"Player {ObjectId} left the map at {position}; put back at {back}");
        Transform.SetPositionAndRotation(back, finite ? rotation : Quaternion.Identity);
        _rigidbody!.Velocity = Vector3.Zero;
        _rigidbody.AngularVelocity = Vector3.Zero;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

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
