using Blackout.Engine;
using Blackout.Game.Network;
using Blackout.Game.Objects.Player;
using Blackout.Game.Records;
using Blackout.Game.Tests.Match;
using Blackout.Game.Tests.Movement.Scenario;
using Blackout.Net;
using Blackout.TestHarness;
using Blackout.TestHarness.Fuzz;
using System.Numerics;

namespace Blackout.Game.Tests.Hardening;

/// <summary>Runs inside one peer of a match: steering its player by script, or sending hostile packets to the server.</summary>
public static class HardeningPeer
{
    private static PacketFuzzer? _fuzzer;

    /// <summary>From now on this peer's own player reads <see cref="Steer"/> instead of the HUD; returns its object id.</summary>
    public static int ScriptLocalPlayer()
    {
        var player = PlayerBehavior.LocalPlayer!;
        var input = player.GameObject.AddComponent<ScriptedInput>();
        typeof(PlayerBehavior).GetProperty(nameof(PlayerBehavior.Input))!.SetValue(player, input);
        return player.ObjectId;
    }

    public static void Steer(float h, float v, float look)
    {
        ScriptedInput.NextMovement = new Vector2(h, v);
        ScriptedInput.NextLook = new Vector2(look, 0f);
    }

    /// <summary>Sends <paramref name="packets"/> hostile packets from this client; returns how many messages it has sent in all.</summary>
    public static long Fuzz(int packets, int seed)
    {
        var manager = NetworkManager.Instance!;
        _fuzzer ??= new PacketFuzzer(seed, [PacketFuzzer.KeyOf<AuthenticationBroadcast>(), PacketFuzzer.KeyOf<ResponseBroadcast>()], () => manager.TimeManager.Tick);
        _fuzzer.Aim(EngineObject.FindObjectsByType<NetworkObject>());
        for (var i = 0; i < packets; i++)
        {
            var (packet, channel) = _fuzzer.Next();
            manager.Transport!.SendToServer(packet, channel);
        }
        return _fuzzer.Messages;
    }

    /// <summary>This peer's errors since the last call; the log is emptied, so a long run does not grow it.</summary>
    public static string[] TakeErrors()
    {
        var errors = PeerAgent.Errors();
        PeerAgent.Log.Clear();
        return errors;
    }

    public static Vector3 PositionOf(int id) => MatchPeer.Player(id).Transform.Position;
}
