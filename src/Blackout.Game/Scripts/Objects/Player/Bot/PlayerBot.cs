using System.Globalization;
using System.Numerics;
using Blackout.Game.Data;

namespace Blackout.Game.Objects.Player.Bot;

/// <summary>
/// The bot of this game. On the server it takes the first unrepaired generator its sensor reports as
/// its goal, stands at it facing it and repairs it like a player. Each peer names and dresses the bot
/// itself, so its name tag and skin differ between devices.
/// </summary>
public sealed class PlayerBot : Bot
{
    private const string MoveParameter = "IsMove";

    // Counts the bots started on this peer.
    private static int _botId;

    private CharactersData? _characterData;
    private NameTag? _nameText;
    private PlayerBehavior _behavior = null!;

    // Server only: the generator the bot works on.
    private Generator? _generator;

    /// <summary>The skin catalogue.</summary>
    public CharactersData? CharacterData { get => _characterData; set => _characterData = value; }

    /// <summary>The bot's name tag; without one the bot gets no name.</summary>
    public NameTag? NameText { get => _nameText; set => _nameText = value; }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        _behavior = GetComponent<PlayerBehavior>()!;
        PlayerBehavior.OnLeaved += OnLeaved;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        base.OnDestroy();
        PlayerBehavior.OnLeaved -= OnLeaved;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _botId++;
        if (_nameText is null) return;
        var name = string.Format(CultureInfo.InvariantCulture, "Player{0}", Random.Range(100, 999));
        _nameText.Text = name;
        // Only the server's write replicates; elsewhere it changes this peer's copy alone.
        _behavior.PlayerName = name;
    }

    /// <inheritdoc />
    public override void OnStartClient()
    {
        // Positions come from the server's states; a client's own agent would pull the body towards the exit.
        if (!IsServer) _agent.Enabled = false;
        if (_characterData is not { Count: > 0 } characters) return;
        var pick = Random.Range(0, characters.Count);
        _behavior.UpdateModel(characters.Characters.GetAt(pick).Value);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        base.Update();
        // Only the server holds a generator, so on a pure client this only drives the animator.
        if (!IsMove && _generator is { IsRepairing: false } generator)
        {
            Transform.LookAt(generator.Transform);
            if (_behavior.Interaction is { CanInteract: true, LookInteractable: { } target }) target.Interact(_behavior);
        }
        _behavior.Animator?.SetBool(MoveParameter, IsMove);
    }

    // An escaped bot is out of play: it stays where the controller put it instead of walking back to the exit.
    private void OnLeaved(PlayerBehavior player)
    {
        if (player != _behavior) return;
        CanMove = false;
        _agent.ResetPath();
    }

    /// <summary>
    /// The kept generator, or the first generator of the sensor's last scan when it is unrepaired. A
    /// generator is let go once repaired, or while someone else repairs it.
    /// </summary>
    public override Vector3 GetTargetPosition()
    {
        if (_generator is not null && (_generator.IsRepaired || (_generator.IsRepairing && _generator.RepairInitiator != _behavior)))
            _generator = null;
        if (_generator is null && _fieldOfView.GetObject<Generator>() is { IsRepaired: false } seen)
            _generator = seen;
        return _generator is not null ? _generator.Transform.Position : base.GetTargetPosition();
    }
}
