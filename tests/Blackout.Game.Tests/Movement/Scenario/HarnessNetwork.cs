using System.Reflection;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Movement.Scenario;

/// <summary>
/// The harness's in-memory exchange, reached by reflection: this project does not reference the exchange's
/// assembly, and only the peers' transports and the simulated conditions need it.
/// </summary>
public static class HarnessNetwork
{
    public static object Exchange(PeerGroup peers) => Prop(typeof(PeerGroup), "Exchange").GetValue(peers)!;

    public static void SetConditions(PeerGroup peers, double latency, double jitter, double loss)
    {
        var exchange = Exchange(peers);
        var type = exchange.GetType();
        Prop(type, "Latency").SetValue(exchange, latency);
        Prop(type, "Jitter").SetValue(exchange, jitter);
        Prop(type, "Loss").SetValue(exchange, loss);
    }

    /// <summary>Bytes handed to the exchange from one endpoint to another.</summary>
    public static long BytesSent(PeerGroup peers, int from, int to)
    {
        var exchange = Exchange(peers);
        return (long)exchange.GetType().GetMethod("BytesSent")!.Invoke(exchange, [from, to])!;
    }

    /// <summary>Reliable packets handed to the exchange from one endpoint to another.</summary>
    public static long ReliablePacketsSent(PeerGroup peers, int from, int to)
    {
        var exchange = Exchange(peers);
        return (long)exchange.GetType().GetMethod("ReliablePacketsSent")!.Invoke(exchange, [from, to])!;
    }

    /// <summary>This peer's client endpoint and its server's, as the exchange numbers them.</summary>
    public static (int Client, int Server) Endpoints(MemoryTransport transport)
    {
        static int Field(MemoryTransport t, string name)
            => (int)typeof(MemoryTransport).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(t)!;
        return (Field(transport, "_clientEndpoint"), Field(transport, "_serverPeer"));
    }

    public static void Attach(MemoryTransport transport, object exchange) => Prop(typeof(MemoryTransport), "Exchange").SetValue(transport, exchange);

    private static PropertyInfo Prop(Type type, string name) => type.GetProperty(name) ?? throw new MissingMemberException(type.Name, name);
}
