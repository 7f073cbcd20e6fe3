/*
 * Dispatches on the first argument and runs the chosen command to completion, blocking on
 * asynchronous ones. Measured figures are printed one per row, while wire-peer and load hand their
 * own exit code back through exitCode.
 */
namespace Blackout.Benchmarks.Figures;

/// <summary>The command line of the figure runs: <c>figure NAME</c> prints that row, <c>matches [MOST]</c> counts offline matches one process keeps at 30 Hz, <c>load ...</c> is a load generator child, <c>echo PORT BODYFILE</c> the route echo.</summary>
internal static class FigureCommand
{
    /// <summary>
    /// Returns false when the word is unknown or a guarded command has the wrong argument count, so
    /// "figure" alone is not handled. The array must not be empty, as args[0] is read unchecked.
    /// </summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        switch (args[0])
        {
            // A figure that falls short still leaves exitCode at 0; only its printed row says so.
            case "figure" when args.Length == 2:
                foreach (var figure in Measure(args[1])) Console.WriteLine(figure);
                return true;
            case "matches":
                var most = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 64;
                Console.WriteLine($"// offline matches keeping 30 Hz in one process: {Game.OfflineMatches.Run(most)}");
                return true;
            case "wire-peer" when args.Length == 4:
                exitCode = Wire.WirePeer.Run(args[1], new Uri(args[2]), args[3]);
                return true;
            case "echo" when args.Length == 3:
                RouteEcho.RunAsync(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), args[2]).GetAwaiter().GetResult();
                return true;
            case "load":
                exitCode = LoadGenerator.Run(args[1..]).GetAwaiter().GetResult();
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// An unknown name throws instead of making TryRun return false.
    /// </summary>
    private static IEnumerable<Figure> Measure(string name) => name switch
    {
        "down" => DownTrafficFigure.Measure(),
        "wire" => Wire.WireFigure.Measure(),
        "correction" => [CorrectionFigure.Measure()],
        "relay" => [RelayFigure.Measure()],
        "lobby" => [LobbyFigure.MeasureAsync().GetAwaiter().GetResult()],
        "pollers" => [PollersFigure.MeasureAsync().GetAwaiter().GetResult()],
        _ => throw new ArgumentException($"No figure named {name}."),
    };
}
