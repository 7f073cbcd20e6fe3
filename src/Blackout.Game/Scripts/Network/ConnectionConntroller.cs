using Blackout.Cloud;
using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.Platform;
using Blackout.Game.Utils;
using Blackout.Net;
using Blackout.Net.Transports;

namespace Blackout.Game.Network;

/// <summary>
/// Turns lobby membership into a network connection: the host reserves a relay place, publishes its join
/// code and runs the server with its own client; a member connects with the code it polls. Leaving the
/// lobby ends the connection. Lives on the persistent network object next to the manager, the transport
/// switch, the relay transport and the one <see cref="LobbyManager"/>.
/// </summary>
public sealed class ConnectionConntroller : Behaviour
{
    private const string ConnectionType = "dtls";

    private LobbyManager? _lobbyManager;
    private IRelayTransport? _transport;
    private NetworkManager? _networkManager;
    private TransportSwitch? _transportSwitch;

    // The left event comes after the joined lobby was cleared, so the host status it needs is the one
    // seen at the last lobby event.
    private bool _wasHost;

    /// <inheritdoc />
    protected override void Awake()
    {
        _transport = GetComponent<IRelayTransport>();
        _networkManager = GetComponent<NetworkManager>();
        _lobbyManager = GetComponent<LobbyManager>();
        if (_networkManager is not null) _transportSwitch = _networkManager.Transport as TransportSwitch;
        if (_lobbyManager is null) return;
        _lobbyManager.OnJoinedLobby += OnJoinedLobby;
        _lobbyManager.OnLeftLobby += OnLeftLobby;
        _lobbyManager.OnJoinedLobbyUpdate += OnJoinedLobbyUpdate;
        _lobbyManager.OnKickedFromLobby += OnKickedFromLobby;
    }

    /// <summary>Host road: relay allocation, join code, server on the relay, then the host's own client.</summary>
    public void OnJoinedLobby(object? sender, LobbyEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _wasHost = _lobbyManager?.IsLobbyHost() ?? false;
        if (!_wasHost) return;
        _ = HostAsync(e.lobby).Logged();
    }

    /// <summary>Member road: connects with the lobby's join code while the relay client is stopped.</summary>
    public void OnJoinedLobbyUpdate(object? sender, LobbyEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        _wasHost = _lobbyManager?.IsLobbyHost() ?? false;
        if (_wasHost)
        {
            DropPlayersNotIn(e.lobby);
            return;
        }
        if (_transport is null || _transport.ClientState != LocalConnectionState.Stopped) return;
        if (!e.lobby.Data.TryGetValue(LobbyManager.KEY_CONNECTION_CODE, out var code)) return;
        // Empty until the host's code reaches the service: the join fails and the next poll tries again.
        Connect(code.Value);
    }

    /// <summary>Ends the connection: a host stops its server (telling its members) first, then the local client.</summary>
    public void OnLeftLobby(object? sender, EventArgs e)
    {
        var wasHost = _wasHost;
        _wasHost = false;
        if (_networkManager is null) return;
        if (wasHost) _networkManager.ServerManager.StopConnection(sendDisconnectMessages: true);
        _networkManager.ClientManager.StopConnection();
    }

    /// <summary>A kicked player is out of the match too: it ends its connection as a leave would.</summary>
    public void OnKickedFromLobby(object? sender, LobbyEventArgs e) => OnLeftLobby(sender, e);

    /// <summary>Connects the local client to the relay allocation of <paramref name="joinCode"/>; returns at once.</summary>
    public void Connect(string joinCode) => _ = ConnectAsync(joinCode).Logged();

    /// <summary>Makes sure the network object carries a registered <see cref="LobbyAuthenticator"/>.</summary>
    public void AddAuth()
    {
        if (_networkManager is null) return;
        // One the offline start has just destroyed still counts as missing.
        if (_networkManager.GetComponent<LobbyAuthenticator>() is { IsDestroyPending: false }) return;
        var authenticator = _networkManager.GameObject.AddComponent<LobbyAuthenticator>();
        _networkManager.ServerManager.SetAuthenticator(authenticator);
    }

