using System.Globalization;
using Blackout.Game.Data;

namespace Blackout.Game.Objects.Player.Bot;

/// <summary>The bot of this game: each peer dresses it in a skin of its own choosing.</summary>
public sealed class PlayerBot : Bot
{
    private static int _botId;

    private PlayerBehavior _behavior = null!;

    /// <summary>The skin catalogue.</summary>
    public CharactersData? CharacterData { get; set; }

    /// <summary>The bot's name tag; without one the bot gets no name.</summary>
    public NameTag? NameText { get; set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        _behavior = GetComponent<PlayerBehavior>()!;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        _botId++;
        if (NameText is null) return;
        // Each peer names the bot itself; only the server's name reaches the other peers' PlayerName.
        var name = string.Format(CultureInfo.InvariantCulture, "Player{0}", Random.Range(100, 999));
        NameText.Text = name;
        _behavior.PlayerName = name;
    }

    /// <inheritdoc />
    public override void OnStartClient()
    {
        if (CharacterData is not { Count: > 0 } characters) return;
        var pick = Random.Range(0, characters.Count);
        _behavior.UpdateModel(characters.Characters.ElementAt(pick).Value);
    }
}
