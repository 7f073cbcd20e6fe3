/*
 * Sets up one peer of the network benchmarks and reads its send counters. Create registers the
 * record serializers, adds the transport and manager, and starts the connections; Manager has
 * nothing to return before that. SpawnFor and BytesToRemoteClients run on the host after the
 * clients have connected.
 */
using Blackout.Engine;
using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.Net.Prediction;
using Blackout.Net.Serialization;
using Blackout.TestHarness;

namespace Blackout.Benchmarks.Net;

/// <summary>Set-up that runs inside one benchmark peer.</summary>
public static class BenchPeer
{
    public static Template Mover { get; } = new("BenchMover", go =>
    {
        go.AddComponent<NetworkObject>();
        var graphic = new GameObject("Graphic");
        graphic.Transform.SetParent(go.Transform, worldPositionStays: false);
        go.AddComponent<PredictedObject>(p => p.GraphicalObject = graphic.Transform);
        go.AddComponent<BenchMover>();
    });

    public static NetworkManager Manager => NetworkManager.Instance!;

    public static void RegisterRecords()
    {
        // Reads must follow the order of the writes. The tick is left out, so a record is read
        // with tick 0.
        NetSerializers.Register<BenchInput>(
            (w, v) => { w.WriteSingle(v.Horizontal); w.WriteSingle(v.Vertical); w.WriteSingle(v.Rotation); },
            (ref NetReader r) => new BenchInput(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        // Three vectors take 36 bytes, leaving 4 of the record's 40 for the packed rotation.
        NetSerializers.Register<BenchState>(
            (w, v) => { w.WriteVector3(v.Position); w.WriteQuaternion(v.Rotation); w.WriteVector3(v.Velocity); w.WriteVector3(v.AngularVelocity); },
            (ref NetReader r) => new BenchState(r.ReadVector3(), r.ReadQuaternion(), r.ReadVector3(), r.ReadVector3()));
    }

    public static void Create(MemoryExchange exchange, bool host)
    {
        RegisterRecords();
        var root = new GameObject("NetworkManager");
        root.AddComponent<MemoryTransport>(t => t.Exchange = exchange);
        var manager = root.AddComponent<NetworkManager>();
        manager.Templates.Add(Mover);
        if (host) manager.ServerManager.StartConnection();
        manager.ClientManager.StartConnection();
    }

    public static int ClientId => Manager.ClientManager.Connection.ClientId;

    public static void SpawnFor(int[] owners)
    {
        // A negative owner spawns the object without one; any other must already be a key in
        // Clients.
        foreach (var owner in owners)
            Manager.Spawn(Manager.GetPooledInstantiated(Mover, asServer: true), owner >= 0 ? Manager.ServerManager.Clients[owner] : null);
    }

    public static long[] BytesToRemoteClients()
    {
        var transport = (MemoryTransport)Manager.Transport!;
        // The host's own client is skipped. BenchScenario subtracts two readings by position, so
        // the set of clients must stay the same between them.
        return [.. Manager.ServerManager.Clients.Values.Where(c => !c.IsLocalClient).Select(c => transport.BytesSentTo(c.TransportId))];
    }
}
