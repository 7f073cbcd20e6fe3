using System.Net;
using System.Net.Sockets;
using Blackout.Cloud.Core;
using Blackout.Cloud.Server;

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
}
