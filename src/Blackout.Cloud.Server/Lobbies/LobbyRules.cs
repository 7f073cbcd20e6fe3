/*
 * Validates lobby input before LobbyService opens a transaction, and returns normalized copies
 * instead of the request's own objects. Player runs its entries through Data, so lobby data and
 * player data obey the same limits. A failed check throws, so callers never receive a partial
 * result.
 */
using Blackout.Cloud.Server.Api;

namespace Blackout.Cloud.Server.Lobbies;

/// <summary>Limits and checks of lobby input; everything refused here is a 400.</summary>
internal static class LobbyRules
{
    public const string Public = "public";
    public const string Member = "member";
    /// <summary>
    /// Also bounds a query filter's value, at four times this: 256 characters.
    /// </summary>
    public const int MaxNameLength = 64;
    public const int MaxEntries = 20;
    public const int MaxKeyLength = 64;
    public const int MaxValueLength = 2048;
    public const int MaxQueryCount = 100;

    /// <summary>Checks entries to store; null entries are kept only when <paramref name="allowDeletes"/>.</summary>
    public static Dictionary<string, DataEntry?> Data(Dictionary<string, DataEntry?>? data, string field, bool allowDeletes)
    {
        var result = new Dictionary<string, DataEntry?>(StringComparer.Ordinal);
        if (data is null)
            return result;
        // Deletions count too. This limits one request only: 15 stored entries plus 10 new keys
        // pass here, and UpdateAsync refuses the merged 25.
        if (data.Count > MaxEntries)
            throw ServiceException.BadRequest($"'{field}' has more than {MaxEntries} entries.");
        foreach (var (key, entry) in data)
        {
            if (key.Length is 0 or > MaxKeyLength)
                throw ServiceException.BadRequest($"'{field}' has a key that is empty or longer than {MaxKeyLength} characters.");
            // Covers both a null entry and an entry with a null value; an empty string is a value
            // and is stored.
            if (entry?.Value is null)
            {
                if (!allowDeletes)
                    throw ServiceException.BadRequest($"'{field}.{key}.value' is required.");
                result[key] = null;
                continue;
            }
            if (entry.Value.Length > MaxValueLength)
                throw ServiceException.BadRequest($"'{field}.{key}.value' is longer than {MaxValueLength} characters.");
            // Omitted visibility means public, so private values must say "member" explicitly, in
            // lower case.
            var visibility = entry.Visibility ?? Public;
            if (visibility is not (Public or Member))
                throw ServiceException.BadRequest($"'{field}.{key}.visibility' must be \"public\" or \"member\".");
            result[key] = new DataEntry(entry.Value, visibility);
        }
        return result;
    }

    /// <summary>The caller's own player record: its id, when given, must be the signed-in player.</summary>
    public static PlayerView Player(PlayerInput? player, string callerId)
    {
        if (player is null)
            throw ServiceException.BadRequest("'player' is required.");
        if (player.Id is not null && player.Id != callerId)
            throw ServiceException.Forbidden("player_mismatch", "'player.id' must be the signed-in player.");
        var data = Data(player.Data, "player.data", allowDeletes: false);
        // Data ran without deletes, so no entry is null here.
        return new PlayerView(callerId, data.ToDictionary(e => e.Key, e => e.Value!));
    }
}
