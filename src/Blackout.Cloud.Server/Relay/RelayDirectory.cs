using System.Data.Common;
using System.Security.Cryptography;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Blackout.Cloud.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Relay;

/// <summary>
/// Relays and their allocations in a database that service hosts and relay processes share. A relay registers its
/// public address and heartbeats its load; an allocation goes to the live relay with the fewest live allocations,
/// and that relay reads it from here when its host first connects (it is "claimed"). A relay whose heartbeat stopped
/// for <see cref="RelaySettings.LiveWindowSeconds"/> is handed out no more, and joins to its allocations are refused
/// with 503. Heartbeats are stamped and judged by the database's clock, so the machines' clocks need not agree.
/// An allocation nobody claimed within the idle timeout counts as freed for every read, as a stale lobby does.
/// Only in use when <see cref="Enabled"/>: a host alone on SQLite keeps allocations in its own relay.
/// </summary>
public sealed class RelayDirectory(Database database, TimeProvider time, IOptions<CloudSettings> settings) : IAllocations
{
    // PostgreSQL only, like the directory itself.
    private const string DatabaseNowMs = "(EXTRACT(EPOCH FROM clock_timestamp()) * 1000)::BIGINT";
    private const string LiveRelay = "r.last_seen >= " + DatabaseNowMs + " - $window";
    private const string LiveAllocation = "a.freed IS NULL AND (a.claimed = 1 OR a.created >= $idle)";

    private RelaySettings Settings => settings.Value.Relay;

    private long LiveWindowMs => (long)(Settings.LiveWindowSeconds * 1000);

    private long IdleCutoff => Now - Settings.IdleTimeoutMs();

    public bool Enabled => database.IsShared;

    /// <summary>This process's relay, once it registered.</summary>
    public string RelayId { get; } = Ids.New();

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    // ---- service hosts ----------------------------------------------------------------------

    public Task<AllocationView> CreateAllocationAsync(string ownerId, int maxConnections)
    {
        Require.InRange(maxConnections, "maxConnections", 1, Settings.MaxConnectionsLimit);
        var id = Guid.NewGuid();
        var secret = RandomNumberGenerator.GetBytes(32);
        var hostKey = RandomNumberGenerator.GetBytes(32);
        var now = Now;
        return database.InTransactionAsync(async (c, t) =>
        {
            await Settings.ThrowIfOverQuotaAsync(() => c.ScalarAsync<long>(
                $"SELECT COUNT(*) FROM relay_allocations a JOIN relays r ON r.id = a.relay_id WHERE a.owner_id = $o AND {LiveAllocation} AND {LiveRelay}",
                t, ("$o", ownerId), ("$idle", IdleCutoff), ("$window", LiveWindowMs)));
            var relay = (await c.QueryAsync(
                $"""
                SELECT r.id, r.host, r.port FROM relays r WHERE {LiveRelay}
                ORDER BY (SELECT COUNT(*) FROM relay_allocations a WHERE a.relay_id = r.id AND {LiveAllocation}), r.load, r.id LIMIT 1
                """, r => (Id: r.GetString(0), Endpoint: new RelayEndpointView(r.GetString(1), r.GetInt32(2))), t, ("$idle", IdleCutoff), ("$window", LiveWindowMs)))
                .FirstOrDefault();
            if (relay.Id is null)
                throw new ServiceException(503, "no_relay", "No relay is running; try again later.") { RetryAfter = TimeSpan.FromSeconds(5) };
            await c.ExecuteAsync(
                "INSERT INTO relay_allocations (id, relay_id, owner_id, max_connections, secret, host_key, created, claimed) VALUES ($id, $r, $o, $m, $s, $k, $now, 0)",
                t, ("$id", id.ToString()), ("$r", relay.Id), ("$o", ownerId), ("$m", maxConnections), ("$s", secret), ("$k", hostKey), ("$now", now));
            return AllocationRules.CreatorView(id, relay.Endpoint, secret, hostKey);
        });
    }

    public Task<string> GetJoinCodeAsync(string callerId, string allocationId)
    {
        var id = Guid.TryParse(allocationId, out var parsed) ? parsed.ToString() : "";
        return database.InTransactionAsync(async (c, t) =>
        {
            var row = (await c.QueryAsync($"SELECT a.owner_id, a.join_code FROM relay_allocations a WHERE a.id = $id AND {LiveAllocation}",
                r => (Owner: r.GetString(0), Code: r.IsDBNull(1) ? null : r.GetString(1)), t, ("$id", id), ("$idle", IdleCutoff))).FirstOrDefault();
            if (row.Owner is null)
                throw AllocationRules.AllocationNotFound();
            AllocationRules.RequireOwner(row.Owner, callerId);
            if (row.Code is not null)
                return row.Code;
            string code;
            do
                code = JoinCodes.New();
            while (await c.ScalarAsync<long>("SELECT COUNT(*) FROM relay_allocations WHERE join_code = $c", t, ("$c", code)) > 0);
            await c.ExecuteAsync("UPDATE relay_allocations SET join_code = $c WHERE id = $id", t, ("$c", code), ("$id", id));
            return code;
        });
    }

