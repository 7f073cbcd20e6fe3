using Blackout.Engine.Navigation;
using Blackout.Net;

namespace Blackout.Game.Objects.Player.Bot;

/// <summary>A player object steered by the server through a navigation agent instead of input.</summary>
public abstract class Bot : NetworkBehaviour
{
    private protected NavMeshAgent? _agent;

    /// <summary>The bot is walking to a goal (local to each peer).</summary>
    public bool IsMove { get; protected set; }

    /// <summary>The bot still chooses its own goals.</summary>
    public bool CanMove { get; protected set; } = true;

    /// <inheritdoc />
    protected override void Awake() => _agent = GetComponent<NavMeshAgent>();
}
