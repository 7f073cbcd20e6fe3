using System.Numerics;
using Blackout.Benchmarks.Game.Movement;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// The game's own player walking and turning on a pure client at 200 ms round trip and 5% loss, sends spaced
/// as the game spaces them, then
/// standing: the largest correction, in centimetres on any axis, while walking and in the seconds after the input
/// stops; short when no correction was applied at all.
/// </summary>
internal static class CorrectionFigure
{
    public static Figure Measure()
    {
        using var peers = MovementBandwidthBenchmarks.Start();
        // Sends spaced as the game spaces them, so the owner learns of the server's state as late as a player does.
        foreach (var peer in peers.All)
            peer.Run(static () => MovementBenchPeer.Manager.TimeManager.SendInterval = Blackout.Game.Platform.NetworkSetup.GameSendInterval);
        var exchange = peers.Exchange;
        exchange.Latency = 0.1;
        exchange.Loss = 0.05;
        var client = peers.Clients[0];
        client.Run(static () => CorrectionProbe.Attach());
        client.Run(static () => MovementBenchPeer.SetWalking(true));
        peers.Step(90);
        client.Run(static () => { MovementBenchPeer.SetWalking(false); CorrectionProbe.Recording = true; });
        peers.Step(90);
        var largest = client.Run(static () => CorrectionProbe.Largest);
        var moving = client.Run(static () => CorrectionProbe.LargestMoving);
        var corrections = client.Run(static () => CorrectionProbe.Corrections);
        var cm = MathF.Max(largest.X, MathF.Max(largest.Y, largest.Z)) * 100f;
        var movingCm = MathF.Max(moving.X, MathF.Max(moving.Y, moving.Z)) * 100f;
        Console.WriteLine($"// correction after the input stops, cm: x {largest.X * 100:0.###} y {largest.Y * 100:0.###} z {largest.Z * 100:0.###}");
        Console.WriteLine($"// correction while walking and turning, cm: x {moving.X * 100:0.###} y {moving.Y * 100:0.###} z {moving.Z * 100:0.###}; ticks with a correction: {corrections}");
        // No correction at all means no reconcile ran, not a perfect prediction.
        var worst = corrections == 0 ? float.NaN : MathF.Max(cm, movingCm);
        return new Figure("correction_cm", worst, 1, AtMost: true);
    }
}
