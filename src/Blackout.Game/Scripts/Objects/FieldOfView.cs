using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Engine.Rendering;

namespace Blackout.Game.Objects;

/// <summary>
/// The eyes of an agent. Every frame it counts down to its next scan; a scan collects the colliders of
/// <see cref="ScanMask"/> in a sphere around the object and keeps the objects that pass the sight test:
/// a height band, a horizontal view angle and a clear line on <see cref="OcclusionMask"/>. It runs on
/// every peer where its object is active; only the server's agents read it.
/// </summary>
public sealed class FieldOfView : Behaviour
{
    private const int ColliderLimit = 10;
    private const float RadiansToDegrees = 57.29578f;

    private float _distance = 10f;
    private float _angle = 60f;
    private float _height = 4f;
    private float _scanFrequency = 30f;
    private int _scanMask;
    private int _occlusionMask;
    private bool _debug = true;
    private Color _distanceColor = new(0f, 0f, 1f, 1f);
    private Color _meshColor = new(0f, 1f, 0f, 1f);
    private Color _scanObjectColor = new(1f, 0f, 0f, 1f);
    private Mesh? _debugMesh;
    private float _scanInterval;
    private float _scanTimer;
    private int _scanObjectsCount;
    private readonly Collider[] _colliders = new Collider[ColliderLimit];
    private readonly List<GameObject> _objects = [];

    /// <summary>Radius of the scan sphere.</summary>
    public float Distance { get => _distance; set => _distance = value; }

    /// <summary>Half-angle of the view to each side of the forward direction, 0 to 180 degrees.</summary>
    public float Angle { get => _angle; set => _angle = Math.Clamp(value, 0f, 180f); }

    /// <summary>Height of the view band above the sensor, 0.1 to 5; it reaches a quarter of that below.</summary>
    public float Height { get => _height; set => _height = Math.Clamp(value, 0.1f, 5f); }

    /// <summary>Scans per second, 10 to 60; read before the first frame.</summary>
    public float ScanFrequency { get => _scanFrequency; set => _scanFrequency = Math.Clamp(value, 10f, 60f); }

    /// <summary>Layers whose colliders a scan collects.</summary>
    public int ScanMask { get => _scanMask; set => _scanMask = value; }

    /// <summary>Layers whose colliders block the view.</summary>
    public int OcclusionMask { get => _occlusionMask; set => _occlusionMask = value; }

    /// <summary>Draw the wedge, the sphere and the markers in an editor view.</summary>
    public bool DebugDraw { get => _debug; set => _debug = value; }

    /// <summary>Colour of the scan sphere in an editor view.</summary>
    public Color DistanceColor { get => _distanceColor; set => _distanceColor = value; }

    /// <summary>Colour of the view wedge in an editor view.</summary>
    public Color MeshColor { get => _meshColor; set => _meshColor = value; }

    /// <summary>Colour of the markers of scanned objects in an editor view.</summary>
    public Color ScanObjectColor { get => _scanObjectColor; set => _scanObjectColor = value; }

    /// <summary>The wedge an editor view draws, rebuilt by <see cref="OnValidate"/>.</summary>
    public Mesh? DebugMesh => _debugMesh;

    /// <summary>Colliders the last sphere query returned, at most 10.</summary>
    public int ScanObjectsCount => _scanObjectsCount;

    /// <summary>Objects of the last scan that passed the sight test, in query order, once per collider.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>An editor changed a field: rebuilds the wedge and the interval.</summary>
    public void OnValidate()
    {
        _debugMesh = CreateWedgeMesh();
        _scanInterval = 1f / _scanFrequency;
    }

    /// <inheritdoc />
    protected override void Start() => _scanInterval = 1f / _scanFrequency;

    /// <inheritdoc />
    protected override void Update()
    {
        _scanTimer -= Time.DeltaTime;
        if (_scanTimer > 0f) return;
        Scan();
        // Added, not set: a long frame leaves a backlog that later frames work off, one scan each.
        _scanTimer += _scanInterval;
    }

