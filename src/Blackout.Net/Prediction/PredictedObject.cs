using System.Numerics;
using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net.Prediction;

/// <summary>
/// The prediction component of an object that moves by replicated input. Its <see cref="GraphicalObject"/>
/// (a child carrying the visible model) hides corrections: on the owner, when a reconcile moves the object,
/// the graphical child keeps its world pose and then eases back over <see cref="SmoothingSeconds"/>. On
/// peers that neither own nor serve the object, the object is shown interpolated between the states the
/// server sends, <see cref="InterpolationTicks"/> ticks behind the newest plus the ticks between two sends.
/// </summary>
public sealed class PredictedObject : NetworkBehaviour
{
    private const int BufferSize = 32;

    private readonly (uint Tick, Vector3 Position, Quaternion Rotation)[] _snapshots = new (uint, Vector3, Quaternion)[BufferSize];
    private int _snapshotCount;
    private double _renderTick = -1;
    private Vector3 _graphicalLocalPosition;
    private Quaternion _graphicalLocalRotation = Quaternion.Identity;
    private Vector3 _savedPosition;
    private Quaternion _savedRotation;
    private bool _subscribed;

    /// <summary>The child that carries the visible model.</summary>
    public Transform? GraphicalObject { get; set; }

    /// <summary>Seconds for the graphical child to catch up after a correction.</summary>
    public float SmoothingSeconds { get; set; } = 0.1f;

    /// <summary>How far behind the newest server state observers show the object, in ticks.</summary>
    public float InterpolationTicks { get; set; } = 2f;

    /// <summary>Server states buffered for interpolation (observers only).</summary>
    public int BufferedStates => _snapshotCount;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (GraphicalObject is null) return;
        _graphicalLocalPosition = GraphicalObject.LocalPosition;
        _graphicalLocalRotation = GraphicalObject.LocalRotation;
    }

    /// <inheritdoc />
    public override void OnStartServer()
    {
        if (TimeManager is { } time && !_subscribed)
        {
            time.OnPostTick += SendState;
            _subscribed = true;
        }
    }

    /// <inheritdoc />
    public override void OnStopServer()
    {
        if (TimeManager is { } time && _subscribed) time.OnPostTick -= SendState;
        _subscribed = false;
    }

    /// <inheritdoc />
    public override void OnStopClient()
    {
        _snapshotCount = 0;
        _renderTick = -1;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var dt = Time.FrameDeltaTime;
        if (IsClient && !IsServer && !IsOwner) Interpolate(dt);
        if (GraphicalObject is null || !IsOwner) return;
        var t = SmoothingSeconds <= 0 ? 1f : 1f - MathF.Exp(-dt / SmoothingSeconds);
        GraphicalObject.LocalPosition = Vector3.Lerp(GraphicalObject.LocalPosition, _graphicalLocalPosition, t);
        GraphicalObject.LocalRotation = Quaternion.Slerp(GraphicalObject.LocalRotation, _graphicalLocalRotation, t);
    }

    internal void BeginCorrection()
    {
        if (GraphicalObject is null) return;
        _savedPosition = GraphicalObject.Position;
        _savedRotation = GraphicalObject.Rotation;
    }

    internal void EndCorrection()
    {
        if (GraphicalObject is null) return;
        GraphicalObject.Position = _savedPosition;
        GraphicalObject.Rotation = _savedRotation;
    }

    internal void ReceivePose(uint tick, Vector3 position, Quaternion rotation)
    {
        if (IsServer || IsOwner) return;
        if (_snapshotCount > 0 && tick <= _snapshots[_snapshotCount - 1].Tick) return;
        if (_snapshotCount == BufferSize)
        {
            Array.Copy(_snapshots, 1, _snapshots, 0, BufferSize - 1);
            _snapshotCount--;
        }
        _snapshots[_snapshotCount++] = (tick, position, rotation);
    }

    private void SendState()
    {
        var obj = NetworkObjectOrNull;
        if (obj is not { IsServerInitialized: true } || obj.Observers.Count == 0) return;
        var pose = Pose.From(Transform.Position, Transform.Rotation);
        foreach (var c in obj.Observers)
        {
            // The owner predicts, the host's client shares the server's copy.
            if (c.IsLocalClient || !c.IsActive || (obj.Owner is { } o && o.ClientId == c.ClientId)) continue;
            c.Poses.AddPose(obj.ObjectId, pose);
        }
    }

    private void Interpolate(float dt)
    {
        if (_snapshotCount == 0 || TimeManager is not { } time) return;
        var newest = _snapshots[_snapshotCount - 1].Tick;
        // States come a send interval apart: the newest must be that much ahead of what is shown as well.
        var target = newest - InterpolationTicks - (time.SendInterval - 1);
        if (_renderTick < 0 || Math.Abs(_renderTick - target) > 10) _renderTick = target;
        else _renderTick += dt / time.TickDelta + (target - _renderTick) * 0.05;
        if (_renderTick > newest) _renderTick = newest;

        var (tick0, p0, r0) = _snapshots[0];
        if (_renderTick <= tick0)
        {
            Transform.SetPositionAndRotation(p0, r0);
            return;
        }
        for (var i = 1; i < _snapshotCount; i++)
        {
            var (tick1, p1, r1) = _snapshots[i];
            if (_renderTick > tick1)
            {
                (tick0, p0, r0) = (tick1, p1, r1);
                continue;
            }
            var f = (float)((_renderTick - tick0) / (tick1 - tick0));
            Transform.SetPositionAndRotation(Vector3.Lerp(p0, p1, f), Quaternion.Slerp(r0, r1, f));
            return;
        }
        Transform.SetPositionAndRotation(p0, r0);
    }
}
