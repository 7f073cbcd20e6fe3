using System.Numerics;
using Blackout.Net.Tests.Scenario;

namespace Blackout.Net.Tests.Multiplayer;

public sealed class SpawnPoseAndPoolTests : GadgetFixture
{
    private static readonly Vector3 At = new(3f, 1.5f, -7f);
    private static readonly Quaternion Facing = Quaternion.CreateFromYawPitchRoll(1.2f, 0.3f, -0.4f);

    // A gadget spawned at a pose appears there on every client, and so does it on a client that joins
    // after the server has moved and turned it: at its pose of then, not at the origin.
    [Fact]
    public void A_spawned_object_appears_at_its_pose_on_every_client()
    {
        StartWithGadgets();
        var id = Host.Run(() => Gadget.Spawn(-1, At, Facing));
        Peers.Step(5);
        foreach (var peer in Peers.All) AssertPose(peer.Run(() => Pose(id)), At, Facing);

        var moved = At + new Vector3(-10f, 0, 4f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -2f);
        Host.Run(() => Peer.Object(id)!.Transform.SetPositionAndRotation(moved, turned));
        var late = JoinLate();
        Assert.True(Peers.StepUntil(() => late.Run(() => Peer.Object(id) is not null), 120));
        AssertPose(late.Run(() => Pose(id)), moved, turned);
    }

    // Despawned, a gadget leaves the client's scene (inactive, no id) and waits in the client's pool:
    // the next gadget the server spawns is that same object there, with its start state back.
    [Fact]
    public void A_despawned_pooled_object_returns_to_the_clients_pool_and_is_reused()
    {
        StartWithGadgets();
        var first = Host.Run(() => Gadget.Spawn(-1));
        Peers.Step(5);
        var pooled = Client1.Run(() => Peer.Object(first)!.GameObject.Sequence);
        Host.Run(() => Gadget.Get<Roster>(first).Names[9] = "nine");
        Host.Run(() => Peer.Object(first)!.Despawn());
        Peers.Step(5);
        var left = Client1.Run(() =>
        {
            var go = EngineObject.FindObjectsByType<Roster>(includeInactive: true).Single(r => r.GameObject.Sequence == pooled).GameObject;
            return (go.ActiveSelf, go.GetComponent<NetworkObject>()!.ObjectId, Peer.ClientObjectIds().Length, EngineObject.FindObjectsByType<Roster>().Count);
        });
        Assert.Equal((false, -1, 0, 0), left);

        var second = Host.Run(() => Gadget.Spawn(-1));
        Peers.Step(5);
        Assert.Equal((pooled, true), Client1.Run(() => (Peer.Object(second)!.GameObject.Sequence, Peer.Object(second)!.GameObject.ActiveSelf)));
        Assert.Equal([(1, "one"), (2, "two")], Client1.Run(() => Gadget.Get<Roster>(second).Entries()));
    }

    private static (Vector3, Quaternion) Pose(int id)
    {
        var t = Peer.Object(id)!.Transform;
        return (t.Position, t.Rotation);
    }

    private static void AssertPose((Vector3 Position, Quaternion Rotation) seen, Vector3 position, Quaternion rotation)
    {
        Assert.True(Vector3.Distance(seen.Position, position) < 1e-5f, $"at {seen.Position}, not {position}");
        Assert.True(MathF.Abs(Quaternion.Dot(seen.Rotation, rotation)) > 1 - 1e-5f, $"turned {seen.Rotation}, not {rotation}");
    }
}
