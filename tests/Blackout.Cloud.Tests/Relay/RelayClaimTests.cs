using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;
using Microsoft.AspNetCore.Builder;
using Npgsql;

namespace Blackout.Cloud.Tests.Relay;

/// <summary>
/// A relay on a shared database reads an allocation from it when the allocation's host first connects. That read
/// must not hold the relay's network thread, which forwards every match it serves: here it is held up by a row lock
/// while a match already running on the relay goes on talking.
/// </summary>
public sealed class RelayClaimTests : IAsyncLifetime
{
    private readonly PostgresHosts _hosts = new();
    private WebApplication? _app;

    public async Task InitializeAsync()
    {
        if (_hosts.Database is not null)
            _app = await _hosts.StartAsync("--Cloud:RequestsPerSecond=0", "--Cloud:Relay:PublicHost=127.0.0.1");
    }

    public async Task DisposeAsync() => await _hosts.DisposeAsync();

    [PostgresFact]
    public async Task AMatchKeepsTalkingWhileAnotherHostsClaimWaitsOnTheDatabase()
    {
        using var anna = await _hosts.SignedInAsync(_app!, "Anna");
        using var bob = await _hosts.SignedInAsync(_app!, "Bob");
        var running = await anna.Relay.CreateAllocationAsync(3);
        var joined = await bob.Relay.JoinAllocationAsync(await anna.Relay.GetJoinCodeAsync(running.AllocationId));
        using var host = new RelayClient();
        using var member = new RelayClient();
        var heard = new List<string>();
        host.DataReceived += (_, payload, _) => heard.Add(System.Text.Encoding.UTF8.GetString(payload));
        host.ConnectAsHost(running.HostEndpoint());
        await RelayPump.Until(() => host.State == RelayConnectionState.Started, host);
        member.ConnectAsMember(joined.MemberEndpoint());
        await RelayPump.Until(() => member.State == RelayConnectionState.Started, host, member);

        var waiting = await anna.Relay.CreateAllocationAsync(3);
        await using var locker = new NpgsqlConnection(_hosts.Database);
        await locker.OpenAsync();
        await using var hold = await locker.BeginTransactionAsync();
        await using (var lockRow = new NpgsqlCommand("SELECT 1 FROM relay_allocations WHERE id = @id FOR UPDATE", locker, hold))
        {
            lockRow.Parameters.AddWithValue("id", waiting.AllocationId.ToString());
            Assert.Equal(1, await lockRow.ExecuteScalarAsync());
        }
        using var second = new RelayClient();
        second.ConnectAsHost(waiting.HostEndpoint());
        await RelayPump.Until(() => ClaimIsWaiting(locker, hold), host, member, second);

        Assert.True(member.Send(0, "still here"u8, reliable: true));
        await RelayPump.Until(() => heard.Contains("still here"), host, member, second);
        Assert.Equal(RelayConnectionState.Started, host.State);
        Assert.NotEqual(RelayConnectionState.Started, second.State);

        await hold.RollbackAsync();
        await RelayPump.Until(() => second.State == RelayConnectionState.Started, host, member, second);
    }

    // Whether another session of this database waits for a lock (the only one held is this test's).
    private static bool ClaimIsWaiting(NpgsqlConnection locker, NpgsqlTransaction hold)
    {
        using var look = new NpgsqlCommand("SELECT COUNT(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'", locker, hold);
        return (long)look.ExecuteScalar()! > 0;
    }
}
