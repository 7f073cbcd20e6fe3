/*
 * Checks the geometry of the built-in primitives and the rules for custom meshes. The shared
 * Primitives table feeds two theories: one compares triangle winding with the vertex normals, the
 * other checks that closed shapes point outwards. The remaining tests pin counts, bounds, facing,
 * rejected indices and the version that changes with new data.
 */
using System.Numerics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.Tests.Rendering;

public sealed class MeshTests
{
    public static TheoryData<string, Mesh> Primitives => new()
    {
        { "box", Mesh.Box(new Vector3(1, 2, 3)) },
        { "plane", Mesh.Plane(4, 6, 3) },
        { "quad", Mesh.Quad(2, 1) },
        { "sphere", Mesh.Sphere(0.5f, 16, 10) },
        { "capsule", Mesh.Capsule(0.3f, 2f, 16, 8) },
        { "cylinder", Mesh.Cylinder(0.4f, 1.5f, 12) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesHaveUnitNormalsAndTrianglesFacingThem(string name, Mesh mesh)
    {
        Assert.NotEmpty(mesh.Indices);
        Assert.Equal(0, mesh.Indices.Length % 3);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // The cross product of two edges points to the side given by the winding, and its
            // length is twice the triangle's area, so zero means a degenerate triangle.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            Assert.True(face.Length() > 0, $"{name}: triangle {i / 3} is degenerate");
            // The sum stands in for the average normal, since just the sign matters. This also
            // suits curved shapes, whose three normals differ.
            Assert.True(Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void ClosedPrimitivesPointTheirNormalsAwayFromTheCentre(string name, Mesh mesh)
    {
        // Open sheets enclose nothing. For the others the vertex position itself serves as the
        // outward direction, which needs a mesh built around the origin.
        if (name is "plane" or "quad") return;
        for (var i = 0; i < mesh.Vertices.Length; i++)
            Assert.True(Vector3.Dot(mesh.Vertices[i], mesh.Normals[i]) > 0, $"{name}: vertex {i} normal points inwards");
    }

    /// <summary>
    /// Faces don't share vertices: a box has 6 * 4 = 24 vertices and 6 * 6 = 36 indices. The plane
    /// has 3 * 3 = 9 cells, giving 9 * 4 = 36 and 9 * 6 = 54.
    /// </summary>
    [Theory]
    [InlineData("box", 24, 36)]
    [InlineData("quad", 4, 6)]
    [InlineData("plane", 36, 54)]
    public void FlatPrimitivesHaveTheExpectedCounts(string name, int vertices, int indices)
    {
        var mesh = name switch { "box" => Mesh.Box(1f), "quad" => Mesh.Quad(), _ => Mesh.Plane(1, 1, 3) };
        Assert.Equal(vertices, mesh.Vertices.Length);
        Assert.Equal(indices, mesh.Indices.Length);
    }

    [Fact]
    public void BoundsMatchTheRequestedSizes()
    {
        Assert.Equal(new Vector3(0.5f, 1f, 1.5f), Mesh.Box(new Vector3(1, 2, 3)).Bounds.Extents);
        var capsule = Mesh.Capsule(0.3f, 2f).Bounds;
        // Extents are half sizes, so the capsule's height of 2 includes its round caps.
        Assert.Equal(1f, capsule.Extents.Y, 4);
        Assert.Equal(0.3f, capsule.Extents.X, 2);
    }

    [Fact]
    public void QuadFacesACameraLookingAlongZ()
    {
        var quad = Mesh.Quad();
        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void CustomMeshGetsNormalsFromItsWinding()
    {
        // Clockwise seen from -Z (x right, y up), so it faces -Z.
        var mesh = new Mesh([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)], [0, 1, 2]);
        // The edges (0, 1, 0) and (1, 1, 0) have the cross product (0, 0, -1).
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    /// <summary>
    /// Index 3 is past the last of three vertices, and two indices don't make a whole triangle.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 3 })]
    [InlineData(new[] { 0, 1 })]
    public void CustomMeshRejectsBadIndices(int[] indices)
        => Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], indices));

    [Fact]
    public void SetDataBumpsTheVersionSoTheBackendReuploads()
    {
        var mesh = Mesh.Quad();
        var before = mesh.Version;
        mesh.SetData([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 2, 1]);
        Assert.NotEqual(before, mesh.Version);
        Assert.Equal(1, mesh.TriangleCount);
    }
}
