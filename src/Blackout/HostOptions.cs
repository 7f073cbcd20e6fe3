namespace Blackout;

/// <summary>Command-line options of the executable.</summary>
internal sealed record HostOptions
{
    public const string Usage = """
        Usage: Blackout [options]

          --headless           run without a window, as fast as possible, 1/60 s per frame
          --frames N           quit after N frames
          --screenshot FILE    save the last frame as a PNG before quitting (needs a window)
          --scene NAME         start in the scene NAME (default: Demo)
          --help               show this text
        """;

    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string Scene { get; init; } = "Demo";
    public bool Help { get; init; }

    /// <summary>Reads the arguments; the error is set when they make no sense.</summary>
    public static (HostOptions Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string? Value() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--frames":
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
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                default:
                    return (o, $"Unknown option '{args[i]}'.");
            }
        }
        if (o.Headless && o.Screenshot is not null) return (o, "--screenshot needs a window; drop --headless.");
        return (o, null);
    }
}
