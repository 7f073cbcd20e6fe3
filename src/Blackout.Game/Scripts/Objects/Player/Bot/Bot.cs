using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Navigation;
using Blackout.Net;

namespace Blackout.Game.Objects.Player.Bot;

/// <summary>
/// A player object steered by the server through a navigation agent instead of input. Each server frame
/// it walks to the goal its subclass gives, or without one to a random reachable point near it; once
/// every generator is repaired it walks to the exit zone and chooses nothing more. The zero vector
/// stands for "no goal" throughout, so a goal exactly at the world origin counts as none.
/// </summary>
public abstract class Bot : NetworkBehaviour
{
    private float _maxRandomWalk;
    private protected FieldOfView _fieldOfView = null!;
    private protected NavMeshAgent _agent = null!;
    private Vector3 _targetPosition;

    // Reused by every random draw, so the walk allocates nothing per frame.
    private readonly NavMeshPath _randomPath = new();

    /// <summary>Reach of the random walk in metres.</summary>
    public float MaxRandomWalk { get => _maxRandomWalk; set => _maxRandomWalk = value; }

    /// <summary>The bot is walking to a goal; local to each peer, not synchronized.</summary>
    public bool IsMove { get; protected set; }

    /// <summary>The bot still chooses its own goals; false once it heads for the exit.</summary>
    public bool CanMove { get; protected set; } = true;

    /// <inheritdoc />
    protected override void Awake()
    {
        _agent = GetComponent<NavMeshAgent>()!;
        _fieldOfView = GetComponent<FieldOfView>()!;
        Generator.OnRepaired += OnAllGeneratorsRepaired;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Generator.OnRepaired -= OnAllGeneratorsRepaired;

    /// <summary>Steps the navigation; only the server steers; a pure client's bots move by the server's replicated positions.</summary>
    protected override void Update()
    {
        if (!IsServer) return;
        Move();
        UpdateState();
    }

    /// <summary>Arrival (within the agent's stopping distance) clears the goal, so the next frame picks a new one.</summary>
    protected virtual void UpdateState()
    {
        if (_agent.RemainingDistance > _agent.StoppingDistance) return;
        IsMove = false;
        _targetPosition = Vector3.Zero;
    }

    /// <summary>
    /// Takes the subclass's goal when it has one, keeps the current goal otherwise, and draws a random
    /// point when there is none; the agent is given the goal in every frame that has one.
    /// </summary>
    protected virtual void Move()
    {
        if (!CanMove) return;
        var goal = GetTargetPosition();
        if (!IsNone(goal)) _targetPosition = goal;
        if (IsNone(_targetPosition)) _targetPosition = GetRandomPosition();
        if (IsNone(_targetPosition)) return;
        // The agent keeps its planned path when the goal is unchanged, so rewriting it costs nothing.
        _agent.SetDestination(_targetPosition);
        IsMove = true;
    }

    /// <summary>The goal for this frame, or the zero vector for none; a plain bot has none and walks at random.</summary>
    public virtual Vector3 GetTargetPosition() => Vector3.Zero;

    /// <summary>
    /// Handler of <see cref="Generator.OnRepaired"/> on every peer where it is raised: once none is left
    /// unrepaired, the bot stops choosing goals and walks to the controller's exit zone.
    /// </summary>
    public void OnAllGeneratorsRepaired(Generator generator)
    {
        foreach (var g in Generator.Generators)
            if (!g.IsRepaired) return;
        Debug.Log("Bots to leave zone");
        CanMove = false;
        // A map without an exit leaves the bot standing rather than breaking the event's other handlers.
        if (GameController.Instance?.LeaveZone is { } zone) _agent.SetDestination(zone.Transform.Position);
        IsMove = true;
    }

    /// <summary>The engine's vector equality with the zero vector.</summary>
    protected static bool IsNone(Vector3 position) => position.ApproximatelyEquals(Vector3.Zero);

    // One draw per frame at most: a failed one leaves the bot without a goal until the next frame.
    private Vector3 GetRandomPosition()
    {
        var radius = Random.Range(0.5f * _maxRandomWalk, _maxRandomWalk);
        var candidate = Transform.Position + Random.InsideUnitSphere * radius;
        if (!NavMesh.SamplePosition(candidate, out var hit, _maxRandomWalk, NavMesh.AllAreas)) return Vector3.Zero;
        if (!NavMesh.CalculatePath(Transform.Position, hit.Position, _agent.AreaMask, _randomPath)) return Vector3.Zero;
        return _randomPath.Status == NavMeshPathStatus.Complete ? hit.Position : Vector3.Zero;
    }
}
