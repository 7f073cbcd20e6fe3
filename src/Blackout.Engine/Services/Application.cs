using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Blackout.Engine.Platform;

namespace Blackout.Engine.Services;

/// <summary>The application as the game sees it: links, quitting, the system language, frame rate and data folder.</summary>
public static class Application
{
    /// <summary>Environment variable that moves the whole data folder (saved preferences included).</summary>
    public const string DataDirVariable = "BLACKOUT_DATA_DIR";

    /// <summary>Starts a process; replaced by tests so that no browser opens.</summary>
    internal static Func<ProcessStartInfo, bool> StartProcess = static info =>
    {
        using var process = Process.Start(info);
        return process is not null;
    };

    /// <summary>The operating system.</summary>
    public static RuntimePlatform Platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.Windows
        : OperatingSystem.IsMacOS() ? RuntimePlatform.MacOS
        : OperatingSystem.IsLinux() ? RuntimePlatform.Linux
        : RuntimePlatform.Other;

    /// <summary>Always false: the game runs on desktops.</summary>
    public static bool IsMobilePlatform => false;

    /// <summary>Description of the OS, for logs.</summary>
    public static string OperatingSystemDescription => RuntimeInformation.OSDescription;

    /// <summary>
    /// The folder for the user's saved data: <c>BLACKOUT_DATA_DIR</c> when set, otherwise
    /// <c>Blackout</c> in the user's local application data folder.
    /// </summary>
    public static string PersistentDataPath
    {
        get
        {
            var overridden = Environment.GetEnvironmentVariable(DataDirVariable);
            if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            // No home folder (a bare service account): keep the data beside the program.
            if (string.IsNullOrEmpty(local)) local = AppContext.BaseDirectory;
            return Path.Combine(local, "Blackout");
        }
    }

    /// <summary>Frames per second the host loop aims for; the same setting as <see cref="Screen.TargetFrameRate"/>.</summary>
    public static int TargetFrameRate
    {
        get => Screen.Current.TargetFrameRate;
        set => Screen.Current.TargetFrameRate = value;
    }

    /// <summary>The two-letter ISO code of the user's interface language, lower case, or "" when unknown.</summary>
    public static string SystemLanguageCode
    {
        get
        {
            var culture = CultureInfo.CurrentUICulture;
            if (!culture.Equals(CultureInfo.InvariantCulture)) return culture.TwoLetterISOLanguageName.ToLowerInvariant();
            // An invariant culture (no ICU, or globalization off) still leaves the locale variables.
            foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
            {
                var code = CodeFromLocaleVariable(Environment.GetEnvironmentVariable(name));
                if (code.Length > 0) return code;
            }
            return "";
        }
    }

    /// <summary>The user's interface language.</summary>
    public static SystemLanguage SystemLanguage => LanguageFromCode(SystemLanguageCode);

    /// <summary>
    /// Opens an http or https link in the desktop's browser. Other schemes (files, programs, custom
    /// protocols) are refused with a warning, since the link may come from outside the game.
    /// Returns whether the opener was started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        var info = CreateOpener(url, Platform);
        if (info is null)
        {
            Debug.LogWarning($"Refused to open '{url}': only http and https links are opened.");
            return false;
        }
        try
        {
            return StartProcess(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"Could not open '{url}': {e.Message}");
            return false;
        }
    }

    /// <summary>Runs every behaviour's OnApplicationQuit, saves the preferences and ends the host loop after this frame.</summary>
    public static void Quit()
    {
        EngineRuntime.Current.Quit();
        Prefs.SaveIfOpen();
    }

    /// <summary>The process that opens a link, with the link as its own argument (never through a shell); null when refused.</summary>
    internal static ProcessStartInfo? CreateOpener(string? url, RuntimePlatform platform)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        var link = uri.AbsoluteUri;

        ProcessStartInfo info;
        switch (platform)
        {
            case RuntimePlatform.Windows:
                // The shell's own association for http(s); the link cannot reach a command line.
                info = new ProcessStartInfo(link) { UseShellExecute = true };
                return info;
            case RuntimePlatform.MacOS:
                info = new ProcessStartInfo("open") { UseShellExecute = false };
                break;
            default:
                info = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
                break;
        }
        info.ArgumentList.Add(link);
        return info;
    }

    internal static string CodeFromLocaleVariable(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var end = value.IndexOfAny(['_', '.', '@', '-', ':']);
        var code = (end < 0 ? value : value[..end]).ToLowerInvariant();
        return code is "c" or "posix" || code.Length is < 2 or > 3 ? "" : code;
    }

    internal static SystemLanguage LanguageFromCode(string code) => code switch
    {
        "en" => SystemLanguage.English,
        "ru" => SystemLanguage.Russian,
        "es" => SystemLanguage.Spanish,
        "fr" => SystemLanguage.French,
        "pt" => SystemLanguage.Portuguese,
        "tr" => SystemLanguage.Turkish,
        "de" => SystemLanguage.German,
        "it" => SystemLanguage.Italian,
        "pl" => SystemLanguage.Polish,
        "uk" => SystemLanguage.Ukrainian,
        "zh" => SystemLanguage.Chinese,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        _ => SystemLanguage.Unknown,
    };
}
