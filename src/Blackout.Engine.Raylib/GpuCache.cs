/*
 * Hands out the GPU copy of an engine texture or mesh. Both Get methods return the cached copy
 * while its version matches and otherwise upload a new one, marking it with the current frame
 * number. EndFrame advances that number and sweeps out idle copies, so it has to run once per
 * frame. The cache owns the copies: callers must not unload them, and should ask again for each
 * draw rather than keep one.
 */
using Blackout.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Blackout.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures and meshes, uploaded on first use and again when their version
/// changes. Copies unused for a while are released, so textures and meshes the game drops do not
/// pile up on the GPU.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Compared only on every 120th frame, so a copy goes 601 to 720 frames after its last use: one
    /// last used at frame 0 survives the sweep at 600 and goes at 720.
    /// </summary>
    private const long ReleaseAfterFrames = 600;

    /// <summary>
    /// Keys compare by reference, so two objects with equal contents get two copies. An entry keeps
    /// its key object alive until it is released.
    /// </summary>
    private readonly Dictionary<Texture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    /// <summary>Raylib's 1x1 white texture, for untextured materials.</summary>
    public static Rl.Texture2D White => new() { Id = Rl.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };

    public Rl.Texture2D Get(Texture texture)
    {
        if (_textures.TryGetValue(texture, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == texture.Version) return e.Gpu;
            UnloadTexture(e.Gpu);
            // Removed before the upload, so a failure there leaves no entry pointing at a freed
            // texture.
            _textures.Remove(texture);
        }
        var gpu = Upload(texture);
        _textures[texture] = new TextureEntry { Gpu = gpu, Version = texture.Version, LastUsed = _frame };
        return gpu;
    }

    public Rl.Mesh Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.Version) return e.Gpu;
            UnloadMesh(e.Gpu);
            _meshes.Remove(mesh);
        }
        var gpu = Upload(mesh);
        _meshes[mesh] = new MeshEntry { Gpu = gpu, Version = mesh.Version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Ends a frame: releases copies nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (t, e) in _textures.Where(p => _frame - p.Value.LastUsed > ReleaseAfterFrames).ToArray())
        {
            UnloadTexture(e.Gpu);
            _textures.Remove(t);
        }
        foreach (var (m, e) in _meshes.Where(p => _frame - p.Value.LastUsed > ReleaseAfterFrames).ToArray())
        {
            UnloadMesh(e.Gpu);
            _meshes.Remove(m);
        }
    }

    /// <summary>
    /// Unloading needs the GL context, so this must run before the window closes.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _textures.Values) UnloadTexture(e.Gpu);
        foreach (var e in _meshes.Values) UnloadMesh(e.Gpu);
        _textures.Clear();
        _meshes.Clear();
    }

    private static Rl.Texture2D Upload(Texture texture)
    {
        Rl.Texture2D gpu;
        // A 4x2 texture gives three levels, 4x2, 2x1 and 1x1, or 44 bytes in one array, pinned
        // below while Raylib reads it.
        var chain = MipChain.Build(texture.Pixels, texture.Width, texture.Height, out var levels);
        fixed (byte* p = chain)
        {
            var image = new Rl.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = levels, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        SetTextureFilter(gpu, Rl.TextureFilter.Trilinear);
        SetTextureWrap(gpu, texture.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return gpu;
    }

    private static Rl.Mesh Upload(Mesh mesh)
    {
        var n = mesh.Vertices.Length;
        var m = new Rl.Mesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        // Raylib frees these with its own allocator in UnloadMesh.
        m.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        // Normals and Uvs are read by vertex index, so each needs at least one entry per vertex.
        for (var i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            var nn = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            m.Vertices[i * 3] = v.X; m.Vertices[i * 3 + 1] = v.Y; m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = (ushort)mesh.Indices[i];
        // Writes the buffer ids into m, hence the ref and the return only afterwards; false asks
        // for static buffers.
        UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// A class, so that Get can update LastUsed on the stored entry without writing it back.
    /// </summary>
    private sealed class TextureEntry
    {
        public Rl.Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private sealed class MeshEntry
    {
        public Rl.Mesh Gpu;
        public int Version;
        public long LastUsed;
    }
}
