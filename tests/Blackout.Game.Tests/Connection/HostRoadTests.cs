using Blackout.Cloud.Relay;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Platform;
using Blackout.Game.Records;
using Blackout.Game.Tests.Lobby;
using Blackout.Net.Transports;

namespace Blackout.Game.Tests.Connection;

// A lobby's creator against the real services host and relay: it reserves a relay place for the lobby's
// size, publishes the join code in the lobby, runs the server on the relay with its own client, and a
// leave ends both and frees the place.
public sealed class HostRoadTests : LobbyFixture
{
    [Fact]
    public void The_creator_serves_its_lobby_through_the_relay_and_a_leave_ends_it()
    {
        RecordSerializers.Register();
        var (root, network) = NetworkObject();
        var host = SignedIn("Host", on: root).Manager;
        root.AddComponent<ConnectionConntroller>();
        var relay = root.GetComponent<RelayTransport>()!;

        Complete(() => host.CreateLobby("Crypt", 3, false));
        Play(() => network.IsHostStarted && host.JoinedLobby!.Data[LobbyManager.KEY_CONNECTION_CODE].Value != "", "the host's server, client and code");
        var code = host.JoinedLobby!.Data[LobbyManager.KEY_CONNECTION_CODE].Value;
        Assert.Equal(NetworkSetup.RelayIndex, ((TransportSwitch)network.Transport!).ClientTransportIndex);
        Play(() => ConnectionIdentity.GetPlayer(network.ClientManager.Connection)?.Id == host.PlayerId, "the host's own client admitted");

        var member = DirectClient("member");
        var joined = Direct(() => member.Relay.JoinAllocationAsync(code));
        Assert.Equal(relay.RelayServerData!.AllocationId, joined.AllocationId);
        Assert.NotNull(root.GetComponent<LobbyAuthenticator>());

        Complete(host.LeaveLobby);
        Play(() => !network.IsServerStarted && !network.IsClientStarted, "the end of the connection");
        Assert.Equal("join_code_not_found", Assert.Throws<RelayServiceException>(() => Direct(() => member.Relay.JoinAllocationAsync(code))).Code);
        Assert.Empty(Errors);
    }
}
