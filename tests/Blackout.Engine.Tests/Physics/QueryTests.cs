/*
 * Checks raycasts, linecasts, overlaps and shape casts against three unit boxes in a row, whose
 * faces towards the origin are at x = 1.5, 3.5 and 5.5. The constructor builds the row and keeps
 * the colliders, so tests can compare hits by identity and move or disable a box. Expected
 * distances follow from those faces, and layers and the trigger flag decide which box answers.
 */
using System.Numerics;
using Blackout.Engine.Physics;

namespace Blackout.Engine.Tests.Physics;

/// <summary>
/// Along +X from the origin: a trigger box at x = 2 (layer 1), a solid box at x = 4 (layer 0) and a
/// solid box at x = 6 (layer 3).
/// </summary>
public sealed class QueryTests : EngineFixture
{
    private readonly BoxCollider _trigger;
    private readonly BoxCollider _near;
    private readonly BoxCollider _far;

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each one and a test may
    /// alter its boxes freely.
    /// </summary>
    public QueryTests()
    {
        _trigger = PhysicsScene.Box("Trigger", new Vector3(2, 0, 0), Vector3.One, layer: 1, trigger: true);
        _near = PhysicsScene.Box("Near", new Vector3(4, 0, 0), Vector3.One, layer: 0);
        _far = PhysicsScene.Box("Far", new Vector3(6, 0, 0), Vector3.One, layer: 3);
    }

    private static PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>
    /// UseGlobal follows QueriesHitTriggers, while Ignore and Collide must win over it, so their
    /// rows set the global flag the other way where it matters. Mask -1 has all bits set and 1
    /// &lt;&lt; n selects layer n; the last row admits layers 1 and 3 but ignores triggers, which
    /// leaves only the box on layer 3.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, true, "Trigger", 1.5f)]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, false, "Near", 3.5f)]
    [InlineData(-1, QueryTriggerInteraction.Ignore, true, "Near", 3.5f)]
    [InlineData(-1, QueryTriggerInteraction.Collide, false, "Trigger", 1.5f)]
    [InlineData(1 << 3, QueryTriggerInteraction.Collide, true, "Far", 5.5f)]
    [InlineData((1 << 1) | (1 << 3), QueryTriggerInteraction.Ignore, true, "Far", 5.5f)]
    public void Raycast_respects_mask_and_trigger_setting(int mask, QueryTriggerInteraction triggers, bool globalHitsTriggers, string expected, float distance)
    {
        World.QueriesHitTriggers = globalHitsTriggers;

        // The direction is 3 long on purpose: the distance must still come back in metres, 1.5 for
        // the trigger and not 0.5.
        Assert.True(World.Raycast(Vector3.Zero, new Vector3(3, 0, 0), out var hit, 100, mask, triggers));

        Assert.Equal(expected, hit.Collider.Name);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        Assert.Equal(new Vector3(distance, 0, 0), hit.Point, new Vector3Comparer(1e-3f));
        Assert.Equal(-Vector3.UnitX, hit.Normal, new Vector3Comparer(1e-3f));
        Assert.Same(hit.Collider.Transform, hit.Transform);
        Assert.Null(hit.Rigidbody);
    }

