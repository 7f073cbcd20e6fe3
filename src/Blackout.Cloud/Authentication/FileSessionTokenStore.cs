using System.Security.Cryptography;
using System.Text;

namespace Blackout.Cloud.Authentication;

/// <summary>One small file per profile in a directory (by default under the user's local application data). Written atomically.</summary>
public sealed class FileSessionTokenStore(string directory) : ISessionTokenStore
{
    public static string DefaultDirectory { get; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Blackout", "sessions");

    public FileSessionTokenStore() : this(DefaultDirectory)
    {
    }

    public string? Load(string profile)
    {
        var path = PathOf(profile);
        return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
    }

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
