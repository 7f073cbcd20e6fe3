namespace Blackout.Game.Content;

/// <summary>Finds the game's asset folders.</summary>
public static class AssetPaths
{
    /// <summary>
    /// assets/<paramref name="folder"/> beside the program (where the executable's build copies the
    /// assets), else the first one found walking up from it (tests run from bin/).
    /// </summary>
    public static string Find(string folder)
    {
        var start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", folder);
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(start, "assets", folder);
    }
}
