using System.Text.Json;
using Blackout.Engine;
using Blackout.Engine.Services;

namespace Blackout.Game.Data;

/// <summary>
/// The rewards this device still owes the player, oldest first, in the saved preferences. Every change
/// is saved at once: a reward earned just before the game stops is still paid after the next start.
/// </summary>
public static class PendingGrants
{
    public const string Key = "PendingGrants";

    /// <summary>The grants in the order they were earned.</summary>
    public static IReadOnlyList<PendingGrant> All
    {
        get
        {
            var text = Prefs.GetString(Key, "");
            if (text.Length == 0) return [];
            try
            {
                return JsonSerializer.Deserialize<List<PendingGrant>>(text) ?? [];
            }
            catch (JsonException e)
            {
                Debug.LogError($"Unreadable {Key}, its rewards cannot be paid: {e.Message}");
                return [];
            }
        }
    }

    /// <summary>The currency still owed, added to the last balance the economy answered.</summary>
    public static long CurrencyTotal => All.Where(g => !g.IsItem).Sum(g => (long)g.Amount);

    public static void Add(PendingGrant grant) => Write([.. All, grant]);

    /// <summary>Forgets a grant the economy accepted or refused for good.</summary>
    public static void Remove(string id) => Write([.. All.Where(g => g.Id != id)]);

    private static void Write(List<PendingGrant> grants)
    {
        if (grants.Count == 0) Prefs.DeleteKey(Key);
        else Prefs.SetString(Key, JsonSerializer.Serialize(grants));
        Prefs.Save();
    }
}
