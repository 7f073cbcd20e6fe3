using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.Services;
using Blackout.Game.Lobby;
using Blackout.Net;
using Blackout.Net.Rpc;

namespace Blackout.Game.Objects.Player;

/// <summary>
/// The name tag and the emoji of a player. The owner asks the server for an emoji, the server passes
/// it to every client, and each plays it on this object; nothing plays ahead of the server's call.
/// The tag shows the hub's synchronized <see cref="PlayerBehavior.PlayerName"/>, which the server
/// takes from the owner when the object starts.
/// </summary>
public sealed class PlayerUI : NetworkBehaviour
{
    /// <summary>Saved preference with the name chosen at sign-in.</summary>
    public const string KEY_PLAYER_NAME = "PlayerName";

    /// <summary>The name outside a lobby when none was saved.</summary>
    public const string DefaultName = "Player";

    private readonly ServerRpc<int> _createEmoji = new(requireOwnership: true);
    private readonly ObserversRpc<int, NetworkConnection?> _playEmojiParticle = new(bufferLast: false, runLocally: false);
    private readonly ServerRpc<string> _setPlayerName = new(requireOwnership: true);
    private NameTag? _nameText;
    private ParticleSystem? emojiParticle;
    private List<Material> materials = [];
    private PlayerBehavior? _behavior;

    /// <summary>The name tag.</summary>
    public NameTag? NameText { get => _nameText; set => _nameText = value; }

    /// <summary>The emoji effect on the player object.</summary>
    public ParticleSystem? EmojiParticle { get => emojiParticle; set => emojiParticle = value; }

    /// <summary>One material per emoji, in the order of the HUD's emoji buttons.</summary>
    public List<Material> Materials { get => materials; set => materials = value; }

    /// <summary>
    /// The local user's name: the one the lobby knows while in a lobby, otherwise the name saved at
    /// sign-in, "Player" when none was saved.
    /// </summary>
    public static string LocalUserName()
    {
        if (LobbyManager.Instance is { JoinedLobby: { } lobby } manager)
        {
            var me = lobby.Players.FirstOrDefault(p => p.Id == manager.PlayerId);
            if (me?.Data is { } data && data.TryGetValue(KEY_PLAYER_NAME, out var name)) return name.Value;
        }
        return Prefs.GetString(KEY_PLAYER_NAME, DefaultName);
    }

    /// <inheritdoc />
    protected override void Awake() => _behavior = GetComponent<PlayerBehavior>();

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry)
    {
        registry.Rpc(_createEmoji, CreateEmoji);
        registry.Rpc(_playEmojiParticle, PlayEmojiParticle);
        registry.Rpc(_setPlayerName, SetPlayerName);
    }

    /// <inheritdoc />
    public override void OnStartClient()
    {
        if (!IsOwner) return;
        // The owner looks through its own head; its tag is for the others.
        if (_nameText is not null) _nameText.Hidden = true;
        _setPlayerName.Invoke(LocalUserName());
    }

    /// <summary>Shows emoji <paramref name="index"/> over this player on every peer; only the owner may send it.</summary>
    public void CreateEmoji(int index) => _createEmoji.Invoke(index);

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (_nameText is null || _behavior?.PlayerName is not { } name || _nameText.Text == name) return;
        _nameText.Text = name;
    }

    private void CreateEmoji(int index, NetworkConnection caller)
    {
        if (!IsOwnedBy(caller)) return;
        _playEmojiParticle.Invoke(index, caller);
    }

    private void PlayEmojiParticle(int index, NetworkConnection? sender)
    {
        if (!IsOwnedBy(sender) || emojiParticle is null) return;
        // A peer may send any number; one that names no material plays nothing.
        if (index < 0 || index >= materials.Count) return;
        emojiParticle.Renderer.Material = materials[index];
        emojiParticle.GameObject.SetActive(true);
        emojiParticle.Play();
    }

    private void SetPlayerName(string name, NetworkConnection caller)
    {
        if (!IsOwnedBy(caller) || _behavior is null) return;
        _behavior.PlayerName = name;
    }

    private bool IsOwnedBy(NetworkConnection? connection)
        => Owner is { } owner && connection is not null && owner.ClientId == connection.ClientId;
}