    /// <summary>
    /// Mask 1 is layer 0 alone, so only the box with its face at 3.5 counts: 3.4 falls short of it
    /// and 3.6 reaches it.
    /// </summary>
    [Theory]
    [InlineData(3.4f, false)]
    [InlineData(3.6f, true)]
    public void Raycast_stops_at_its_max_distance(float maxDistance, bool hits)
        => Assert.Equal(hits, World.Raycast(Vector3.Zero, Vector3.UnitX, out _, maxDistance, 1, QueryTriggerInteraction.Ignore));

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        // Starts at the centre of the near box, so the next box along the ray has to be the hit.
        Assert.True(World.Raycast(new Vector3(4, 0, 0), Vector3.UnitX, out var hit, 100, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(_far, hit.Collider);
    }

    [Fact]
    public void Linecast_sees_only_what_lies_between_its_ends()
    {
        Assert.False(World.Linecast(Vector3.Zero, new Vector3(3.4f, 0, 0), out _, -1, QueryTriggerInteraction.Ignore));
        Assert.True(World.Linecast(Vector3.Zero, new Vector3(3.6f, 0, 0), out var hit, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(_near, hit.Collider);
        // The boxes reach up to y = 0.5, so a line at y = 2 passes over them even with triggers
        // counted.
        Assert.False(World.Linecast(new Vector3(0, 2, 0), new Vector3(8, 2, 0), out _, -1, QueryTriggerInteraction.Collide));
        // The static facade resolves the same world.
        Assert.True(Blackout.Engine.Physics.Physics.Linecast(new Vector3(5, 0, 0), new Vector3(7, 0, 0), 1 << 3));
    }

    /// <summary>
    /// The sphere at x = 4 has radius 2.2, and both outer boxes begin 1.5 away, so it reaches all
    /// three. Mask 1 &lt;&lt; 2 names a layer without a box and must give zero.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, new[] { "Far", "Near", "Trigger" })]
    [InlineData(-1, QueryTriggerInteraction.Ignore, new[] { "Far", "Near" })]
    [InlineData(1 << 1, QueryTriggerInteraction.UseGlobal, new[] { "Trigger" })]
    [InlineData(1 << 2, QueryTriggerInteraction.Collide, new string[0])]
    public void OverlapSphere_respects_mask_and_trigger_setting(int mask, QueryTriggerInteraction triggers, string[] expected)
    {
        var results = new Collider[10];
        var count = World.OverlapSphereNonAlloc(new Vector3(4, 0, 0), 2.2f, results, mask, triggers);

        // Only the first count entries are results. Sorting the names keeps the test independent
        // of the order in which the query finds them, so the expected lists must be alphabetical.
        Assert.Equal(expected, results.Take(count).Select(c => c.Name).Order().ToArray());
    }

    [Fact]
    public void OverlapSphere_fills_at_most_the_array_and_skips_what_it_only_nearly_touches()
    {
        var two = new Collider[2];
        // Three colliders match but two fit, so the return value is the number written, not the
        // number found.
        Assert.Equal(2, World.OverlapSphereNonAlloc(new Vector3(4, 0, 0), 2.2f, two, -1, QueryTriggerInteraction.Collide));
        Assert.All(two, Assert.NotNull);

        // Bounding boxes overlap at the corner, the shapes do not.
        var one = new Collider[4];
        // The nearest box corner is (4.5, 0.5, 0.5), 0.4 away on each axis, which makes sqrt(0.48)
        // = 0.69, more than the radius of 0.5.
        Assert.Equal(0, World.OverlapSphereNonAlloc(new Vector3(4.9f, 0.9f, 0.9f), 0.5f, one, -1, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void OverlapSphere_allocates_nothing_once_warm()
    {
        // Lays the crates out as ten columns by five rows at y = 3, away from the three boxes.
        for (var i = 0; i < 50; i++) PhysicsScene.Box("Crate" + i, new Vector3(i % 10, 3, i / 10), new Vector3(0.5f));
        var results = new Collider[10];
        // Both queries run once before measuring, so that first-call costs such as JIT compilation
        // stay out of the count.
        World.OverlapSphereNonAlloc(new Vector3(4, 3, 2), 3f, results, -1, QueryTriggerInteraction.UseGlobal);
        World.Raycast(new Vector3(-1, 3, 0), Vector3.UnitX, out _, 50, -1, QueryTriggerInteraction.UseGlobal);

        // The runtime may allocate on this thread now and then on its own (a method it tiers up); a query that
        // allocates does so in every round, so the least of a few rounds is what the queries cost.
        var count = 0;
        var allocated = long.MaxValue;
        for (var round = 0; round < 5; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                count += World.OverlapSphereNonAlloc(new Vector3(4, 3, 2), 3f, results, -1, QueryTriggerInteraction.UseGlobal);
                World.Raycast(new Vector3(-1, 3, 0), Vector3.UnitX, out _, 50, -1, QueryTriggerInteraction.UseGlobal);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // Five rounds of 100 queries fill all ten slots each time. This shows that the measured
        // queries did find colliders.
        Assert.Equal(5000, count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void SphereCast_reports_the_first_surface_its_sphere_meets()
    {
        Assert.True(World.SphereCast(new Vector3(0, 0.9f, 0), 0.5f, Vector3.UnitX, out var hit, 100, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(_near, hit.Collider);
        // The sphere runs 0.4 m above the box's top, so it meets the top edge: 3.5 - sqrt(0.5² - 0.4²).
        Assert.Equal(3.2f, hit.Distance, 0.02f);
        Assert.Equal(new Vector3(3.5f, 0.5f, 0), hit.Point, new Vector3Comparer(0.02f));
        // The capsule's side runs 0.25 ahead of its axis, so it meets the face at 5.5 after 5.25.
        // The mask lets it pass the near box, which stands in the way on layer 0.
        Assert.True(World.CapsuleCast(new Vector3(0, -1, 0), new Vector3(0, 1, 0), 0.25f, Vector3.UnitX, out hit, 100, 1 << 3, QueryTriggerInteraction.Ignore));
        Assert.Same(_far, hit.Collider);
        Assert.Equal(5.5f - 0.25f, hit.Distance, 0.02f);
    }

    [Fact]
    public void Disabled_and_inactive_colliders_leave_the_queries()
    {
        // No step runs in this test: disabling a collider, deactivating its object and enabling it
        // again must each show in the very next query.
        _near.Enabled = false;
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(_far, hit.Collider);

        _far.GameObject.SetActive(false);
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100, -1, QueryTriggerInteraction.Ignore));

        _near.Enabled = true;
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(_near, hit.Collider);
    }

    [Fact]
    public void Moved_static_colliders_are_found_where_they_went()
    {
        _near.Transform.Position = new Vector3(4, 10, 0);
        Step(2);

        Assert.True(World.Raycast(new Vector3(0, 10, 0), Vector3.UnitX, out var hit, 100, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(_near, hit.Collider);
        // The old place must be empty too, so the same ray as before now goes on to the far box.
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100, -1, QueryTriggerInteraction.Ignore));
        Assert.Same(_far, hit.Collider);
    }
}
