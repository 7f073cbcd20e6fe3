using Blackout.Net.Messaging;
using Blackout.Net.Serialization;
using Blackout.Net.Tests.Scenario;
using Blackout.TestHarness;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class MalformedMessageTests : MultiplayerFixture
{
    // A packet from the owner holds a damage call cut short, then a valid one. The server drops the
    // first alone: nothing of it is applied, the second still runs and the client stays connected.
    [Fact]
    public void A_truncated_message_is_dropped_alone_and_the_rest_of_the_packet_applies()
    {
        StartAll();
        var owner = ClientIdOf(Client1);
        var id = Host.Run(() => Peer.Spawn("Player", owner));
        Peers.Step(5);
        Client1.Run(() =>
        {
            using var call = NetWriter.Get();
            call.WriteByte((byte)MessageType.Rpc);
            call.WriteInt32(id);
            call.WriteByte(0);
            call.WriteInt32(0);
            var header = call.ToArray();
            using var packet = NetWriter.Get();
            // The argument's varint promises more bytes than the message has.
            packet.WriteUInt32((uint)header.Length + 1);
            packet.WriteBytes(header);
            packet.WriteByte(0x80);
            packet.WriteUInt32((uint)header.Length + 1);
            packet.WriteBytes(header);
            packet.WriteByte(10);
            Peer.Manager.Transport!.SendToServer(packet.Written, Channel.Reliable);
        });
        Peers.Step(5);
        Assert.Equal([$"damage 5 from {owner}"], Lines(Host, "damage"));
        Assert.Equal(95, Host.Run(() => Peer.Player(id).Health.Value));
        Assert.Single(Host.Run(static () => PeerAgent.Warnings().Where(w => w.StartsWith(NetworkWarnings.MalformedMessage, StringComparison.Ordinal)).ToArray()));
        Assert.True(Client1.Run(static () => Peer.ClientStarted));
    }

    // The server's state message is cut inside its second field: neither field changes on the client.
    [Fact]
    public void A_malformed_state_message_applies_none_of_its_fields()
    {
        StartAll();
        var id = Host.Run(() => Peer.Spawn("Player", -1));
        Peers.Step(5);
        Host.Run(() =>
        {
            using var m = NetWriter.Get();
            m.WriteByte((byte)MessageType.SyncState);
            m.WriteInt32(id);
            m.WriteByte(0);
            m.WriteInt32(2);
            m.WriteInt32(0);
            m.WriteInt32(7);
            m.WriteInt32(1);
            m.WriteInt32(50);
            m.WriteByte(0x61);
            var conn = Peer.Manager.ServerManager.Clients.Values.First(c => !c.IsLocalClient);
            Peer.Manager.ServerManager.SendTo(conn, m.Written, Channel.Reliable);
        });
        Peers.Step(5);
        var client = Peers.Clients.First(c => c.Run(() => Peer.Object(id) is not null && Peer.Lines("health").Length == 0 && PeerAgent.Warnings().Length > 0));
        Assert.Equal((100, (string?)null), client.Run(() => (Peer.Player(id).Health.Value, Peer.Player(id).Title.Value)));
        Assert.Empty(Lines(client, "title"));
    }
}