    private async Task HostAsync(Cloud.Lobbies.Lobby lobby)
    {
        AddAuth();
        var relay = RequireServices().Relay;
        var allocation = await relay.CreateAllocationAsync(lobby.MaxPlayers);
        // Members prove who they are with tickets for this allocation, signed by the services.
        var ticketKey = await RequireServices().Authentication.GetIdentityKeyAsync();
        _networkManager!.GetComponent<LobbyAuthenticator>()!.AcceptTickets(ticketKey, allocation.AllocationId.ToString());
        var code = await relay.GetJoinCodeAsync(allocation.AllocationId);
        _ = _lobbyManager!.UpdateConnectionCode(code);
        RequireTransport().SetRelayServerData(RelayServerData.FromAllocation(allocation, ConnectionType));
        var transports = RequireSwitch();
        transports.SetClientTransport(NetworkSetup.RelayIndex);
        transports.StartServer(NetworkSetup.RelayIndex);
        await ServerStarted(_networkManager!.ServerManager);
        if (!this.IsAlive()) return;
        Connect(code);
    }

    private async Task ConnectAsync(string joinCode)
    {
        AddAuth();
        if (_networkManager?.GetComponent<FakePlayer>() is { } fake) Destroy(fake);
        var joined = await RequireServices().Relay.JoinAllocationAsync(joinCode);
        var ticket = await RequireServices().Authentication.GetIdentityTicketAsync(joined.AllocationId.ToString());
        if (_networkManager?.GetComponent<LobbyAuthenticator>() is { } authenticator) authenticator.Ticket = ticket;
        var transport = RequireTransport();
        transport.SetRelayServerData(RelayServerData.FromJoinAllocation(joined, ConnectionType));
        if (transport.ClientState != LocalConnectionState.Stopped) transport.StopClient();
        var transports = RequireSwitch();
        transports.SetClientTransport(NetworkSetup.RelayIndex);
        // Nothing waits for the client: the authenticator takes over once it is connected.
        transports.StartClient(NetworkSetup.RelayIndex);
    }

    // Completes at the server's next start; a stop does not end it, so a failed start leaves the road waiting.
    private static Task ServerStarted(ServerManager server)
    {
        if (server.Started) return Task.CompletedTask;
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnState(ServerConnectionStateArgs args)
        {
            if (args.ConnectionState != LocalConnectionState.Started) return;
            server.OnServerConnectionState -= OnState;
            started.TrySetResult();
        }
        server.OnServerConnectionState += OnState;
        return started.Task;
    }

    // The host's server lets go of every connection whose lobby player the lobby no longer lists, so a
    // kicked member is out of a running match as well as out of the lobby.
    private void DropPlayersNotIn(Cloud.Lobbies.Lobby lobby)
    {
        if (_networkManager is not { IsServerStarted: true } network) return;
        foreach (var connection in network.ServerManager.Clients.Values.ToArray())
        {
            if (connection.IsLocalClient || ConnectionIdentity.GetPlayer(connection) is not { } player) continue;
            if (lobby.Players.Any(p => p.Id == player.Id)) continue;
            Debug.Log($"Disconnecting {connection}: {player.Id} is no longer in the lobby");
            connection.Disconnect(immediately: false);
        }
    }

    private CloudServices RequireServices()
        => _lobbyManager?.Services ?? throw new InvalidOperationException("The cloud services are not set up: sign in first.");

    private IRelayTransport RequireTransport()
        => _transport ?? throw new InvalidOperationException("No relay transport on " + GameObject.Name + ".");

    private TransportSwitch RequireSwitch()
        => _transportSwitch ?? throw new InvalidOperationException("The network manager's transport is not a transport switch.");
}
