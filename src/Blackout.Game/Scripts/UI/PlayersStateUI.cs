using System.Numerics;
using Blackout.Engine;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.UI;

/// <summary>
/// The in-match list of living players, bots included: a row appears when a player starts or comes
/// back from the jail and goes when it dies, so a returning player is listed last.
/// </summary>
public sealed class PlayersStateUI : Behaviour
{
    private readonly Dictionary<PlayerBehavior, PlayerStateUI> _playersState = [];
    private PlayerStateUI? _rowTemplate;
    private Vector3 _startPosition;

    /// <summary>The row copied for each player: an inactive row built from a template, usually kept in the list.</summary>
    public PlayerStateUI? RowTemplate { get => _rowTemplate; set => _rowTemplate = value; }

    /// <summary>The list's local position, set before its first frame.</summary>
    public Vector3 StartPosition { get => _startPosition; set => _startPosition = value; }

    /// <summary>The listed players and their rows.</summary>
    public IReadOnlyDictionary<PlayerBehavior, PlayerStateUI> Rows => _playersState;

    /// <inheritdoc />
    protected override void Awake()
    {
        PlayerBehavior.OnRespawned += AddRow;
        PlayerBehavior.OnDead += RemoveRow;
    }

    /// <inheritdoc />
    protected override void Start() => Test();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        PlayerBehavior.OnRespawned -= AddRow;
        PlayerBehavior.OnDead -= RemoveRow;
    }

    /// <summary>Puts the list at its start position.</summary>
    public void Test() => Transform.LocalPosition = _startPosition;

    private void AddRow(PlayerBehavior player)
    {
        if (_playersState.ContainsKey(player)) return;
        if (_rowTemplate?.GameObject.Template is not { } template) return;
        var row = template.Instantiate(Transform);
        row.SetActive(true);
        if (row.GetComponent<PlayerStateUI>() is not { } state) return;
        state.SetPlayer(player);
        _playersState[player] = state;
    }

    private void RemoveRow(PlayerBehavior player)
    {
        if (!_playersState.Remove(player, out var row)) return;
        Destroy(row.GameObject);
    }
}
