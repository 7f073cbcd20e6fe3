namespace Blackout.Benchmarks.Cloud;

/// <summary>The create-lobby body of a lobby shaped like the game's: a host with a skin, the map and mode, a member-only join code.</summary>
internal static class BenchLobby
{
    public static object CreateBody(string name, int maxPlayers, string hostId) => new
    {
        name,
        maxPlayers,
        isPrivate = false,
        player = new { id = hostId, data = new Dictionary<string, object> { ["skin"] = new { value = "Doctor", visibility = "public" } } },
        data = new Dictionary<string, object>
        {
            ["map"] = new { value = "harbour", visibility = "public" },
            ["mode"] = new { value = "survival", visibility = "public" },
            ["relayJoinCode"] = new { value = "ABC234", visibility = "member" },
        },
    };
}
