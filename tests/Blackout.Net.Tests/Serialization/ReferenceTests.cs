/*
 * Checks that object, component and connection references survive a write and a read through an
 * INetReferenceResolver. The test runs inside a PeerHost, builds its objects by hand, and returns
 * plain results to be asserted outside. The nested Lookup stands for the receiving side and also
 * logs the ids it is asked for, which shows when the reader consults it.
 */
using Blackout.Net.Serialization;
using Blackout.Net.Tests.Scenario;
using Blackout.TestHarness;

namespace Blackout.Net.Tests.Serialization;

public sealed class ReferenceTests
{
    // References travel as ids and come back through the receiving side's lookup: a known object, its
    // component and a connection resolve to this side's instances; none (-1) is none without a lookup;
    // an id this side does not know reads as none; a component of the wrong type ends the message.
    [Fact]
    public void References_resolve_through_the_receivers_lookup()
    {
        using var peer = new PeerHost("references", typeof(ReferenceTests).Assembly);
        var results = peer.Run(static () =>
        {
            var go = new GameObject("Player");
            var obj = go.AddComponent<NetworkObject>();
            var player = go.AddComponent<TestPlayer>();
            // Nothing spawns this object here, so it is initialized and given its id by hand
            // before it is written.
            obj.EnsureInitialized();
            obj.ObjectId = 5;
            var connection = new NetworkConnection(3, isLocalClient: false, server: null, transportId: -1);
            var lookup = new Lookup(obj, connection);

            using var w = NetWriter.Get();
            w.WriteNetworkObject(obj);
            w.WriteNetworkObject(null);
            // A bare 9 takes the place of an object reference whose id the lookup does not know.
            w.WriteInt32(9);
            w.WriteNetworkBehaviour(player);
            w.WriteNetworkBehaviour(null);
            w.WriteConnection(connection);
            w.WriteConnection(null);
            // Written a second time for the read below that asks for the wrong component type.
            w.WriteNetworkBehaviour(player);
            var r = new NetReader(w.Written, lookup);
            // Array elements are evaluated from first to last, so these reads must stay in the
            // order of the writes above.
            var seen = new[]
            {
                r.ReadNetworkObject() == obj,
                r.ReadNetworkObject() is null,
                r.ReadNetworkObject() is null,
                r.ReadNetworkBehaviour<TestPlayer>() == player,
                r.ReadNetworkBehaviour<TestPlayer>() is null,
                r.ReadConnection() == connection,
                r.ReadConnection() is null,
            };
            var wrongType = false;
            // The object resolves, but its component is a TestPlayer, so asking for a SceneProp
            // must throw.
            try { r.ReadNetworkBehaviour<SceneProp>(); }
            catch (NetReadException) { wrongType = true; }
            // The values leave the peer as booleans and numbers, not as engine objects.
            return (seen, wrongType, lookup.Asked.ToArray());
        });
        Assert.All(results.seen, Assert.True);
        Assert.True(results.wrongType, "a component of another type is refused");
        // Object 5, unknown 9, the player's object 5, connection 3, then 5 again for the wrong
        // type. The three none references add no entry, so the reader settles -1 without a lookup.
        Assert.Equal([5, 9, 5, 3, 5], results.Item3);
    }

    private sealed class Lookup(NetworkObject obj, NetworkConnection connection) : INetReferenceResolver
    {
        public List<int> Asked { get; } = [];

        public NetworkObject? ResolveObject(int objectId)
        {
            // Logged before the comparison, so ids that do not resolve are listed as well.
            Asked.Add(objectId);
            return objectId == obj.ObjectId ? obj : null;
        }

        public NetworkConnection? ResolveConnection(int clientId)
        {
            Asked.Add(clientId);
            return clientId == connection.ClientId ? connection : null;
        }
    }
}
