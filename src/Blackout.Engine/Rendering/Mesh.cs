using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>
/// Triangle geometry in an object's local space. Triangles are wound clockwise when seen from their
/// front in our left-handed world, so a triangle (a, b, c) faces along cross(b - a, c - a).
/// The backend uploads a mesh on first use and again when <see cref="Version"/> changes; it draws
/// at most 65535 vertices per mesh (16-bit indices).
/// </summary>
public sealed partial class Mesh
{
    /// <summary>Most vertices a mesh can hold.</summary>
    public const int MaxVertices = ushort.MaxValue;

    /// <summary>Creates a mesh from its arrays; normals are computed when omitted, UVs default to zero.</summary>
    /// <exception cref="ArgumentException">Array lengths disagree, an index is out of range or the index count is not a multiple of three.</exception>
    public Mesh(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null, string name = "mesh")
    {
        Name = name;
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? new Vector3[vertices.Length];
        Uvs = uvs ?? new Vector2[vertices.Length];
        Validate();
        if (normals is null) RecalculateNormals();
        RecalculateBounds();
    }

    /// <summary>Name for logs.</summary>
    public string Name { get; }

    /// <summary>Vertex positions.</summary>
    public Vector3[] Vertices { get; private set; }

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; private set; }

    /// <summary>Texture coordinates, one per vertex; (0, 0) is the texture's top left.</summary>
    public Vector2[] Uvs { get; private set; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices { get; private set; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Increments on every change so that the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the geometry.</summary>
    public void SetData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        Vertices = vertices;
        Indices = indices;
        Normals = normals ?? new Vector3[vertices.Length];
        Uvs = uvs ?? new Vector2[vertices.Length];
        Validate();
        if (normals is null) RecalculateNormals();
        RecalculateBounds();
        Version++;
    }

    /// <summary>Smooth normals from the triangles around each vertex, weighted by area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (var i = 0; i < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
        Version++;
    }

    /// <summary>Recomputes <see cref="Bounds"/> after the vertices were edited in place.</summary>
    public void RecalculateBounds()
    {
        Bounds = Bounds.FromPoints(Vertices);
        Version++;
    }

    /// <summary>Tells the backend the arrays were edited in place.</summary>
    public void MarkChanged() => Version++;

    private void Validate()
    {
        if (Normals.Length != Vertices.Length || Uvs.Length != Vertices.Length)
            throw new ArgumentException($"Mesh '{Name}': normals and UVs need one entry per vertex.");
        if (Vertices.Length > MaxVertices)
            throw new ArgumentException($"Mesh '{Name}' has {Vertices.Length} vertices; at most {MaxVertices} are drawn.");
        if (Indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{Name}': the index count {Indices.Length} is not a multiple of three.");
        foreach (var i in Indices)
            if ((uint)i >= (uint)Vertices.Length)
                throw new ArgumentException($"Mesh '{Name}': index {i} is out of range.");
    }
}
