using Blackout.Cloud.Lobbies;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Platform;
using Blackout.Game.Tests.Lobby;
using Blackout.Net;
using Blackout.Net.Transports;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Connection;

// A member's lobby updates against the real relay service, its relay slot on the in-memory exchange: the code
// is followed only while the relay client is stopped, and an empty one fails the join without stopping the next try.
public sealed class MemberRoadTests : LobbyFixture
{
    private static Cloud.Lobbies.Lobby LobbyWith(string hostId, string? code)
    {
        var data = new Dictionary<string, DataObject>();
        if (code is not null) data[LobbyManager.KEY_CONNECTION_CODE] = new(DataVisibility.Member, code);
        return new("lobby", "Crypt", hostId, [new Player(hostId), new Player("me")], 4, 2, false, false, DateTimeOffset.UnixEpoch, data);
    }

    [Fact]
    public void An_empty_code_fails_and_the_next_update_connects_with_the_published_one()
    {
        ExpectErrors("No live allocation has this join code.");
        // Once connected, the member's authenticator sends its broadcast.
        Records.RecordSerializers.Register();
        var (root, network) = NetworkObject();
        var lobby = root.AddComponent<LobbyManager>();
        lobby.Services = DirectClient("member");
        lobby.SetSession("me", LobbyWith("host", ""));
        var controller = root.AddComponent<ConnectionConntroller>();
        var relay = root.GetComponent<MemoryTransport>()!;
        void Update(string hostId, string? code) => On(() => controller.OnJoinedLobbyUpdate(lobby, new LobbyEventArgs { lobby = LobbyWith(hostId, code) }));

        Update("host", "");
        Until(() => Errors.Length == 1, "the failed join");
        Update("host", "");
        Until(() => Errors.Length == 2, "the second try");
        Assert.All(Errors, e => Assert.StartsWith("Blackout.Cloud.Relay.RelayServiceException", e));
        Assert.Equal(LocalConnectionState.Stopped, relay.ClientState);
        Assert.NotNull(root.GetComponent<LobbyAuthenticator>());

        // No code entry, or the player being the lobby's host, sends nothing.
        Update("host", null);
        lobby.SetSession("me", LobbyWith("me", ""));
        Update("me", "");
        lobby.SetSession("me", LobbyWith("host", ""));
        Runtime.Step(5, 0f);
        Assert.Equal(2, Errors.Length);

        var hostCloud = DirectClient("host");
        var allocation = Direct(() => hostCloud.Relay.CreateAllocationAsync(4));
        var code = Direct(() => hostCloud.Relay.GetJoinCodeAsync(allocation.AllocationId));
        // The lobby's host on its allocation.
        Exchange.Listen(allocation.AllocationId.ToString());
        Update("host", code);
        Until(() => relay.ClientState != LocalConnectionState.Stopped, "the relay client's start");
        Assert.Equal(allocation.AllocationId.ToString(), relay.Address);

        // A connecting client does not follow another code.
        Update("host", "");
        Runtime.Step(5, 0f);
        Assert.Equal(2, Errors.Length);
        Assert.Equal(allocation.AllocationId.ToString(), relay.Address);
        Assert.Equal(NetworkSetup.RelayIndex, ((TransportSwitch)network.Transport!).ClientTransportIndex);
    }
}
