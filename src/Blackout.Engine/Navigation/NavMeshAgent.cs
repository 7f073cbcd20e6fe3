using System.Numerics;

namespace Blackout.Engine.Navigation;

/// <summary>
/// Walks its object along paths on <see cref="NavMesh.Current"/>. Setting a destination plans the path
/// at once (there is never a pending path). Each frame the agent speeds up or slows down by
/// <see cref="Acceleration"/> towards <see cref="Speed"/> (towards rest within
/// <see cref="StoppingDistance"/> of the end, and braking so as to stop at the end), moves along the
/// corners and turns towards its velocity at <see cref="AngularSpeed"/>. A disabled agent does nothing.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavMeshPath _path = new();
    private readonly NavMeshPath _scratch = new();
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private Vector3 _position;
    private Vector3 _written;
    private Vector3 _velocity;
    private float _speedNow;
    private int _corner;
    private bool _hasPath;

    /// <summary>Top speed in m/s.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the speed changes, in m/s².</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning rate in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent comes to rest once it is this close to the end of its path.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the end so as to stop on it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>While true the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent writes its position into the transform.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>Whether the agent turns the transform towards its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Area mask used when planning.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>The goal last given to the agent (as given, not moved onto the mesh); setting it plans a path.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>True while the agent holds a path (also once it has arrived, until the path is reset).</summary>
    public bool HasPath => _hasPath;

    /// <summary>Always false: paths are planned when the destination is set.</summary>
    public bool PathPending => false;

    /// <summary>Status of the current path; Invalid without one.</summary>
    public NavMeshPathStatus PathStatus => _hasPath ? _path.Status : NavMeshPathStatus.Invalid;

    /// <summary>The current path.</summary>
    public NavMeshPath Path => _path;

    /// <summary>Distance left along the path; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            var corners = _path.Corners;
            if (_corner >= corners.Count) return 0f;
            var total = Vector3.Distance(_position, corners[_corner]);
            for (var i = _corner + 1; i < corners.Count; i++) total += Vector3.Distance(corners[i - 1], corners[i]);
            return total;
        }
    }

    /// <summary>Current velocity in m/s (zero at rest).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Where the agent is on the mesh (the transform follows when <see cref="UpdatePosition"/> is true).</summary>
    public Vector3 NextPosition => _position;

    /// <summary>Plans a path to <paramref name="target"/> from where the agent is. False when no path could be planned or the agent is not active and enabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        if (!IsActiveAndEnabled) return false;
        AdoptTransform();
        // Game code rewrites an unchanged goal every frame; a complete path to it still holds.
        if (_hasPath && _path.Status == NavMeshPathStatus.Complete && _plannedFor == target) return true;
        // A goal that moves within one cell (a chased player) keeps the route and only moves its end.
        if (_hasPath && NavMesh.Current is { } mesh && mesh.TryMoveEnd(_path, _plannedFor, target))
        {
            _plannedFor = target;
            _corner = Math.Min(_corner, _path.Corners.Count - 1);
            return true;
        }
        if (!NavMesh.CalculatePath(_position, target, AreaMask, _scratch))
        {
            ResetPath();
            return false;
        }
        _path.CopyFrom(_scratch);
        _corner = _path.Corners.Count > 1 ? 1 : 0;
        _hasPath = true;
        _plannedFor = target;
        return true;
    }

    /// <summary>Drops the path; the agent comes to rest at once.</summary>
    public void ResetPath()
    {
        _path.ClearCorners();
        _hasPath = false;
        _corner = 0;
        _velocity = Vector3.Zero;
        _speedNow = 0;
    }

    /// <summary>Moves the agent to the mesh point nearest <paramref name="position"/> (within 1 m) and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.SamplePosition(position, out var hit, 1f, AreaMask)) return false;
        ResetPath();
        _position = hit.Position;
        if (UpdatePosition) WritePosition();
        return true;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        _position = Transform.Position;
        _written = _position;
    }

    /// <inheritdoc />
    protected override void Update() => Advance(Time.DeltaTime);

    private void Advance(float dt)
    {
        AdoptTransform();
        if (!_hasPath || IsStopped || dt <= 0)
        {
            _velocity = Vector3.Zero;
            _speedNow = 0;
            return;
        }

        var remaining = RemainingDistance;
        var target = remaining <= StoppingDistance ? 0f : Speed;
        if (AutoBraking && target > 0) target = MathF.Min(target, MathF.Sqrt(2 * Acceleration * MathF.Max(0, remaining - StoppingDistance)) + Acceleration * dt);
        _speedNow = MoveTowards(_speedNow, target, Acceleration * dt);

        var travel = MathF.Min(_speedNow * dt, remaining);
        var corners = _path.Corners;
        var heading = Vector3.Zero;
        while (travel > 0 && _corner < corners.Count)
        {
            var to = corners[_corner] - _position;
            var length = to.Length();
            if (length <= travel)
            {
                _position = corners[_corner];
                travel -= length;
                _corner++;
                if (length > 1e-6f) heading = to / length;
                continue;
            }
            heading = to / length;
            _position += heading * travel;
            travel = 0;
        }
        if (heading == Vector3.Zero && _corner < corners.Count)
        {
            var to = corners[_corner] - _position;
            if (to.LengthSquared() > 1e-12f) heading = Vector3.Normalize(to);
        }
        if (_corner >= corners.Count) _speedNow = 0;
        _velocity = heading * _speedNow;

        if (UpdatePosition) WritePosition();
        if (UpdateRotation) TurnTowards(_velocity, dt);
    }

    /// <summary>Picks up a transform moved by game code since the agent last wrote it, replanning from there.</summary>
    private void AdoptTransform()
    {
        if (!UpdatePosition) return;
        var p = Transform.Position;
        if (p == _written) return;
        _position = p;
        _written = p;
        if (_hasPath && NavMesh.CalculatePath(_position, _destination, AreaMask, _scratch))
        {
            _path.CopyFrom(_scratch);
            _corner = _path.Corners.Count > 1 ? 1 : 0;
        }
    }

    private void WritePosition()
    {
        Transform.Position = _position;
        _written = Transform.Position;
    }

    private void TurnTowards(Vector3 velocity, float dt)
    {
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        var current = Transform.Rotation;
        var wanted = MathUtil.LookRotation(flat, Vector3.UnitY);
        var dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(current, wanted)));
        var angle = 2f * MathF.Acos(dot) * 180f / MathF.PI;
        var maxTurn = AngularSpeed * dt;
        Transform.Rotation = angle <= maxTurn || angle < 1e-3f ? wanted : Quaternion.Slerp(current, wanted, maxTurn / angle);
    }

    private static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
