using System.Diagnostics;

namespace Blackout.Cloud.Tests.Support;

/// <summary>
/// Makes a file or folder read-only for this user until disposed. Root passes over permission bits, so under root
/// the path is made immutable (chattr +i), which holds even for root; otherwise its write bits are taken away.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ReadOnly : IDisposable
{
    private readonly string _path;
    private readonly UnixFileMode _mode;

    public ReadOnly(string path)
    {
        _path = path;
        _mode = File.GetUnixFileMode(path);
        if (IsRoot)
            Run("+i");
        else
            File.SetUnixFileMode(path, _mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
    }

    private static bool IsRoot => Environment.UserName == "root";

    public void Dispose()
    {
        if (IsRoot)
            Run("-i");
        else
            File.SetUnixFileMode(_path, _mode);
    }

    private void Run(string flag)
    {
        using var process = Process.Start(new ProcessStartInfo("chattr", [flag, _path]) { RedirectStandardError = true })!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"chattr {flag} {_path}: {error}");
    }
}
