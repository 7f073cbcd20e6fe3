/*
 * Runs a server and a client transport in one process and checks what each reports to its event
 * sink. Nothing arrives by itself: PollUntil drives both transports on the test thread until a
 * condition on the recorded events holds. The steps depend on each other, since the client needs
 * the started server's port and the reply needs the connection id that the server recorded.
 */
using System.Diagnostics;
using Blackout.Net.Transports;

namespace Blackout.Net.Tests.Transports;

public sealed class LiteNetTransportTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();

    // One real UDP round trip on loopback; the only test on sockets.
    [Fact]
    public void Server_and_client_exchange_packets_on_both_channels_over_loopback()
    {
        // Port 0 lets the system choose a free port, so the test can't collide with one in use;
        // the client reads the port only after StartServer.
        var server = new GameObject("server").AddComponent<LiteNetTransport>(t => t.Port = 0);
        var serverEvents = new RecordingEvents();
        server.Events = serverEvents;
        Assert.True(server.StartServer());

        var client = new GameObject("client").AddComponent<LiteNetTransport>(t => t.Port = server.Port);
        var clientEvents = new RecordingEvents();
        client.Events = clientEvents;
        Assert.True(client.StartClient());

        // Both ends must agree before sending: the client has to be started, and Connected[0] has
        // to exist for the reply.
        Assert.True(PollUntil(() => client.ClientState == LocalConnectionState.Started && serverEvents.Connected.Count == 1, server, client));
        client.SendToServer([1, 2, 3], Channel.Reliable);
        server.SendToClient(serverEvents.Connected[0], [4, 5], Channel.Unreliable);
        Assert.True(PollUntil(() => serverEvents.Received.Count == 1 && clientEvents.Received.Count == 1, server, client));
        Assert.Equal(new byte[] { 1, 2, 3 }, serverEvents.Received[0]);
        Assert.Equal(new byte[] { 4, 5 }, clientEvents.Received[0]);

        client.StopClient();
        Assert.True(PollUntil(() => serverEvents.Disconnected.Count == 1, server, client));
        server.StopServer();
        Assert.Equal(LocalConnectionState.Stopped, server.ServerState);
    }

    /// <summary>
    /// Polls every transport before testing the condition, then sleeps 5 ms. After about five
    /// seconds it returns false, so a lost packet fails the assertion instead of hanging the run.
    /// </summary>
    private static bool PollUntil(Func<bool> condition, params Transport[] transports)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            foreach (var t in transports) t.PollIncoming();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    public void Dispose() => _runtime.Dispose();

    private sealed class RecordingEvents : ITransportEvents
    {
        public List<int> Connected { get; } = [];

        public List<int> Disconnected { get; } = [];

        public List<byte[]> Received { get; } = [];

        public void OnServerConnectionState(ServerConnectionStateArgs args) { }

        public void OnClientConnectionState(ClientConnectionStateArgs args) { }

        /// <summary>
        /// Any state other than Started is recorded as a disconnect.
        /// </summary>
        public void OnRemoteConnectionState(RemoteConnectionStateArgs args)
            => (args.ConnectionState == RemoteConnectionState.Started ? Connected : Disconnected).Add(args.ConnectionId);

        /// <summary>
        /// The span can't be stored in a list, so the bytes are copied.
        /// </summary>
        public void OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex) => Received.Add(data.ToArray());

        public void OnClientReceived(ReadOnlySpan<byte> data, Channel channel, int transportIndex) => Received.Add(data.ToArray());
    }
}