    public async Task<JoinAllocationView> JoinAsync(string? joinCode)
    {
        var code = JoinCodes.Normalize(Require.Text(joinCode, "joinCode", 32, allowEmpty: true));
        await using var c = await database.OpenAsync();
        var row = (await c.QueryAsync(
            $"""
            SELECT a.id, a.secret, r.host, r.port, {LiveRelay} FROM relay_allocations a LEFT JOIN relays r ON r.id = a.relay_id
            WHERE a.join_code = $c AND {LiveAllocation}
            """,
            r => (Id: r.GetString(0), Secret: (byte[])r[1], Host: r.IsDBNull(2) ? null : r.GetString(2), Port: r.IsDBNull(3) ? 0 : r.GetInt32(3), Live: !r.IsDBNull(4) && r.GetBoolean(4)),
            null, ("$c", code), ("$idle", IdleCutoff), ("$window", LiveWindowMs))).FirstOrDefault();
        if (row.Id is null)
            throw AllocationRules.JoinCodeNotFound();
        if (row.Host is null || !row.Live)
            throw new ServiceException(503, "relay_unavailable", "The relay of this allocation is not running.");
        return AllocationRules.MemberView(row.Id, new RelayEndpointView(row.Host, row.Port), row.Secret);
    }

    public async Task<bool> WasRecentlyFreedAsync(string? joinCode)
    {
        await using var c = await database.OpenAsync();
        return await c.ScalarAsync<long>(
            "SELECT COUNT(*) FROM relay_allocations WHERE join_code = $c AND (freed >= $since OR (freed IS NULL AND claimed = 0 AND created < $idle AND created >= $since - $span))",
            null, ("$c", JoinCodes.Normalize(joinCode ?? "")), ("$since", Now - AllocationRules.FreedCodeMemoryMs), ("$idle", IdleCutoff), ("$span", Settings.IdleTimeoutMs())) > 0;
    }

    /// <summary>Forgets allocations freed long enough ago that their codes are no longer polled, and relays gone for an hour.</summary>
    public void Prune()
    {
        if (!Enabled)
            return;
        using var c = database.Open();
        c.Execute("DELETE FROM relay_allocations WHERE freed < $cutoff OR (freed IS NULL AND claimed = 0 AND created < $cutoff - $idle)", null,
            ("$cutoff", Now - AllocationRules.FreedCodeMemoryMs), ("$idle", Settings.IdleTimeoutMs()));
        c.Execute($"DELETE FROM relays r WHERE NOT ({LiveRelay})", null, ("$window", 3_600_000L));
    }

    // ---- the relay in this process ----------------------------------------------------------

    /// <summary>Registers this process's relay, or refreshes its heartbeat and load.</summary>
    public void Heartbeat(string host, int port, int load)
    {
        using var c = database.Open();
        c.Execute(
            $"""
            INSERT INTO relays (id, host, port, load, last_seen) VALUES ($id, $h, $p, $l, {DatabaseNowMs})
            ON CONFLICT (id) DO UPDATE SET host = excluded.host, port = excluded.port, load = excluded.load, last_seen = excluded.last_seen
            """, null, ("$id", RelayId), ("$h", host), ("$p", port), ("$l", load));
    }

    /// <summary>Takes the relay out of the directory and frees its allocations, so joins to them are refused at once.</summary>
    public void Unregister() => database.InTransaction((c, t) =>
    {
        c.Execute("UPDATE relay_allocations SET freed = $now WHERE relay_id = $r AND freed IS NULL", t, ("$now", Now), ("$r", RelayId));
        return c.Execute("DELETE FROM relays WHERE id = $r", t, ("$r", RelayId));
    });

    /// <summary>A live allocation of this relay, which its host or a member is connecting to; null when there is none.</summary>
    internal Task<RelayAllocation?> ClaimAsync(Guid allocationId) => database.InTransactionAsync(async (c, t) =>
    {
        var found = (await c.QueryAsync(
            $"SELECT a.owner_id, a.max_connections, a.secret, a.host_key, a.join_code FROM relay_allocations a WHERE a.id = $id AND a.relay_id = $r AND {LiveAllocation}",
            r => new RelayAllocation(allocationId, r.GetString(0), r.GetInt32(1), (byte[])r[2], (byte[])r[3], Now) { JoinCode = r.IsDBNull(4) ? null : r.GetString(4) },
            t, ("$id", allocationId.ToString()), ("$r", RelayId), ("$idle", IdleCutoff))).FirstOrDefault();
        if (found is not null)
            await c.ExecuteAsync("UPDATE relay_allocations SET claimed = 1 WHERE id = $id", t, ("$id", allocationId.ToString()));
        return found;
    });

    /// <summary>Marks an allocation freed as of <paramref name="freedMs"/>, when the relay let it go, however late the write.</summary>
    internal void Freed(Guid allocationId, long freedMs)
    {
        using var c = database.Open();
        c.Execute("UPDATE relay_allocations SET freed = $at WHERE id = $id AND freed IS NULL", null, ("$at", freedMs), ("$id", allocationId.ToString()));
    }

    internal int LiveAllocations()
    {
        using var c = database.Open();
        return (int)c.Scalar<long>($"SELECT COUNT(*) FROM relay_allocations a WHERE a.relay_id = $r AND {LiveAllocation}", null, ("$r", RelayId), ("$idle", IdleCutoff));
    }
}
