namespace Blackout.Cloud.Core;

/// <summary>The game's data folder, as the game itself resolves it, for the files this client keeps.</summary>
internal static class GameDataFolder
{
    /// <summary><c>BLACKOUT_DATA_DIR</c> when set, else Blackout in the user's local application data; read on each call.</summary>
    public static string Path
    {
        get
        {
            var data = Environment.GetEnvironmentVariable("BLACKOUT_DATA_DIR");
            return string.IsNullOrWhiteSpace(data)
                ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Blackout")
                : data;
        }
    }
}
