using Blackout.Cloud.Relay;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Platform;
using Blackout.Game.Records;
using Blackout.Game.Tests.Lobby;
using Blackout.Net.Transports;

namespace Blackout.Game.Tests.Connection;

// A lobby's creator against the real services host, its relay slot on the in-memory exchange: it reserves a
// relay place for the lobby's size, publishes the join code in the lobby, runs the server on the allocation
// with its own client, and a leave ends both. That the relay frees the place is the relay transport's smoke test.
public sealed class HostRoadTests : LobbyFixture
{
    // A signed-in player on the persistent network object, its connection controller beside it.
    private (Engine.GameObject Root, Net.NetworkManager Network, LobbyManager Host) HostOnRelay()
    {
        RecordSerializers.Register();
        var (root, network) = NetworkObject();
        var host = SignedIn("Host", on: root).Manager;
        root.AddComponent<ConnectionConntroller>();
        return (root, network, host);
    }

    [Fact]
    public void The_creator_serves_its_lobby_through_the_relay_and_a_leave_ends_it()
    {
        var (root, network, host) = HostOnRelay();

        Complete(() => host.CreateLobby("Crypt", 3, false));
        Play(() => network.IsHostStarted && host.JoinedLobby!.Data[LobbyManager.KEY_CONNECTION_CODE].Value != "", "the host's server, client and code");
        var code = host.JoinedLobby!.Data[LobbyManager.KEY_CONNECTION_CODE].Value;
        Assert.Equal(NetworkSetup.RelayIndex, ((TransportSwitch)network.Transport!).ClientTransportIndex);
        Play(() => ConnectionIdentity.GetPlayer(network.ClientManager.Connection)?.Id == host.PlayerId, "the host's own client admitted");

        var member = DirectClient("member");
        var served = Direct(() => member.Relay.JoinAllocationAsync(code)).AllocationId.ToString();
        Assert.NotEqual(-1, Exchange.EndpointAt(served));
        Assert.NotNull(root.GetComponent<LobbyAuthenticator>());

        Complete(host.LeaveLobby);
        Play(() => !network.IsServerStarted && !network.IsClientStarted, "the end of the connection");
        Assert.Equal(-1, Exchange.EndpointAt(served));
        Assert.Empty(Errors);
    }

    // Frames of 0 s move no game time: the host's own client follows the server's start event, not a clock.
    [Fact]
    public void The_hosts_own_client_starts_once_its_server_runs_without_game_time_passing()
    {
        var (_, network, host) = HostOnRelay();
        var serverStarts = 0;
        network.ServerManager.OnServerConnectionState += args => serverStarts += args.ConnectionState == Net.LocalConnectionState.Started ? 1 : 0;

        Complete(() => host.CreateLobby("Crypt", 4, false));
        Until(() => network.IsHostStarted, "the host's server and its own client");

        Assert.Equal(1, serverStarts);
        Assert.Equal(NetworkSetup.RelayIndex, ((TransportSwitch)network.Transport!).ClientTransportIndex);
        Assert.Empty(Errors);
    }
}
