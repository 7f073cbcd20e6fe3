using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.Tests.Vision;

/// <summary>The sensor alone: a level sensor at the origin facing +Z, height 4, half-angle 60, on a fresh runtime.</summary>
public sealed class FieldOfViewTests : IDisposable
{
    private const int Scanned = 8;
    private const int Walls = 0;

    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    private static FieldOfView Sensor(float angle = 60f, float frequency = 30f, float pitch = 0f)
    {
        var go = new GameObject("Sensor");
        go.Transform.LocalEulerAngles = new Vector3(pitch, 0, 0);
        return go.AddComponent<FieldOfView>(v =>
        {
            v.Angle = angle;
            v.ScanFrequency = frequency;
            v.ScanMask = 1 << Scanned;
            v.OcclusionMask = 1 << Walls;
        });
    }

    private static GameObject Thing(Vector3 at, string name = "Thing", int colliders = 1)
    {
        var go = new GameObject(name) { Layer = Scanned };
        go.Transform.Position = at;
        for (var i = 0; i < colliders; i++) go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = i == 1; });
        return go;
    }

    private static void Wall(Vector3 center, Vector3 size, int layer = Walls)
    {
        var go = new GameObject("Wall") { Layer = layer };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>(c => c.Size = size);
    }

    // Height band from -0.25 h to h, both ends inside; the angle from the horizontal direction to the
    // full forward, failing only above the limit; straight above counts as angle 0; no distance limit.
    [Theory]
    [InlineData(0f, 3.6f, 5f, 60f, 0f, true)]      // 0.9 h above, in front
    [InlineData(0f, -1.2f, 5f, 60f, 0f, false)]    // 0.3 h below
    [InlineData(0f, 4f, 5f, 60f, 0f, true)]        // top of the band
    [InlineData(0f, 4.01f, 5f, 60f, 0f, false)]
    [InlineData(0f, -1f, 5f, 60f, 0f, true)]       // bottom of the band
    [InlineData(0f, 0f, -5f, 179f, 0f, false)]     // straight behind
    [InlineData(0f, 2f, 0f, 0f, 0f, true)]         // straight above, even with no view angle
    [InlineData(0f, 0f, 5f, 0f, 0f, true)]         // dead ahead at the limit 0
    [InlineData(0.05f, 0f, 5f, 0f, 0f, false)]
    [InlineData(4.9f, 0f, 5f, 45f, 0f, true)]      // 44.4 degrees
    [InlineData(5.1f, 0f, 5f, 45f, 0f, false)]     // 45.6 degrees
    [InlineData(0f, 0f, 50f, 60f, 0f, true)]       // far outside any scan
    [InlineData(0f, 0f, 5f, 25f, 30f, false)]      // pitched 30 down: the level direction is 30 off the forward
    [InlineData(0f, 0f, 5f, 30.5f, 30f, true)]
    public void The_sight_test(float x, float y, float z, float angle, float pitch, bool expected)
    {
        var sensor = Sensor(angle, pitch: pitch);
        var thing = new GameObject("Thing");
        thing.Transform.Position = new Vector3(x, y, z);
        Assert.Equal(expected, sensor.IsInSight(thing));
    }

    // The line runs at half the band's height: only a wall that crosses 2 m hides, and only on the occlusion mask.
    [Theory]
    [InlineData(2f, 0.5f, Walls, false)]     // 1.75 to 2.25
    [InlineData(0.75f, 1.5f, Walls, true)]   // 0 to 1.5: would stop a line at the feet
    [InlineData(3.25f, 1.5f, Walls, true)]   // 2.5 to 4: would stop a line at the head
    [InlineData(2f, 4f, 5, true)]            // a full wall on another layer
    public void A_wall_hides_only_where_it_crosses_the_line_at_half_height(float centerY, float height, int layer, bool visible)
    {
        var sensor = Sensor();
        var target = Thing(new Vector3(0, 0, 6));
        Wall(new Vector3(0, centerY, 3), new Vector3(4, height, 0.3f), layer);
        Physics.SyncTransforms();
        Assert.Equal(visible, sensor.IsInSight(target));
    }

    // Twelve colliders of the scanned layer fill the ten slots; the rest are not reported. An object
    // with a solid and a trigger collider is listed once per collider, and GetObject returns its
    // component as the first match; a destroyed object is skipped; objects out of the sight test never enter.
    [Fact]
    public void A_scan_fills_ten_slots_and_lists_an_object_per_collider()
    {
        var sensor = Sensor();
        for (var i = 0; i < 12; i++) Thing(new Vector3(i * 0.4f - 2.2f, 0, 4));
        _runtime.Step(1f / 60f);
        Assert.Equal(10, sensor.ScanObjectsCount);
        Assert.Equal(10, sensor.Objects.Count);
        Assert.Null(sensor.GetObject<PlayerBehavior>());
    }

    [Fact]
    public void GetObject_takes_the_first_live_carrier_of_the_last_scan()
    {
        var sensor = Sensor();
        var behind = Thing(new Vector3(0, 0, -3), "Behind");
        behind.AddComponent<Marker>();
        var twice = Thing(new Vector3(0, 0, 4), "Twice", colliders: 2);
        var marker = twice.AddComponent<Marker>();
        _runtime.Step(1f / 60f);

        Assert.Equal(3, sensor.ScanObjectsCount);
        Assert.Equal([twice, twice], sensor.Objects);
        Assert.Same(marker, sensor.GetObject<Marker>());

        // Gone at the end of a frame too short to scan: the list still holds it, GetObject skips it.
        EngineObject.Destroy(twice);
        _runtime.Step(0.001f);
        Assert.False(twice.IsAlive());
        Assert.Equal([twice, twice], sensor.Objects);
        Assert.Null(sensor.GetObject<Marker>());
    }

    // The first frame scans at once. The interval is added to the timer: after a frame longer than the
    // interval, the sensor scans once in each frame until the timer is positive again, never twice in one.
    [Theory]
    [InlineData(30f, new[] { 0.1f, 0.001f, 0.001f, 0.001f, 0.001f, 0.001f }, new[] { true, true, true, true, false, false })]
    [InlineData(10f, new[] { 0.03f, 0.03f, 0.03f, 0.03f, 0.03f, 0.03f, 0.03f }, new[] { true, false, false, true, false, false, true })]
    public void Scans_follow_the_timer(float frequency, float[] frames, bool[] scans)
    {
        var sensor = Sensor(frequency: frequency);
        GameObject? probe = null;
        var seen = new List<bool>();
        foreach (var dt in frames)
        {
            // A new probe before each frame: only a scan in that frame can list it.
            if (probe is not null) EngineObject.Destroy(probe);
            probe = Thing(new Vector3(0, 0, 4));
            _runtime.Step(dt);
            seen.Add(sensor.Objects.Contains(probe));
        }
        Assert.Equal(scans, seen);
    }

    // Every triangle has its own three vertices, listed in order.
    [Fact]
    public void The_wedge_has_sixty_triangles_of_their_own()
    {
        var mesh = Sensor().CreateWedgeMesh();
        Assert.Equal(180, mesh.Vertices.Length);
        Assert.Equal(Enumerable.Range(0, 180), mesh.Indices);
        Assert.Equal(new Vector3(0, 4, 0), mesh.Vertices[4]);
        Assert.All(mesh.Vertices, v => Assert.True(v.Y is 0f or 4f && new Vector2(v.X, v.Z).Length() is 0f or (> 9.99f and < 10.01f)));
    }

    private sealed class Marker : Behaviour;
}
