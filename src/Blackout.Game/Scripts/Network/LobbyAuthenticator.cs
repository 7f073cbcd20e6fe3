using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.Records;
using Blackout.Net;

namespace Blackout.Game.Network;

/// <summary>
/// Admits only members of the host's lobby. The client sends its cloud player id when its connection
/// starts, with the services' identity ticket for it; the server takes the id only when the ticket is
/// signed by the services' key for this match's allocation and names that id (anybody may claim any id,
/// nobody can sign for it), looks it up in its last polled copy of the lobby, records the connection's
/// lobby player in <see cref="ConnectionIdentity"/> and answers.
/// </summary>
public sealed class LobbyAuthenticator : Authenticator
{
    private NetworkManager? _manager;
    private byte[]? _ticketKey;
    private string? _audience;

    /// <summary>Client: the identity ticket sent with the player id; set before the client starts.</summary>
    public string? Ticket { get; set; }

    /// <summary>The clock tickets are checked against.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Server: from now on an id counts only with a ticket under <paramref name="publicKey"/> for <paramref name="audience"/>. Until this is called nobody passes.</summary>
    public void AcceptTickets(byte[] publicKey, string audience)
    {
        _ticketKey = publicKey;
        _audience = audience;
    }

    /// <inheritdoc />
    public override event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <inheritdoc />
    public override void InitializeOnce(NetworkManager networkManager)
    {
        ArgumentNullException.ThrowIfNull(networkManager);
        base.InitializeOnce(networkManager);
        _manager = networkManager;
        networkManager.ClientManager.OnClientConnectionState += ClientManager_OnClientConnectionState;
        networkManager.ServerManager.RegisterBroadcast<AuthenticationBroadcast>(OnAuthBroadcast, requireAuthentication: false);
        networkManager.ClientManager.RegisterBroadcast<ResponseBroadcast>(OnResponseBroadcast);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_manager is null) return;
        _manager.ClientManager.OnClientConnectionState -= ClientManager_OnClientConnectionState;
        _manager.ServerManager.UnregisterBroadcast<AuthenticationBroadcast>(OnAuthBroadcast);
        _manager.ClientManager.UnregisterBroadcast<ResponseBroadcast>(OnResponseBroadcast);
        if (_manager.ServerManager.Authenticator == this) _manager.ServerManager.SetAuthenticator(null);
    }

    // A destroyed authenticator stays subscribed until the end of the frame; the offline start in that
    // frame must not hear it ask for (or judge) the local client's admission.
    private bool Retired => IsDestroyPending || !this.IsAlive();

    private void ClientManager_OnClientConnectionState(ClientConnectionStateArgs args)
    {
        if (Retired || args.ConnectionState != LocalConnectionState.Started) return;
        _manager?.ClientManager.Broadcast(new AuthenticationBroadcast(LobbyManager.Instance?.PlayerId, Ticket));
    }

    private void OnAuthBroadcast(NetworkConnection connection, AuthenticationBroadcast message, Channel channel)
    {
        if (Retired) return;
        if (connection.IsAuthenticated)
        {
            connection.Disconnect(immediately: true);
            return;
        }
        var lobbyManager = LobbyManager.Instance;
        var player = FindMember(lobbyManager?.JoinedLobby, Vouched(message));
        var passed = lobbyManager is not null && lobbyManager.IsLobbyHost() && player is not null;
        // Recorded before the verdict, so the entry exists before the connection can spawn a player.
        ConnectionIdentity.Players[connection.ClientId] = player;
        SendAuthenticationResponse(connection, passed);
        OnAuthenticationResult?.Invoke(connection, passed);
        Debug.Log($"Authenticated client: {connection.ClientId}");
    }

    private void SendAuthenticationResponse(NetworkConnection connection, bool passed)
        => _manager?.ServerManager.Broadcast(connection, new ResponseBroadcast(passed), requireAuthenticated: false);

    private void OnResponseBroadcast(ResponseBroadcast message, Channel channel)
        => _manager?.Log(message.Passed ? "Authentication complete." : "Authenitcation failed.");

    /// <summary>The claimed id when its ticket bears it out; none otherwise, which no lobby member matches.</summary>
    private string? Vouched(AuthenticationBroadcast message)
    {
        if (_ticketKey is null || _audience is null || message.UserID is null) return null;
        return IdentityTicket.TryVerify(message.Ticket, _ticketKey, _audience, Clock.GetUtcNow(), out var playerId)
            && string.Equals(playerId, message.UserID, StringComparison.Ordinal) ? playerId : null;
    }

    private static Cloud.Lobbies.Player? FindMember(Cloud.Lobbies.Lobby? lobby, string? userId)
    {
        if (lobby?.Players is not { } players || userId is null) return null;
        foreach (var player in players)
            if (string.Equals(player.Id, userId, StringComparison.Ordinal)) return player;
        return null;
    }
}
