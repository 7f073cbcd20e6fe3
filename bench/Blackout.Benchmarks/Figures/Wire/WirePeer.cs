/*
 * Plays one side of a match without a person, in a single loop that steps the game and moves
 * through numbered stages: 0 waits for sign-in, 1 for the lobby, 2 for all players, 3 obeys
 * commands. A background thread reads standard input into a queue that the loop empties between
 * frames, so game state is touched by the loop's thread alone in this class. The words printed
 * here are what WireFigure waits for, so a change to one needs the same change there.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Game.Content;
using Blackout.Game.Content.Menu;
using Blackout.Game.Lobby;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Bot;
using Blackout.Game.Tutorial;
using Blackout.Net;
using Blackout.TestHarness;

namespace Blackout.Benchmarks.Figures.Wire;

/// <summary>
/// One copy of the game in a process of its own for <see cref="WireFigure"/>: the menu against the services host,
/// the host creating a lobby for four and starting the match once the member is in, the member joining it.
/// Frames run at 60 per second of real time, as the network does. The figure steers it on standard input
/// (<c>walk</c>, <c>stand</c>, <c>poses</c>, <c>quit</c>) and reads its lines on standard output.
/// </summary>
internal static class WirePeer
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Returns 0 after a quit without logged errors, 3 when there were errors, and 4 when no match
    /// came about in time.
    /// </summary>
    public static int Run(string role, Uri services, string name)
    {
        var host = role == "host";
        PeerAgent.Boot(name);
        Blackout.Engine.Input.Input.State.MousePresent = false;
        Prefs.SetString(AuthenticateUI.PlayerNameKey, name);
        Prefs.SetInt(TutorialAnimator.TutorialKey, 1);
        GameContent.Register();
        LobbyManager.ServicesAddress = services;
        PeerAgent.Runtime.Scenes.LoadSceneNow(MenuSceneBuilder.SceneName);

        var commands = new BlockingCollection<string>();
        new Thread(() =>
        {
            while (Console.ReadLine() is { } line) commands.Add(line.Trim());
            // The end of input counts as a quit, so a peer whose parent has gone does not run on
            // once it is in the match; before that the 90-second limit ends it.
            commands.Add("quit");
        }) { IsBackground = true }.Start();

        var clock = Stopwatch.StartNew();
        long frames = 0;
        var input = new ScriptedInput();
        var stage = 0;
        var hosting = false;
        while (true)
        {
            // Frame n is due at n/60 seconds: at 0.5 s, 30 frames may have run and the 31st waits.
            // After a stall the loop steps without sleeping until it has caught up.
            if (clock.Elapsed.TotalSeconds * 60 <= frames)
            {
                Thread.Sleep(1);
                continue;
            }
            PeerAgent.Step(Frame);
            frames++;
            input.Advance(Frame);
            if (clock.Elapsed > TimeSpan.FromSeconds(90) && stage < 3) return Fail("no match within 90 s: stage " + stage);
            var lobby = LobbyManager.Instance;
            // Stands outside the stages because the server's start is not tied to one; the flag
            // keeps it to one line. The figure starts the member only after reading it.
            if (host && !hosting && NetworkManager.Instance is { IsServerStarted: true })
            {
                hosting = true;
                Console.WriteLine("hosting");
            }
            switch (stage)
            {
                case 0 when lobby is { IsAuthenticated: true }:
                    // The task is not awaited, as the loop must keep stepping frames; stage 1 sees
                    // the outcome in JoinedLobby.
                    _ = host ? lobby.CreateLobby("wire", 4, false) : Task.CompletedTask;
                    stage = 1;
                    break;
                // Tries again every 60 frames, about once a second, until a lobby is joined.
                case 1 when !host && lobby!.JoinedLobby is null && frames % 60 == 0:
                    _ = lobby.QuickJoinLobby();
                    break;
                // Being listed in the lobby is not enough: both peers must also be authenticated
                // network clients. If StartGame returns false the stage stays, and the next frame
                // tries again.
                case 1 when host && lobby!.JoinedLobby?.Players.Count == 2 && NetworkManager.Instance?.ServerManager.Clients.Values.Count(c => c.IsAuthenticated) == 2:
                    if (lobby.StartGame()) stage = 2;
                    break;
                case 1 when !host && lobby!.JoinedLobby is not null:
                    stage = 2;
                    break;
                // Four are the two peers and the two bots.
                case 2 when PlayerBehavior.Players.Count == 4 && PlayerBehavior.LocalPlayer is { } local:
                    // Input must be in place before "ready" is printed, since the figure answers
                    // that with "walk".
                    typeof(PlayerBehavior).GetProperty(nameof(PlayerBehavior.Input))!.SetValue(local, input);
                    Console.WriteLine("ready");
                    stage = 3;
                    break;
            }
            // Commands that come before stage 3 stay queued until then. Unknown ones are dropped.
            while (stage == 3 && commands.TryTake(out var command))
            {
                switch (command)
                {
                    case "walk":
                        input.Walking = true;
                        break;
                    case "stand":
                        input.Walking = false;
                        break;
                    case "poses":
                        Console.WriteLine("poses " + Poses());
                        break;
                    case "received":
                        // The order of these three numbers is the one WireFigure's Take parses.
                        var (poses, records, state) = NetworkManager.Instance!.ClientManager.Received;
                        Console.WriteLine($"received {poses} {records} {state}");
                        break;
                    case "quit":
                        var errors = PeerAgent.Errors();
                        // Goes to standard error, which the figure collects and prints when the
                        // exit code is not 0.
                        foreach (var e in errors) Console.Error.WriteLine("error: " + e);
                        Console.WriteLine("errors " + errors.Length);
                        return errors.Length == 0 ? 0 : 3;
                }
            }
        }
    }

    /// <summary>
    /// Writes the reason and the last 30 log entries to standard error.
    /// </summary>
    private static int Fail(string why)
    {
        Console.Error.WriteLine(why);
        foreach (var e in PeerAgent.Log.Entries.TakeLast(30)) Console.Error.WriteLine(e.Level + " " + e.Message);
        return 4;
    }

    // Object id and position of the two players (not the bots, which go on walking), in millimetres.
    private static string Poses() => string.Join(' ', PlayerBehavior.Players.Where(p => p.GetComponent<PlayerBot>() is null).OrderBy(p => p.ObjectId).Select(p =>
    {
        // An object 7 at (1.25, 0, -3.5) becomes "7:1250:0:-3500". The invariant culture matches
        // the parsing in LargestGap.
        var at = p.Transform.Position * 1000f;
        return string.Create(CultureInfo.InvariantCulture, $"{p.ObjectId}:{at.X:0}:{at.Y:0}:{at.Z:0}");
    }));
}
