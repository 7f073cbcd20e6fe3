using System.Numerics;

namespace Blackout.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>A box centred on the origin with flat faces; each face maps the whole texture.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size / 2;
        b.Quad(new(0, 0, -h.Z), new(h.X, 0, 0), new(0, h.Y, 0), -Vector3.UnitZ);
        b.Quad(new(0, 0, h.Z), new(-h.X, 0, 0), new(0, h.Y, 0), Vector3.UnitZ);
        b.Quad(new(h.X, 0, 0), new(0, 0, h.Z), new(0, h.Y, 0), Vector3.UnitX);
        b.Quad(new(-h.X, 0, 0), new(0, 0, -h.Z), new(0, h.Y, 0), -Vector3.UnitX);
        b.Quad(new(0, h.Y, 0), new(h.X, 0, 0), new(0, 0, h.Z), Vector3.UnitY);
        b.Quad(new(0, -h.Y, 0), new(h.X, 0, 0), new(0, 0, -h.Z), -Vector3.UnitY);
        return b.Build("box");
    }

    /// <summary>A cube of edge <paramref name="size"/>.</summary>
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat rectangle in the XZ plane facing +Y, its texture repeated <paramref name="uvScale"/> times.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1, float uvScale = 1f)
    {
        var b = new Builder();
        var n = Math.Max(1, subdivisions);
        for (var z = 0; z < n; z++)
        for (var x = 0; x < n; x++)
        {
            var c = new Vector3(width * ((x + 0.5f) / n - 0.5f), 0, depth * ((z + 0.5f) / n - 0.5f));
            var uv0 = new Vector2((float)x / n, 1f - (z + 1f) / n) * uvScale;
            b.Quad(c, new(width / n / 2, 0, 0), new(0, 0, depth / n / 2), Vector3.UnitY, uv0, uv0 + new Vector2(uvScale / n));
        }
        return b.Build("plane");
    }

    /// <summary>A rectangle in the XY plane facing -Z, towards a camera that looks along +Z at it.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        var b = new Builder();
        b.Quad(Vector3.Zero, new(width / 2, 0, 0), new(0, height / 2, 0), -Vector3.UnitZ);
        return b.Build("quad");
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        var b = new Builder();
        b.LatLong(segments, rings, (u, v) =>
        {
            var theta = v * MathF.PI;
            var phi = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
            return (n * radius, n);
        });
        return b.Build("sphere");
    }

    /// <summary>A capsule along Y centred on the origin; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16)
    {
        var half = Math.Max(0, height / 2 - radius);
        var b = new Builder();
        // The two hemispheres share the equator ring, shifted apart by the straight part.
        var rows = rings + (rings % 2);
        b.LatLong(segments, rows + 1, (u, v) =>
        {
            var row = MathF.Round(v * (rows + 1));
            var top = row <= rows / 2f;
            var theta = (top ? row : row - 1) / rows * MathF.PI;
            var phi = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
            return (n * radius + new Vector3(0, top ? half : -half, 0), n);
        });
        return b.Build("capsule");
    }

    /// <summary>A closed cylinder along Y centred on the origin.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        var b = new Builder();
        var h = height / 2;
        b.LatLong(segments, 1, (u, v) =>
        {
            var phi = u * MathF.Tau;
            var n = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
            return (n * radius + new Vector3(0, v < 0.5f ? h : -h, 0), n);
        });
        b.Disc(new Vector3(0, h, 0), radius, segments, Vector3.UnitY);
        b.Disc(new Vector3(0, -h, 0), radius, segments, -Vector3.UnitY);
        return b.Build("cylinder");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _i = [];

        public void Quad(Vector3 center, Vector3 halfRight, Vector3 halfUp, Vector3 normal)
            => Quad(center, halfRight, halfUp, normal, Vector2.Zero, Vector2.One);

        /// <summary>A quad seen from its front with <paramref name="halfRight"/> to the right and <paramref name="halfUp"/> up.</summary>
        public void Quad(Vector3 center, Vector3 halfRight, Vector3 halfUp, Vector3 normal, Vector2 uvMin, Vector2 uvMax)
        {
            var s = _v.Count;
            Add(center - halfRight - halfUp, normal, new(uvMin.X, uvMax.Y));
            Add(center - halfRight + halfUp, normal, uvMin);
            Add(center + halfRight + halfUp, normal, new(uvMax.X, uvMin.Y));
            Add(center + halfRight - halfUp, normal, uvMax);
            Triangle(s, s + 1, s + 2);
            Triangle(s, s + 2, s + 3);
        }

        /// <summary>A grid of (segments + 1) x (rows + 1) vertices from a surface function of u, v in [0, 1].</summary>
        public void LatLong(int segments, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> surface)
        {
            var s = _v.Count;
            for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= segments; c++)
            {
                float u = (float)c / segments, v = (float)r / rows;
                var (p, n) = surface(u, v);
                Add(p, n, new(u, v));
            }
            for (var r = 0; r < rows; r++)
            for (var c = 0; c < segments; c++)
            {
                var a = s + r * (segments + 1) + c;
                var d = a + segments + 1;
                Triangle(a, d, a + 1);
                Triangle(a + 1, d, d + 1);
            }
        }

        public void Disc(Vector3 center, float radius, int segments, Vector3 normal)
        {
            var centre = _v.Count;
            Add(center, normal, new(0.5f, 0.5f));
            for (var c = 0; c <= segments; c++)
            {
                var phi = (float)c / segments * MathF.Tau;
                var d = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                Add(center + d * radius, normal, new(0.5f + d.X / 2, 0.5f - d.Z / 2));
            }
            for (var c = 0; c < segments; c++) Triangle(centre, centre + 1 + c, centre + 2 + c);
        }

        public Mesh Build(string name) => new([.. _v], [.. _i], [.. _n], [.. _uv], name);

        private void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            _v.Add(p);
            _n.Add(Vector3.Normalize(n));
            _uv.Add(uv);
        }

        // Orders each triangle to face along its vertex normals, and drops the slivers at poles.
        private void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            if (face.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(face, _n[a] + _n[b] + _n[c]) < 0) (b, c) = (c, b);
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }
    }
}
