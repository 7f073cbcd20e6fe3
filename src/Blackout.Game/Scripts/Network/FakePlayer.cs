using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Net;

namespace Blackout.Game.Network;

/// <summary>
/// Stands in for the lobby offline: every connection that reaches the server is given a made-up lobby
/// player, so the spawner can create and dress its player object.
/// </summary>
public sealed class FakePlayer : Behaviour
{
    private const string DefaultName = "Player";

    private ServerManager? _serverManager;

    /// <summary>Display name of the made-up players; "Player" when found empty.</summary>
    public string? PlayerName { get; set; }

    /// <summary>Skin name of the made-up players.</summary>
    public string? CharacterName { get; set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _serverManager = (GetComponent<NetworkManager>() ?? NetworkManager.Instance)?.ServerManager;
        if (_serverManager is not null) _serverManager.OnRemoteConnectionState += OnRemoteConnectionState;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_serverManager is not null) _serverManager.OnRemoteConnectionState -= OnRemoteConnectionState;
    }

    /// <summary>Records a made-up lobby player for a connection that has just started.</summary>
    public void OnRemoteConnectionState(NetworkConnection connection, RemoteConnectionStateArgs args)
    {
        ArgumentNullException.ThrowIfNull(connection);
        if (args.ConnectionState != RemoteConnectionState.Started) return;
        if (string.IsNullOrEmpty(PlayerName)) PlayerName = DefaultName;
        // The new connection is already counted, so the first one is Fake_1.
        var number = _serverManager?.Clients.Count ?? 1;
        var data = new Dictionary<string, PlayerDataObject>
        {
            [LobbyManager.KEY_PLAYER_NAME] = new(DataVisibility.Public, PlayerName),
            [LobbyManager.KEY_PLAYER_CHARACTER] = new(DataVisibility.Public, CharacterName ?? ""),
        };
        ConnectionIdentity.Players[connection.ClientId] = new Player($"Fake_{number}", data);
    }
}
