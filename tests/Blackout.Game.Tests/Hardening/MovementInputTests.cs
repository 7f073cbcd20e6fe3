using Blackout.Engine.Physics;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Game.Records;
using Blackout.Game.Tests.Maniac;
using Blackout.Game.Tests.Match;
using Blackout.TestHarness;
using System.Numerics;

namespace Blackout.Game.Tests.Hardening;

// An offline match on the Lair map with the maniac hunting and one pure client whose device has been
// tampered with: its player's input yields values no joystick or drag can make. Phase by phase, the
// server's copy of that player must stay finite, on the map and no faster than full deflection, a body
// thrown out of the map comes back, and no peer logs an error at any point.
public sealed class MovementInputTests : MatchFixture
{
    public static TheoryData<string, float, float, float> HostileInputs => new()
    {
        { "NaN joystick", float.NaN, 0f, 0f },
        { "infinite joystick", float.PositiveInfinity, float.NegativeInfinity, 0f },
        { "NaN look", 0f, 1f, float.NaN },
        { "huge joystick", 1e30f, 0f, 0f },
        { "huge look", 0f, 0f, 1e30f },
        { "joystick of length 20", 20f, 0f, 0f },
        { "negative huge look and stick", -20f, -20f, -1e38f },
    };

    private (Vector3 Position, float Speed, float Yaw) OnServer(int id) => Host.Run(() =>
    {
        var player = MatchPeer.Player(id);
        var v = player.GetComponent<Rigidbody>()!.Velocity;
        return (player.Transform.Position, new Vector2(v.X, v.Z).Length(), player.Transform.LocalEulerAngles.Y);
    });

    // Every peer's errors so far, each under the peer's name.
    private string[] PeerErrors() => [.. Peers.All.SelectMany(p => p.Run(static () => PeerAgent.Errors()).Select(e => $"{p.Name} logged {e}"))];

    [Fact]
    public void Tampered_input_never_carries_the_body_off_the_map_or_past_full_speed()
    {
        Start(ManiacPeer.Map, clients: 1, holdBots: true);
        var client = Peers.Clients[0];
        var id = client.Run(HardeningPeer.ScriptLocalPlayer);

        foreach (var (name, h, v, look) in HostileInputs.Select(row => ((string)row[0], (float)row[1], (float)row[2], (float)row[3])))
        {
            client.Run(() => HardeningPeer.Steer(h, v, look));
            var fastest = 0f;
            for (var frame = 0; frame < 30; frame++)
            {
                Peers.Step();
                var state = OnServer(id);
                Assert.True(PlayerMovement.IsOnMap(state.Position) && float.IsFinite(state.Yaw), $"{name}: server has the player at {state.Position}, yaw {state.Yaw}");
                fastest = MathF.Max(fastest, state.Speed);
            }
            Assert.True(fastest <= 2.01f, $"{name}: the player ran at {fastest} m/s");
            var errors = PeerErrors();
            Assert.True(errors.Length == 0, $"{name}: {string.Join(" | ", errors)}");
        }
    }

    // Genuine records pass as they are; an over-long stick keeps its direction at length 1.
    [Theory]
    [InlineData(0.3f, -0.8f, 45f, 0.3f, -0.8f, 45f)]
    [InlineData(20f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 0.6f, 0.8f, 0f)]
    [InlineData(-3e38f, -3e38f, 0f, -0.70710677f, -0.70710677f, 0f)]
    [InlineData(0f, 0f, 1e30f, 0f, 0f, 5400f)]
    [InlineData(0f, 0f, -1e30f, 0f, 0f, -5400f)]
    [InlineData(float.NaN, 1f, 10f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, float.PositiveInfinity, 0f, 0f, 0f)]
    public void Sanitize_keeps_what_a_device_can_send_and_cuts_the_rest(float h, float v, float r, float eh, float ev, float er)
    {
        var clean = PlayerMovement.Sanitize(new MoveData(h, v, r), 1f / 30f);
        Assert.Equal(eh, clean.Horizontal, 5);
        Assert.Equal(ev, clean.Vertical, 5);
        Assert.Equal(er, clean.Rotation, 1);
    }

    [Fact]
    public void A_body_that_leaves_the_map_is_put_back_where_it_last_stood()
    {
        Start(ManiacPeer.Map, clients: 1, holdBots: true);
        var id = Peers.Clients[0].Run(static () => MatchPeer.LocalPlayerId);
        var stood = OnServer(id).Position;
        foreach (var away in new[] { new Vector3(0f, -500f, 0f), new Vector3(1e9f, 0f, 0f), new Vector3(3f, 1e6f, 3f) })
        {
            Host.Run(() => MatchPeer.Player(id).Transform.Position = away);
            Peers.Step(5);
            var back = OnServer(id).Position;
            Assert.True(Vector3.Distance(stood, back) < 0.5f, $"from {away} the player came back to {back}, not {stood}");
            Assert.True(Vector3.Distance(back, Peers.Clients[0].Run(() => MatchPeer.Player(id).Transform.Position)) < 0.5f, "the owner follows");
        }

        // Under the floor it falls through the void; the spots it passes on the way have no ground, so it
        // comes back where it stood, not somewhere in the fall.
        Host.Run(() => MatchPeer.Player(id).Transform.Position = new Vector3(stood.X, -15f, stood.Z));
        Peers.Step(300);
        var landed = OnServer(id).Position;
        Assert.True(Vector3.Distance(stood, landed) < 0.5f, $"after the fall the player is at {landed}, not {stood}");

        Assert.Empty(PeerErrors());
    }
}
