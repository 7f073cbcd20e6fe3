/*
 * Parse reads the arguments from left to right into an immutable record, replacing it with a
 * changed copy for each option, so a repeated option keeps its last value. Options not given keep
 * the defaults on the properties. It stops at the first error and returns the message for Program
 * to print with the usage text; Program looks at the error before it looks at Help.
 */
using Blackout.Cloud.Core;
using Blackout.Engine.Localization;
using Blackout.Game.Content.Menu;

namespace Blackout;

/// <summary>Command-line options of the executable.</summary>
internal sealed record HostOptions
{
    /// <summary>
    /// Written by hand: defaults such as 1280x720 and the list of options are repeated from the
    /// properties and Parse, so change them together.
    /// </summary>
    public const string Usage = """
        Usage: Blackout [options]

          --headless           run without a window, 1/60 s per frame: as fast as possible, or 60 a
                               second once the services answer
          --frames N           quit after N frames
          --screenshot FILE    save the last frame as a PNG before quitting (needs a window)
          --scene NAME         start in the scene NAME (default: OfflineScene, the menu; also Demo,
                               UiDemo or a map name, which starts an offline match on that map)
          --services URL       the cloud services address (default: http://127.0.0.1:7700); when nothing
                               answers there, the game starts them in its own process on that address
                               (not in runs bounded by --frames)
          --offline-services   never start the services in this process
          --clear-prefs        delete every saved preference before the game starts
          --language CODE      save CODE (en, ru, es, fr, pt, tr) as the chosen language before the game starts
          --size WxH           the window's size in pixels (default: 1280x720)
          --open PANEL         open a menu panel once the menu is up: shop, rewards or settings
                               (for pictures of the menu; the tutorial still shows on a first run)
          --help               show this text
        """;

    public bool Headless { get; init; }
    /// <summary>
    /// Null means no limit. A value also keeps EmbeddedServices from starting the host in this
    /// process.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Not checked by Parse: GameHost compares it with the map names and registered scenes once
    /// those are registered, and exits with code 2 if it is neither.
    /// </summary>
    public string Scene { get; init; } = MenuSceneBuilder.SceneName;
    public Uri Services { get; init; } = ServicesEndpoint.Default;
    public bool OfflineServices { get; init; }
    public bool ClearPrefs { get; init; }
    /// <summary>
    /// Null leaves the saved language alone; a code is written to the preferences before they are
    /// loaded for the run.
    /// </summary>
    public string? Language { get; init; }
    public string? OpenPanel { get; init; }
    public (int Width, int Height) WindowSize { get; init; } = (1280, 720);
    public bool Help { get; init; }

    /// <summary>Reads the arguments; the error is set when they make no sense.</summary>
    public static (HostOptions Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop does not read it again as an option; call it at
            // most once per option. It gives null at the end of the list, which each caller turns
            // into its own error.
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
                    // TryParse also fails on null, so a missing value, "abc", 0 and -5 all end in
                    // the same message.
                    if (!int.TryParse(Value(), out var n) || n <= 0) return (o, "--frames needs a positive number.");
                    o = o with { Frames = n };
                    break;
                case "--screenshot":
                    if (Value() is not { Length: > 0 } file) return (o, "--screenshot needs a file name.");
                    o = o with { Screenshot = file };
                    break;
                case "--scene":
                    if (Value() is not { Length: > 0 } scene) return (o, "--scene needs a scene name.");
                    o = o with { Scene = scene };
                    break;
                case "--services":
                    // Relative addresses fail TryCreate; the scheme test then turns away absolute
                    // ones such as file: addresses.
                    if (!Uri.TryCreate(Value(), UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
                        return (o, "--services needs an http:// or https:// address.");
                    o = o with { Services = url };
                    break;
                case "--offline-services":
                    o = o with { OfflineServices = true };
                    break;
                case "--clear-prefs":
                    o = o with { ClearPrefs = true };
                    break;
                case "--language":
                    if (Value() is not { } code || !LocalizationSettings.Codes.Contains(code))
                        return (o, $"--language needs one of {string.Join(", ", LocalizationSettings.Codes)}.");
                    o = o with { Language = code };
                    break;
                case "--open":
                    if (Value() is not { } panel || !MenuPanels.Names.Contains(panel))
                        return (o, $"--open needs one of {string.Join(", ", MenuPanels.Names)}.");
                    o = o with { OpenPanel = panel };
                    break;
                case "--size":
                    // The list pattern wants exactly two pieces: "1920x1080" passes, while "1920",
                    // "1x2x3" and a missing value fail. The limits themselves are allowed, so
                    // 320x240 is the smallest size and 7680x4320 the largest.
                    if (Value()?.Split('x') is not [var w, var h] || !int.TryParse(w, out var width) || !int.TryParse(h, out var height)
                        || width is < 320 or > 7680 || height is < 240 or > 4320)
                        return (o, "--size needs WIDTHxHEIGHT, such as 1920x1080.");
                    o = o with { WindowSize = (width, height) };
                    break;
                // Reading goes on after this, so "--help --bogus" still reports the unknown
                // option.
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                default:
                    // Value was not called on this path, so args[i] is still the option itself.
                    return (o, $"Unknown option '{args[i]}'.");
            }
        }
        // Checked after the loop because the two options may come in either order.
        if (o.Headless && o.Screenshot is not null) return (o, "--screenshot needs a window; drop --headless.");
        return (o, null);
    }
}
