using System.Globalization;
using Blackout.Cloud.Server.Auth;
using Blackout.Cloud.Server.Lobbies;
using Npgsql;

namespace Blackout.Cloud.Server.Storage;

/// <summary>
/// On a shared database, the other hosts' change notices (sent by triggers as each change commits) drop what this
/// host keeps in memory: a changed lobby's copy, a revoked session's tokens, the signing keys after one was added.
/// While the listening connection is down this host keeps no lobby copy; on every (re)connect it reloads the
/// revocations and keys it may have missed. The connection is probed when it stays quiet, so a dead one is seen.
/// </summary>
internal sealed class SharedChanges(Database database, LobbyService lobbies, AccessTokens tokens, ILogger<SharedChanges> logger) : BackgroundService
{
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(2);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!database.IsShared)
            return;
        var pause = TimeSpan.FromMilliseconds(50);
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = await database.OpenListenerAsync(stoppingToken);
                connection.Notification += OnNotification;
                await using (var listen = new NpgsqlCommand("LISTEN blackout_lobbies; LISTEN blackout_revoked; LISTEN blackout_keys", connection))
                    await listen.ExecuteNonQueryAsync(stoppingToken);
                await tokens.ReloadKeysAsync(rateLimited: false);
                await tokens.ReloadRevocationsAsync();
                lobbies.NoticesRunning(true);
                pause = TimeSpan.FromMilliseconds(50);
                while (true)
                {
                    if (await connection.WaitAsync(Quiet, stoppingToken))
                        continue;
                    await using var probe = new NpgsqlCommand("SELECT 1", connection);
                    await probe.ExecuteScalarAsync(stoppingToken);
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                lobbies.NoticesRunning(false);
                logger.LogWarning(e, "The database's change notices stopped; lobbies are read from the database until they run again");
                try
                {
                    await Task.Delay(pause, stoppingToken);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                pause = pause * 2 < LongestPause ? pause * 2 : LongestPause;
            }
        }
        lobbies.NoticesRunning(false);
    }

    private void OnNotification(object sender, NpgsqlNotificationEventArgs notice)
    {
        switch (notice.Channel)
        {
            case "blackout_lobbies":
                lobbies.ChangedElsewhere(notice.Payload);
                break;
            case "blackout_revoked":
                var parts = notice.Payload.Split(' ');
                if (parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var until))
                    tokens.Revoked(AccessTokens.SessionRef(Convert.FromHexString(parts[0])), until);
                break;
            case "blackout_keys":
                _ = ReloadKeysAsync();
                break;
        }
    }

    private async Task ReloadKeysAsync()
    {
        try
        {
            await tokens.ReloadKeysAsync(rateLimited: false);
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "Reading the signing keys after a change failed; the next token naming a new key reads them again");
        }
    }
}
