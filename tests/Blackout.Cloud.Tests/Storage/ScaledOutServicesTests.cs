using Blackout.Cloud.Authentication;
using Blackout.Cloud.Lobbies;
using Blackout.Cloud.Relay;
using Blackout.Cloud.Server.Relay;
using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Blackout.Cloud.Tests.Storage;

// Two service hosts (api role) and two relays (relay role) on one PostgreSQL database, each on loopback ports of its
// own, as machines behind one address would be. A player signs in on A, makes a lobby on B; a second player
// quick-joins it through A; the lobby host allocates on the relay the services chose and the member relays through it.
// Then that relay stops: the host is disconnected, its join code is refused, and new allocations go to the other.
public sealed class ScaledOutServicesTests : IAsyncLifetime
{
    private readonly PostgresHosts _hosts = new();
    private WebApplication[] _apps = [];

    public async Task InitializeAsync()
    {
        if (_hosts.Database is null)
            return;
        // Hosts starting together: the migration lock lets one migrate while the others wait.
        _apps = await Task.WhenAll(StartAsync("api"), StartAsync("api"), StartAsync("relay"), StartAsync("relay"));
    }

    public async Task DisposeAsync() => await _hosts.DisposeAsync();

    [PostgresFact]
    public async Task PlayersMeetAcrossHostsAndRelayThroughTheRelayTheServicesChose()
    {
        var (a, b) = (_apps[0], _apps[1]);
        var relays = new[] { _apps[2], _apps[3] };
        var annaStore = new MemorySessionTokenStore();
        using var annaOnA = await _hosts.SignedInAsync(a, "Anna", annaStore);
        using var annaOnB = await _hosts.SignedInAsync(b, "Anna", annaStore);
        using var bobOnA = await _hosts.SignedInAsync(a, "Bob");
        Assert.Equal(annaOnA.Authentication.PlayerId, annaOnB.Authentication.PlayerId);

        var lobby = await annaOnB.Lobbies.CreateLobbyAsync("Room", 4, new CreateLobbyOptions { Player = new Player("") });
        var joined = await bobOnA.Lobbies.QuickJoinLobbyAsync(new QuickJoinLobbyOptions { Player = new Player("") });
        Assert.Equal(lobby.Id, joined.Id);
        Assert.Equal(2, (await annaOnB.Lobbies.GetLobbyAsync(lobby.Id)).Players.Count);

        // The first allocation goes to one relay, the next to the other, less loaded one.
        var allocation = await annaOnB.Relay.CreateAllocationAsync(3);
        var other = await bobOnA.Relay.CreateAllocationAsync(3);
        var ports = relays.Select(r => r.Services.GetRequiredService<RelayServer>().Port).ToList();
        Assert.Equal(ports.Order(), new[] { allocation.Relay.Port, other.Relay.Port }.Order());
        var code = await annaOnA.Relay.GetJoinCodeAsync(allocation.AllocationId);
        var member = await bobOnA.Relay.JoinAllocationAsync(code);
        Assert.Equal(allocation.Relay.Port, member.Relay.Port);

        using var hostClient = new RelayClient();
        using var memberClient = new RelayClient();
        var hostSaw = new List<string>();
        hostClient.DataReceived += (id, payload, _) => hostSaw.Add($"{id}:{System.Text.Encoding.UTF8.GetString(payload)}");
        hostClient.ConnectAsHost(allocation.HostEndpoint());
        await RelayPump.Until(() => hostClient.State == RelayConnectionState.Started, hostClient);
        memberClient.ConnectAsMember(member.MemberEndpoint());
        await RelayPump.Until(() => memberClient.State == RelayConnectionState.Started, hostClient, memberClient);
        Assert.True(memberClient.Send(0, "ready"u8, reliable: true));
        await RelayPump.Until(() => hostSaw.Contains($"{memberClient.LocalPeerId}:ready"), hostClient, memberClient);

        var chosen = relays[ports.IndexOf(allocation.Relay.Port)];
        await chosen.StopAsync();
        await RelayPump.Until(() => hostClient.State != RelayConnectionState.Started, hostClient, memberClient);
        var refused = await Assert.ThrowsAsync<RelayServiceException>(() => bobOnA.Relay.JoinAllocationAsync(code));
        Assert.Equal(404, refused.Status);
        var next = await annaOnA.Relay.CreateAllocationAsync(3);
        Assert.Equal(other.Relay.Port, next.Relay.Port);
    }

    private Task<WebApplication> StartAsync(string role) =>
        _hosts.StartAsync("--role=" + role, "--Cloud:RequestsPerSecond=0", "--Cloud:Relay:PublicHost=127.0.0.1");
}
