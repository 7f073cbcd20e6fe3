/*
 * Checks a batch of analytics events in full, then writes it to analytics_events, whose rows also
 * serve as the quota counter. StoreAsync builds its rows before the transaction opens, so a
 * malformed event is refused before any database work. Each row carries two times: one sent by the
 * client, and received, taken from the server's clock. Quota and retention go by received alone,
 * so a wrong client clock affects neither. DeleteExpired trims old rows and ReadAll maps them
 * back.
 */
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Microsoft.Extensions.Options;
using Blackout.Cloud.Server.Storage;

namespace Blackout.Cloud.Server.Analytics;

/// <summary>Stores batches of analytics events, the whole batch in one transaction or none of it, within each player's hourly quota.</summary>
public sealed class AnalyticsService(Database database, TimeProvider time, IOptions<CloudSettings> settings)
{
    public const int MaxBatch = 500;
    public const int MaxParamsLength = 4096;

    public Task<int> StoreAsync(string playerId, AnalyticsBatchRequest? request)
    {
        var events = Require.Present(Require.Present(request, "body").Events, "events");
        if (events.Count > MaxBatch)
            throw ServiceException.BadRequest($"'events' holds more than {MaxBatch} events.");
        var rows = new List<StoredAnalyticsEvent>(events.Count);
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i] ?? throw ServiceException.BadRequest($"'events[{i}]' is null.");
            var name = Require.Text(e.Name, $"events[{i}].name", 64);
            string? parameters = null;
            // Absent params and a JSON null both leave parameters null; an empty object is kept as
            // text.
            if (e.Params is { } p && p.ValueKind != System.Text.Json.JsonValueKind.Null)
            {
                if (p.ValueKind != System.Text.Json.JsonValueKind.Object)
                    throw ServiceException.BadRequest($"'events[{i}].params' must be a JSON object.");
                // Raw decodes each string and key first, so broken Unicode is a 400 here; the
                // length limit then counts the raw JSON text, whitespace included.
                parameters = JsonText.Raw(p, $"events[{i}].params");
                if (parameters.Length > MaxParamsLength)
                    throw ServiceException.BadRequest($"'events[{i}].params' is longer than {MaxParamsLength} characters.");
            }
            rows.Add(new StoredAnalyticsEvent(playerId, name, parameters, Require.Present(e.Time, $"events[{i}].time")));
        }

        // Read once, so the batch's rows share one received value and the quota window is measured
        // from that same instant.
        var received = time.GetUtcNow().ToUnixTimeMilliseconds();
        var quota = settings.Value.Analytics.EventsPerPlayerPerHour;
        return database.InTransactionAsync(async (c, t) =>
        {
            // A quota of zero or less turns the check off.
            if (quota > 0)
            {
                var lastHour = await c.ScalarAsync<long>("SELECT COUNT(*) FROM analytics_events WHERE player_id = $p AND received > $since", t,
                    ("$p", playerId), ("$since", received - (long)TimeSpan.FromHours(1).TotalMilliseconds));
                // The batch must fit as a whole: with a quota of 1000 and 990 events in the last
                // hour, 10 more are stored, while 11 are refused before the first insert.
                if (lastHour + rows.Count > quota)
                    throw new ServiceException(429, "analytics_quota", $"A player stores at most {quota} events an hour; keep the rest and send them later.")
                    {
                        RetryAfter = TimeSpan.FromMinutes(5),
                    };
            }
            foreach (var row in rows)
                await c.ExecuteAsync("INSERT INTO analytics_events (player_id, name, params, time, received) VALUES ($p, $n, $j, $t, $r)", t,
                    ("$p", row.PlayerId), ("$n", row.Name), ("$j", row.Params), ("$t", row.Time.ToUnixTimeMilliseconds()), ("$r", received));
            return rows.Count;
        });
    }

    /// <summary>Deletes events received longer ago than the retention.</summary>
    public int DeleteExpired()
    {
        var cutoff = time.GetUtcNow().AddDays(-settings.Value.Analytics.RetentionDays).ToUnixTimeMilliseconds();
        using var c = database.Open();
        return c.Execute("DELETE FROM analytics_events WHERE received < $cutoff", null, ("$cutoff", cutoff));
    }

    /// <summary>Stored events in arrival order (for tests and inspection).</summary>
    internal IReadOnlyList<StoredAnalyticsEvent> ReadAll()
    {
        using var c = database.Open();
        // Rows of one batch have equal received values, so only seq can tell their order.
        return c.Query("SELECT player_id, name, params, time FROM analytics_events ORDER BY seq",
            r => new StoredAnalyticsEvent(r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(3))));
    }
}
