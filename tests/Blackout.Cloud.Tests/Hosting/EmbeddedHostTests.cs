using System.Net;
using System.Net.Sockets;
using Blackout.Cloud.Core;
using Blackout.Cloud.Server;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hosting;

public sealed class EmbeddedHostTests
{
    private static int FreeTcpPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [Fact]
    public async Task FirstCopyStartsTheHostAndSecondCopyUsesIt()
    {
        var directory = Path.Combine(Path.GetTempPath(), "blackout-embedded-" + Guid.NewGuid().ToString("N"));
        var url = new Uri($"http://127.0.0.1:{FreeTcpPort()}/");
        Assert.False(await ServicesEndpoint.IsAliveAsync(url));

        var first = await CloudHost.StartUnlessRunningAsync(new CloudHostOptions { Url = url, DatabasePath = Path.Combine(directory, "a.db"), RelayPort = 0 }, CancellationToken.None);
        Assert.NotNull(first);
        try
        {
            Assert.True(await ServicesEndpoint.IsAliveAsync(url));
            var second = await CloudHost.StartUnlessRunningAsync(new CloudHostOptions { Url = url, DatabasePath = Path.Combine(directory, "b.db"), RelayPort = 0 }, CancellationToken.None);
            Assert.Null(second);

            using var client = new CloudServices(url, new Authentication.MemorySessionTokenStore(), Path.Combine(directory, "q.jsonl"));
            await client.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
            await client.Authentication.SignInAnonymouslyAsync();
            Assert.NotNull(client.Authentication.PlayerId);
        }
        finally
        {
            await first.StopAsync();
            await first.DisposeAsync();
        }
        Assert.False(await ServicesEndpoint.IsAliveAsync(url));
    }

    // Another program on the relay's port: the game's own host takes a free one and its allocations say
    // which, while a host started as configured stops at once, naming the port and the setting to change.
    [Fact]
    public async Task ARelayPortTakenByAnotherProgramMovesTheEmbeddedRelayAndStopsAConfiguredHost()
    {
        var directory = Path.Combine(Path.GetTempPath(), "blackout-embedded-" + Guid.NewGuid().ToString("N"));
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)taken.LocalEndPoint!).Port;

        var configured = new CloudHostOptions { Url = new Uri($"http://127.0.0.1:{FreeTcpPort()}/"), DatabasePath = Path.Combine(directory, "c.db"), RelayPort = port };
        var refused = await Assert.ThrowsAsync<IOException>(() => CloudHost.StartAsync(configured, CancellationToken.None));
        Assert.Contains($"127.0.0.1:{port}", refused.Message);
        Assert.Contains("Cloud:Relay:Port", refused.Message);

        var url = new Uri($"http://127.0.0.1:{FreeTcpPort()}/");
        var embedded = await CloudHost.StartUnlessRunningAsync(new CloudHostOptions { Url = url, DatabasePath = Path.Combine(directory, "e.db"), RelayPort = port }, CancellationToken.None);
        Assert.NotNull(embedded);
        try
        {
            using var client = new CloudServices(url, new Authentication.MemorySessionTokenStore(), Path.Combine(directory, "q.jsonl"));
            await client.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
            await client.Authentication.SignInAnonymouslyAsync();
            var allocation = await client.Relay.CreateAllocationAsync(2);
            Assert.NotEqual(port, allocation.Relay.Port);

            using var peer = new RawRelayPeer(allocation.Relay.Host, allocation.Relay.Port);
            peer.RequestChallenge(allocation.AllocationId);
            await Pump.UntilAsync(() => peer.Cookie is not null, peer.Poll);
        }
        finally
        {
            await embedded.StopAsync();
            await embedded.DisposeAsync();
        }
    }
}
