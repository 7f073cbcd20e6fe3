/*
 * Checks when trigger contacts begin and end, and which of the two objects hears of them. The
 * constructor sets up a floor and a zone with a TriggerLog, and Walker adds a capsule with a log
 * of its own. Tests move the capsule or switch parts on and off, call Step so the world can
 * notice, then compare both logs exactly, so a repeated or missing event fails.
 */
using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>A player capsule walks along +X through a 2 m trigger zone centred at x = 3.</summary>
public sealed class TriggerTests : EngineFixture
{
    private readonly BoxCollider _zone;
    private readonly TriggerLog _zoneLog;

    /// <summary>
    /// The zone spans x from 2 to 4 and z from -1 to 1, on the default layer 0.
    /// </summary>
    public TriggerTests()
    {
        PhysicsScene.Floor();
        _zone = PhysicsScene.Box("Zone", new Vector3(3, 1, 0), new Vector3(2, 2, 2), trigger: true);
        _zoneLog = _zone.GameObject.AddComponent<TriggerLog>();
    }

    /// <summary>
    /// Starts at x = 0 with radius 0.4, clear of the zone, so no contact exists before the test
    /// moves it.
    /// </summary>
    private (Rigidbody Body, TriggerLog Log) Walker(bool kinematic)
    {
        var rb = PhysicsScene.Capsule("Player", Vector3.Zero, kinematic);
        var log = rb.GameObject.AddComponent<TriggerLog>();
        return (rb, log);
    }

    /// <summary>
    /// Must be called once per Step(2), that is per 1/30 s: a kinematic body is moved by that share
    /// of the speed, 2 / 30 m, while a dynamic one gets a velocity and keeps its Y for gravity.
    /// </summary>
    private static void Walk(Rigidbody rb, bool kinematic, float speed)
    {
        if (kinematic) rb.Transform.Position += new Vector3(speed / 30f, 0, 0);
        else rb.Velocity = new Vector3(speed, rb.Velocity.Y, 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_through_a_zone_enters_once_and_exits_once_on_both_objects(bool kinematic)
    {
        var (rb, log) = Walker(kinematic);

        for (var i = 0; i < 90; i++) // 3 s at 2 m/s: from x = 0 to x = 6, through the zone
        {
            Walk(rb, kinematic, 2f);
            Step(2);
        }

        Assert.Equal(["enter:Player", "exit:Player"], _zoneLog.Events);
        Assert.Equal(["enter:Zone", "exit:Zone"], log.Events);
    }

    [Fact]
    public void Entering_again_reports_again()
    {
        var (rb, log) = Walker(kinematic: true);
        rb.Transform.Position = new Vector3(3, 0.9f, 0);
        // Each position needs a step before the next move, or the world would not see the capsule
        // there. The last wait is longer, to show that staying inside does not repeat the enter.
        Step(2);
        rb.Transform.Position = new Vector3(-3, 0.9f, 0);
        Step(2);
        rb.Transform.Position = new Vector3(3, 0.9f, 0);
        Step(4);

        Assert.Equal(["enter:Zone", "exit:Zone", "enter:Zone"], log.Events);
    }

    [Fact]
    public void An_inactive_zone_raises_nothing_until_it_is_shown()
    {
        _zone.GameObject.SetActive(false);
        var (rb, log) = Walker(kinematic: false);
        rb.Transform.Position = new Vector3(3, 0.9f, 0);
        Step(6);
        Assert.Empty(log.Events);
        Assert.Empty(_zoneLog.Events);

        // The capsule already stands inside, so showing the zone has to raise the enter without
        // any movement.
        _zone.GameObject.SetActive(true);
        Step(2);
        Assert.Equal(["enter:Zone"], log.Events);
        Assert.Equal(["enter:Player"], _zoneLog.Events);
    }

    [Fact]
    public void Disabling_the_zone_while_inside_ends_the_contact_for_the_other_side_only()
    {
        var (rb, log) = Walker(kinematic: false);
        rb.Transform.Position = new Vector3(3, 0.9f, 0);
        Step(2);

        _zone.Enabled = false;
        Step(4);
        // The object is already active and its collider stays disabled, so this call must add no
        // event to either log.
        _zone.GameObject.SetActive(true);

        Assert.Equal(["enter:Zone", "exit:Zone"], log.Events);
        Assert.Equal(["enter:Player"], _zoneLog.Events);
    }

    [Fact]
    public void Static_colliders_and_disabled_behaviours_hear_nothing()
    {
        // Stands wholly inside the zone, but neither of the two has a body.
        var pillar = PhysicsScene.Box("Pillar", new Vector3(3, 1, 0), new Vector3(0.5f, 2, 0.5f));
        var pillarLog = pillar.GameObject.AddComponent<TriggerLog>();
        var (rb, log) = Walker(kinematic: true);
        log.Enabled = false;
        // At z = 1.2 the capsule reaches in to z = 0.8, past the zone's edge at 1 but clear of the
        // pillar, which ends at 0.25.
        rb.Transform.Position = new Vector3(3, 0.9f, 1.2f);
        Step(4);

        Assert.Empty(pillarLog.Events);      // a static trigger against a static collider is no contact
        Assert.Empty(log.Events);
        Assert.Equal(["enter:Player"], _zoneLog.Events);
    }

    [Fact]
    public void Ignored_layer_pairs_raise_no_trigger_contacts()
    {
        // Set as (0, 5) and read back below as (5, 0), since the order of the pair must not
        // matter. The zone is on layer 0 and the capsule moves to layer 5 before the first step.
        PhysicsWorld.Current.IgnoreLayerCollision(0, 5);
        var (rb, log) = Walker(kinematic: true);
        rb.GameObject.Layer = 5;
        rb.Transform.Position = new Vector3(3, 0.9f, 0);
        Step(4);

        Assert.Empty(log.Events);
        Assert.True(PhysicsWorld.Current.GetIgnoreLayerCollision(5, 0));
    }

    [Fact]
    public void A_body_trigger_reports_a_static_solid_it_overlaps()
    {
        var wall = PhysicsScene.Box("Wall", new Vector3(-3, 1, 0), new Vector3(0.5f, 2, 4));
        var wallLog = wall.GameObject.AddComponent<TriggerLog>();
        var go = new GameObject("Sensor");
        go.Transform.Position = new Vector3(-3, 1, 0);
        go.AddComponent<SphereCollider>(s => s.IsTrigger = true);
        // The body is what makes this a contact, as the wall has none. Being kinematic, it stays
        // in place inside the wall instead of falling.
        go.AddComponent<Rigidbody>(r => r.IsKinematic = true);
        var log = go.AddComponent<TriggerLog>();

        Step(2);

        Assert.Equal(["enter:Wall"], log.Events);
        Assert.Equal(["enter:Sensor"], wallLog.Events);
    }
}
