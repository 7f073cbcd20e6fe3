using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Engine.Navigation;
using Blackout.Game.Objects.Player;
using Blackout.Net;
using Blackout.Net.Prediction;
using Blackout.Net.Rpc;
using Blackout.Net.Sync;

namespace Blackout.Game.Objects.Maniac;

// Inside the namespace, so the type wins over the sibling namespace of the same name.
using Blackout.Game.Objects.StateMachine;

/// <summary>
/// The match's opposition, driven by the server alone. Hidden on every peer until the first repair,
/// then it patrols the generators and chases the first player or bot its sensor reports. Clients see
/// it through two buffered observers calls (the model, shown or hidden) and two synchronized flags.
/// </summary>
public sealed class ManiacBehaviour : NetworkBehaviour
{
    private ManiacSettings _settings;
    private readonly SyncVar<bool> _isMove = new();
    private readonly SyncVar<bool> _isAttack = new();
    private readonly ObserversRpc<int> _createModelRpc = new(bufferLast: true, runLocally: true);
    private readonly ObserversRpc<bool> _setActiveRpc = new(bufferLast: true, runLocally: true);
    private float _targetLossTime;

    /// <summary>The tuning; reads are copies. Set it while building the template.</summary>
    public ManiacSettings Settings
    {
        get => _settings;
        set => _settings = value;
    }

    /// <summary>The player or bot being chased; none while patrolling. Server-local.</summary>
    public PlayerBehavior? CurrentTarget { get; private set; }

    /// <summary>The agent is moving, as this peer last heard from the server.</summary>
    public bool IsMove => _isMove.Value;

    /// <summary>A hit landed in the server's last frame, as this peer last heard.</summary>
    public bool IsAttack => _isAttack.Value;

    /// <summary>The agent on the maniac's object.</summary>
    public NavMeshAgent Agent { get; private set; } = null!;

    /// <summary>The animator of the created model, or none before it exists.</summary>
    public Animator? Animator { get; private set; }

    /// <summary>Supplies the graphical object that holds the model.</summary>
    public PredictedObject PredictedObject { get; private set; } = null!;

    /// <summary>The sensor on the maniac's object.</summary>
    public FieldOfView View { get; private set; } = null!;

    /// <summary>The maniac's machine; runs only in the server's frame step.</summary>
    public StateMachine StateMachine { get; private set; } = null!;

    /// <summary>The one patrol state.</summary>
    public ManiacPatrolState PatrolState { get; private set; } = null!;

    /// <summary>The one chase state.</summary>
    public ManiacChaseState ChaseState { get; private set; } = null!;

    /// <inheritdoc />
    protected override void Awake()
    {
        Agent = GetComponent<NavMeshAgent>()!;
        View = GetComponent<FieldOfView>()!;
        PredictedObject = GetComponent<PredictedObject>()!;
        PatrolState = new ManiacPatrolState(this);
        ChaseState = new ManiacChaseState(this);
        StateMachine = new StateMachine(PatrolState);
        Generator.OnRepaired += OnGeneratorRepaired;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => Generator.OnRepaired -= OnGeneratorRepaired;

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry)
    {
        registry.SyncVar(_isMove);
        registry.SyncVar(_isAttack);
        registry.Rpc(_createModelRpc, CreateModelRPC);
        registry.Rpc(_setActiveRpc, SetActive_RPC);
    }

    /// <inheritdoc />
    public override void OnStartServer()
    {
        var modelIndex = Random.Range(0, _settings.ModelsList.Count);
        _createModelRpc.Invoke(modelIndex);
        // Both calls are buffered, so a late joiner builds the same model and hides or shows it alike.
        _setActiveRpc.Invoke(false);
    }

    /// <summary>A generator became repaired: the next patrol leg goes there, and the first repair wakes the maniac. Server-only.</summary>
    public void OnGeneratorRepaired(Generator generator)
    {
        if (!RequireServer()) return;
        PatrolState.SetTargetGenerator(generator);
        if (GameObject.ActiveSelf) return;
        GameObject.SetActive(true);
        _setActiveRpc.Invoke(true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The machine runs on the server only; a client sees its results through the network.
        if (!IsServer) return;
        StateMachine.CurrentState.Update();

        if (!CurrentTarget.IsAlive()) CurrentTarget = null;
        if (CurrentTarget is not null)
        {
            if (View.IsInSight(CurrentTarget.GameObject))
            {
                _targetLossTime = 0f;
            }
            else
            {
                _targetLossTime += Time.DeltaTime;
                if (_targetLossTime >= _settings.ResetTargetTime) CurrentTarget = null;
            }
        }
        if (CurrentTarget is null)
        {
            _targetLossTime = 0f;
            CurrentTarget = View.GetObject<PlayerBehavior>();
        }

        _isMove.Value = Agent.Velocity.LengthSquared() > 0f;
        _isAttack.Value = ChaseState.IsAttack;
    }

    private void CreateModelRPC(int modelIndex)
    {
        var parent = PredictedObject.GraphicalObject ?? Transform;
        var model = _settings.ModelsList[modelIndex].Instantiate(parent);
        Animator = model.GetComponentInChildren<Animator>(includeInactive: true);
    }

    private void SetActive_RPC(bool active) => GameObject.SetActive(active);
}
