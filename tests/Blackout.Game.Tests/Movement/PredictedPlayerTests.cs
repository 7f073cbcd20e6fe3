using System.Numerics;
using Blackout.Game.Tests.Movement.Scenario;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Movement;

// A host and one pure client that owns the player.
[Collection(nameof(PredictedPlayerTests))]
public sealed class PredictedPlayerTests : IDisposable
{
    private readonly PeerGroup _peers = new(1, typeof(PredictedPlayerTests).Assembly);

    private PeerHost Host => _peers.Host;

    private PeerHost Client => _peers.Clients[0];

    private int StartWithClientPlayer(Vector3 position, int sendInterval = 1)
    {
        var exchange = HarnessNetwork.Exchange(_peers);
        Host.Run(() => MovementPeer.Create(exchange, host: true));
        Client.Run(() => MovementPeer.Create(exchange, host: false));
        foreach (var peer in _peers.All) peer.Run(() => MovementPeer.SetSendInterval(sendInterval));
        Assert.True(_peers.StepUntil(() => _peers.All.All(p => p.Run(static () => MovementPeer.ClientId) >= 0), 240));
        var owner = Client.Run(static () => MovementPeer.ClientId);
        var (x, y, z) = (position.X, position.Y, position.Z);
        var id = Host.Run(() => MovementPeer.Spawn(owner, new Vector3(x, y, z), 0f));
        Assert.True(_peers.StepUntil(() => Client.Run(() => MovementPeer.Player(id) is not null), 240));
        return id;
    }

    // Under 100 ms one-way latency, jitter and 5% loss the client walks and turns for two seconds from 1.5 m
    // up. Only the server's extra gravity pulls the player down, so the client's prediction is wrong in
    // height all along and is corrected by the server's records. After letting go, the owner's copy must
    // end where the server's is, standing on the floor; also with sends three ticks apart, as the game has them.
    [Theory]
    [InlineData(1)]
    [InlineData(Blackout.Game.Platform.NetworkSetup.GameSendInterval)]
    public void The_owners_prediction_ends_where_the_server_put_the_player(int sendInterval)
    {
        HarnessNetwork.SetConditions(_peers, latency: 0.1, jitter: 0.02, loss: 0.05);
        var id = StartWithClientPlayer(new Vector3(0, 1.5f, 0), sendInterval);
        Client.Run(static () => MovementPeer.SetInput(0.3f, 1f, 30f, 0f));
        _peers.Step(120);
        var walking = TickSample.From(Host.Run(() => MovementPeer.Now(id)));
        Client.Run(static () => MovementPeer.SetInput(0f, 0f, 0f, 0f));
        _peers.Step(120);

        var server = TickSample.From(Host.Run(() => MovementPeer.Now(id)));
        var owner = TickSample.From(Client.Run(() => MovementPeer.Now(id)));
        Assert.True(walking.IsMove, "the owner's IsMove reached the server");
        Assert.False(server.IsMove);
        Assert.True(new Vector2(server.X, server.Z).Length() > 3f, $"the player walked ({server.X}, {server.Z})");
        Assert.Equal(MovementPeer.StandingY, server.Y, 1);
        var gap = Vector2.Distance(new Vector2(server.X, server.Z), new Vector2(owner.X, owner.Z));
        Assert.True(gap < 0.01f, $"owner {owner} vs server {server}");
        // The server's solver leaves a resting body a centimetre into the floor; the replay's sweep pushes it out.
        Assert.Equal(server.Y, owner.Y, 0.02f);
        Assert.Equal(server.Yaw, owner.Yaw, 0);
    }

    // The owner writes IsMove every tick but tells the server only of a change: steady walking costs one reliable
    // call, stopping one more, and the server's flag follows both.
    [Fact]
    public void The_owner_calls_the_server_with_IsMove_only_when_it_changes()
    {
        var id = StartWithClientPlayer(new Vector3(0, MovementPeer.StandingY, 0));
        _peers.Step(30);
        var (client, server) = Client.Run(static () => MovementPeer.Endpoints());
        long Calls() => HarnessNetwork.ReliablePacketsSent(_peers, client, server);
        var before = Calls();

        Client.Run(static () => MovementPeer.SetInput(0f, 1f, 0f, 0f));
        _peers.Step(60);
        Assert.True(TickSample.From(Host.Run(() => MovementPeer.Now(id))).IsMove);
        Assert.Equal(1, Calls() - before);

        Client.Run(static () => MovementPeer.SetInput(0f, 0f, 0f, 0f));
        _peers.Step(60);
        Assert.False(TickSample.From(Host.Run(() => MovementPeer.Now(id))).IsMove);
        Assert.Equal(2, Calls() - before);
    }

    // The camera and the vertical look belong to the owner: the client gets a virtual camera on its player,
    // hides its own body and moves the look target within its range; the host sees the body and nothing moves.
    [Fact]
    public void Only_the_owner_gets_a_camera_hides_its_body_and_moves_the_look_target_within_its_range()
    {
        var id = StartWithClientPlayer(new Vector3(0, MovementPeer.StandingY, 0));
        _peers.Step(2);
        var owner = Client.Run(() => MovementPeer.View(id));
        var remote = Host.Run(() => MovementPeer.View(id));
        Assert.Equal((true, true, true, false, 1), (owner.HasCamera, owner.FollowsGraphic, owner.LooksAtTarget, owner.BodyDrawn, owner.VirtualCameras));
        Assert.Equal((false, true, 0), (remote.HasCamera, remote.BodyDrawn, remote.VirtualCameras));

        foreach (var (look, expected) in new[] { (1000f, MovementPeer.LookRange.Y), (-1000f, MovementPeer.LookRange.X) })
        {
            Client.Run(() => MovementPeer.SetInput(0f, 0f, 0f, look));
            Host.Run(() => MovementPeer.SetInput(0f, 0f, 0f, look));
            _peers.Step(30);
            Assert.Equal(expected, Client.Run(() => MovementPeer.View(id)).LookY);
            Assert.Equal(MovementPeer.LookStartY, Host.Run(() => MovementPeer.View(id)).LookY);
        }
    }

    public void Dispose() => _peers.Dispose();
}