    /// <summary>Runs one scan; only the sensor's own frame step calls it.</summary>
    public void Scan()
    {
        _scanObjectsCount = Physics.OverlapSphereNonAlloc(Transform.Position, _distance, _colliders, _scanMask, QueryTriggerInteraction.Collide);
        _objects.Clear();
        for (var i = 0; i < _scanObjectsCount; i++)
        {
            var obj = _colliders[i].GameObject;
            if (IsInSight(obj)) _objects.Add(obj);
        }
    }

    /// <summary>The component <typeparamref name="T"/> of the first object of the last scan that carries one, or none.</summary>
    public T? GetObject<T>() where T : class
    {
        foreach (var obj in _objects)
        {
            if (!obj.IsAlive()) continue;
            if (obj.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    /// <summary>The sight test on the object's position now: height band, view angle and occlusion, with no distance limit.</summary>
    public bool IsInSight(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var o = Transform.Position;
        var p = obj.Transform.Position;

        var dy = p.Y - o.Y;
        if (dy < -0.25f * _height || dy > _height) return false;

        var d = new Vector3(p.X - o.X, 0f, p.Z - o.Z);
        var f = Transform.Forward;
        var lengths = d.Length() * f.Length();
        var angle = 0f;
        // Straight above or below: no horizontal direction to measure.
        if (lengths >= 1e-15f)
            angle = MathF.Acos(Math.Clamp(Vector3.Dot(d, f) / lengths, -1f, 1f)) * RadiansToDegrees;
        if (angle > _angle) return false;

        var lineY = o.Y + _height / 2f;
        return !Physics.Linecast(new Vector3(o.X, lineY, o.Z), new Vector3(p.X, lineY, p.Z), _occlusionMask);
    }

    /// <summary>
    /// The view wedge from the local origin: flat sides at ±<see cref="Angle"/>, and 14 arc segments each
    /// with two far-face triangles, a top one and a bottom one; every triangle has its own three vertices.
    /// </summary>
    public Mesh CreateWedgeMesh()
    {
        const int segments = 14;
        var vertices = new Vector3[(segments * 4 + 4) * 3];
        var v = 0;

        var bottomCenter = Vector3.Zero;
        var bottomLeft = ArcPoint(-_angle);
        var bottomRight = ArcPoint(_angle);
        var up = Vector3.UnitY * _height;
        var topCenter = bottomCenter + up;
        var topLeft = bottomLeft + up;
        var topRight = bottomRight + up;

        void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            vertices[v++] = a;
            vertices[v++] = b;
            vertices[v++] = c;
        }

        Triangle(bottomCenter, bottomLeft, topLeft);
        Triangle(topLeft, topCenter, bottomCenter);
        Triangle(bottomCenter, topCenter, topRight);
        Triangle(topRight, bottomRight, bottomCenter);

        var current = -_angle;
        var step = _angle * 2f / segments;
        for (var i = 0; i < segments; i++)
        {
            bottomLeft = ArcPoint(current);
            bottomRight = ArcPoint(current + step);
            topLeft = bottomLeft + up;
            topRight = bottomRight + up;
            Triangle(bottomLeft, bottomRight, topRight);
            Triangle(topRight, topLeft, bottomLeft);
            Triangle(topCenter, topLeft, topRight);
            Triangle(bottomCenter, bottomRight, bottomLeft);
            current += step;
        }

        var indices = new int[vertices.Length];
        for (var i = 0; i < indices.Length; i++) indices[i] = i;
        var mesh = new Mesh(vertices, indices, name: "view-wedge");
        mesh.RecalculateNormals();
        return mesh;
    }

    // A point of the bottom arc, turned from the forward direction about the vertical axis.
    private Vector3 ArcPoint(float degrees)
        => Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad)) * _distance;
}
