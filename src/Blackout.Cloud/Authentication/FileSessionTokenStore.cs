using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Core;

namespace Blackout.Cloud.Authentication;

/// <summary>One small file per profile in a directory (by default "sessions" in the game's data folder). Written atomically.</summary>
public sealed class FileSessionTokenStore(string directory) : ISessionTokenStore
{
    /// <summary>"sessions" in the game's data folder, so copies of the game with data folders of their own keep separate players.</summary>
    public static string DefaultDirectory => Path.Combine(GameDataFolder.Path, "sessions");

    /// <summary>A store in <see cref="DefaultDirectory"/>.</summary>
    public FileSessionTokenStore() : this(DefaultDirectory)
    {
    }

    /// <inheritdoc />
    public string? Load(string profile)
    {
        var path = PathOf(profile);
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }

    /// <inheritdoc />
    public void Save(string profile, string sessionToken)
    {
        Directory.CreateDirectory(directory);
        var path = PathOf(profile);
        var temp = path + ".tmp";
        File.WriteAllText(temp, sessionToken);
        File.Move(temp, path, overwrite: true);
    }

    // Profile names are free text (any script); the file name is a hash of it.
    private string PathOf(string profile) =>
        Path.Combine(directory, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(profile)))[..32] + ".token");
}
