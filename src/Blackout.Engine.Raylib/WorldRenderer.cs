/*
 * Renders a camera's view of the world, or a single model for a preview, into whichever render
 * target is active. DrawWorld and DrawPreview both bracket their work with Begin and End, which
 * switch matrices, depth test and face culling and put them back for the 2D drawing around them.
 * In between, the uniforms shared by the whole view are set once, then lights and material are set
 * before each mesh. Particles come last and go through Raylib's batch rather than the lit shader.
 * The one material and the scratch lists are reused from draw to draw, so calls must not overlap.
 */
using System.Numerics;
using Blackout.Engine.Rendering;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Blackout.Engine.Raylib;

/// <summary>
/// Draws mesh renderers and particles with the lit shader. It takes the engine camera's view
/// matrix, which already flips our left-handed world into OpenGL's right-handed space; the flip
/// mirrors triangle winding, so while it draws, clockwise triangles are the front faces.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly GpuCache _gpu;
    private readonly Rl.Shader _shader;
    /// <summary>
    /// The struct is readonly, but Maps is a pointer, so DrawMesh still swaps texture and colour
    /// through it for each mesh.
    /// </summary>
    private readonly Rl.Material _material;
    private readonly int _locAmbient, _locDirDir, _locDirColor, _locEmission, _locViewPos, _locFogColor, _locFogDensity;
    private readonly int _locUnlit, _locLightCount, _locLightPos, _locLightColor, _locLightRange, _locUvScale;
    private readonly Vector3[] _lightPos = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] _lightColor = new Vector3[LitShader.MaxLights];
    private readonly float[] _lightRange = new float[LitShader.MaxLights];
    /// <summary>
    /// Scratch list of lights for one renderer, refilled by DrawRenderer; Distance is a true
    /// distance here, while in _transparent it is squared.
    /// </summary>
    private readonly List<(Light Light, float Distance)> _candidates = [];
    private readonly List<(MeshRenderer Renderer, float Distance)> _transparent = [];

    public WorldRenderer(GpuCache gpu)
    {
        _gpu = gpu;
        _shader = LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!IsShaderValid(_shader)) throw new InvalidOperationException("The world shader did not compile (OpenGL 3.3 is needed).");
        _material = LoadMaterialDefault();
        _material.Shader = _shader;
        // A name the shader lacks gives location -1, and setting a uniform there does nothing and
        // throws nothing, so these strings must match the shader source exactly.
        _locAmbient = GetShaderLocation(_shader, "ambient");
        _locDirDir = GetShaderLocation(_shader, "dirLightDir");
        _locDirColor = GetShaderLocation(_shader, "dirLightColor");
        _locEmission = GetShaderLocation(_shader, "emission");
        _locViewPos = GetShaderLocation(_shader, "viewPos");
        _locFogColor = GetShaderLocation(_shader, "fogColor");
        _locFogDensity = GetShaderLocation(_shader, "fogDensity");
        _locUnlit = GetShaderLocation(_shader, "unlit");
        _locLightCount = GetShaderLocation(_shader, "lightCount");
        _locLightPos = GetShaderLocation(_shader, "lightPos");
        _locLightColor = GetShaderLocation(_shader, "lightColor");
        _locLightRange = GetShaderLocation(_shader, "lightRange");
        _locUvScale = GetShaderLocation(_shader, "uvScale");
    }

    /// <summary>Draws what <paramref name="camera"/> sees into the current target.</summary>
    public void DrawWorld(RenderWorld world, RenderSettings settings, Camera camera)
    {
        // Opaque meshes are drawn as they are met, see-through ones are held back until the depth
        // buffer is filled, and particles follow.
        Begin(camera.ViewMatrix, camera.ProjectionMatrix);
        SetFrameUniforms(settings.AmbientColor, settings.DirectionalColor, settings.DirectionalDirection, settings.FogColor, settings.FogDensity, camera.Position);

        _transparent.Clear();
        foreach (var r in world.Renderers)
        {
            if (r.Mesh is null || !camera.Sees(r.GameObject.Layer)) continue;
            var b = r.WorldBounds;
            // The test uses a sphere around the bounds' centre with the length of Extents as
            // radius: extents (1, 2, 2) give a radius of 3.
            if (!camera.IsSphereInView(b.Center, b.Extents.Length())) continue;
            // Opacity is judged by the material's colour alone; a texture with alpha under an
            // opaque colour stays in the opaque pass and writes depth.
            if (r.Material.Color.A < 0.999f)
            {
                // The squared distance is enough, since it is only compared with other squared
                // distances and orders them the same way.
                _transparent.Add((r, Vector3.DistanceSquared(b.Center, camera.Position)));
                continue;
            }
            DrawRenderer(r.Mesh, r.Material, r.Transform.LocalToWorldMatrix, b, world.Lights);
        }
        if (_transparent.Count > 0)
        {
            // Far to near, because blending needs what lies behind to be drawn already. The order
            // goes by bounds centres, not by triangle.
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            // Without depth writes a see-through mesh is still hidden by opaque ones but cannot
            // hide what is drawn after it. The mask must be back on before the next opaque draw or
            // depth clear.
            Rl.Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent)
                DrawRenderer(r.Mesh!, r.Material, r.Transform.LocalToWorldMatrix, r.WorldBounds, world.Lights);
            Rl.Rlgl.EnableDepthMask();
        }

        DrawParticles(world, settings, camera);
        End();
    }

    /// <summary>Draws an object tree's enabled mesh renderers, centred and turned, filling a square view (card previews).</summary>
    public void DrawPreview(GameObject model, float aspect, float yawDegrees)
    {
        // Undoing the root's world matrix makes the preview independent of where the model stands
        // in the world. A root that cannot be inverted, such as one with zero scale, keeps its
        // world placement.
        var rootInverse = Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        var turn = Matrix4x4.CreateRotationY(yawDegrees * MathUtil.Deg2Rad);
        var parts = new List<(MeshRenderer Renderer, Matrix4x4 Model)>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Inactive objects are included, so a model that is not active in the scene can still
            // be previewed; only the renderer's own Enabled flag counts.
            if (!r.Enabled || r.Mesh is null) continue;
            // Row vectors apply matrices left to right: mesh to world, world to root space, then
            // the turn about the root's Y axis.
            var m = r.Transform.LocalToWorldMatrix * rootInverse * turn;
            parts.Add((r, m));
            foreach (var v in r.Mesh.Vertices)
            {
                // Bounds are measured on the turned vertices at every call, so the cost grows with
                // the vertex count and the framing can change with the yaw.
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (parts.Count == 0) return;

        var center = (min + max) / 2;
        // Half the box's diagonal, so the sphere encloses every vertex; the floor keeps the
        // distance above zero for a model that is a single point.
        var radius = Math.Max(0.01f, (max - min).Length() / 2);
        const float fov = 30f;
        // Sine rather than tangent, because the view's edge must touch the sphere, not cut its
        // middle. At 30 degrees the distance is radius / sin 15°, about 3.86 radii. A narrow view
        // has a smaller horizontal angle, so aspect 0.5 doubles that to about 7.7.
        var distance = radius / MathF.Sin(fov * MathUtil.Deg2Rad / 2) * (aspect < 1 ? 1 / aspect : 1);
        // The model faces +Z, so the camera stands in front of it looking back along -Z.
        var eye = center + new Vector3(0, radius * 0.15f, distance);
        var rotation = MathUtil.LookRotation(center - eye, Vector3.UnitY);
        // Move the eye to the origin, undo its rotation, then negate Z to pass from the
        // left-handed world to OpenGL's right-handed view. This flip is what Begin's culling
        // setting relies on.
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(1, 1, -1);

        Begin(view, Camera.Perspective(fov, aspect, distance * 0.05f, distance * 4));
        SetFrameUniforms(new Color(0.35f, 0.35f, 0.4f), new Color(0.9f, 0.85f, 0.8f), new Vector3(-0.4f, -0.6f, -1f), Color.Black, 0f, eye);
        // Uniforms keep their values between draws, so the count is reset to zero; otherwise the
        // lights of the last world renderer would light the preview.
        SetLights([]);
        foreach (var (r, m) in parts) DrawMesh(r.Mesh!, r.Material, m);
        End();
    }

    public void Dispose()
    {
        UnloadShader(_shader);
        // Only the map array is freed: the textures in it come from GpuCache and are not this
        // class's to unload.
        MemFree(_material.Maps);
    }

    private static void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        // Vertices already batched are drawn with the matrices in force at the flush, so they must
        // go out before these change.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        // The matching pop is inside EndMode3D, called by End, so each Begin needs exactly one
        // End.
        Rl.Rlgl.PushMatrix();
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(projection.ToRaylib());
        Rl.Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rl.Rlgl.LoadIdentity();
        Rl.Rlgl.MultMatrixf(view.ToRaylib());
        Rl.Rlgl.EnableDepthTest();
        Rl.Rlgl.SetCullFace(0); // cull OpenGL's front (counter-clockwise) faces: our back faces
    }

    private static void End()
    {
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetCullFace(1);
        // Restores the pushed projection, resets the model-view matrix and turns the depth test
        // off, which the 2D painting expects.
        EndMode3D();
    }

    private void SetFrameUniforms(Color ambient, Color dirColor, Vector3 dirDirection, Color fogColor, float fogDensity, Vector3 eye)
    {
        SetShaderValue(_shader, _locAmbient, Rgb(ambient), Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locDirColor, Rgb(dirColor), Rl.ShaderUniformDataType.Vec3);
        // Normalizing a zero vector would give NaN, so a missing direction becomes straight down.
        SetShaderValue(_shader, _locDirDir, dirDirection.LengthSquared() > 0 ? Vector3.Normalize(dirDirection) : -Vector3.UnitY, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogColor, Rgb(fogColor), Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locFogDensity, fogDensity, Rl.ShaderUniformDataType.Float);
        SetShaderValue(_shader, _locViewPos, eye, Rl.ShaderUniformDataType.Vec3);
    }

    private void DrawRenderer(Mesh mesh, Material material, Matrix4x4 model, Bounds bounds, IReadOnlyList<Light> lights)
    {
        // The lights nearest to the renderer whose range reaches its bounds.
        _candidates.Clear();
        var reach = bounds.Extents.Length();
        foreach (var l in lights)
        {
            var d = Vector3.Distance(l.Position, bounds.Center);
            // Keeps a light whose range reaches the bounding sphere: at distance 7 with reach 2
            // and range 6, 7 - 2 = 5 is below 6, so it counts.
            if (d - reach < l.Range && l.Intensity > 0) _candidates.Add((l, d));
        }
        // Nearest first, since SetLights keeps only the first MaxLights entries and drops the
        // rest.
        _candidates.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        SetLights(_candidates);
        DrawMesh(mesh, material, model);
    }

    private void SetLights(List<(Light Light, float Distance)> lights)
    {
        var n = Math.Min(lights.Count, LitShader.MaxLights);
        for (var i = 0; i < n; i++)
        {
            var l = lights[i].Light;
            _lightPos[i] = l.Position;
            _lightColor[i] = Rgb(l.Color) * l.Intensity;
            _lightRange[i] = Math.Max(0.01f, l.Range);
        }
        SetShaderValue(_shader, _locLightCount, n, Rl.ShaderUniformDataType.Int);
        // With no lights the arrays keep their earlier contents; only the count is updated.
        if (n == 0) return;
        SetShaderValueV(_shader, _locLightPos, _lightPos, Rl.ShaderUniformDataType.Vec3, n);
        SetShaderValueV(_shader, _locLightColor, _lightColor, Rl.ShaderUniformDataType.Vec3, n);
        SetShaderValueV(_shader, _locLightRange, _lightRange, Rl.ShaderUniformDataType.Float, n);
    }

    private void DrawMesh(Mesh mesh, Material material, Matrix4x4 model)
    {
        SetShaderValue(_shader, _locEmission, Rgb(material.Emission), Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(_shader, _locUnlit, material.Unlit ? 1 : 0, Rl.ShaderUniformDataType.Int);
        SetShaderValue(_shader, _locUvScale, material.TextureScale, Rl.ShaderUniformDataType.Vec2);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = material.Texture is { } t ? _gpu.Get(t) : GpuCache.White;
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = material.Color.ToRaylib();
        // Raylib draws a mesh at once instead of batching it, so the uniforms and maps set above
        // can be overwritten for the next mesh.
        Raylib_cs.Raylib.DrawMesh(_gpu.Get(mesh), _material, model.ToRaylib());
    }

    private void DrawParticles(RenderWorld world, RenderSettings settings, Camera camera)
    {
        if (world.ParticleSystems.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var eye = camera.Position;
        // Culling, depth mask and blend state act when the batch is flushed, hence a flush before
        // changing them here and another after each system's quads.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        foreach (var ps in world.ParticleSystems)
        {
            if (!ps.Renderer.Enabled || ps.ParticleCount == 0 || !camera.Sees(ps.GameObject.Layer)) continue;
            var material = ps.Renderer.Material;
            var additive = ps.Renderer.Blend == ParticleBlend.Additive;
            var texture = material.Texture is { } t ? _gpu.Get(t) : GpuCache.White;
            BeginBlendMode(additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
            Rl.Rlgl.SetTexture(texture.Id);
            Rl.Rlgl.Begin(Rl.DrawMode.Quads);
            foreach (ref readonly var p in ps.Particles)
            {
                var fog = settings.FogFactor(Vector3.Distance(p.Position, eye));
                var c = material.Color * ps.ColorAt(p);
                // Fog fades each blend its own way. At a factor of 0.5, additive colour (1, 0.5,
                // 0) becomes (0.5, 0.25, 0) and so adds less light, while alpha blending keeps the
                // colour and halves the alpha.
                c = additive ? new Color(c.R * fog, c.G * fog, c.B * fog, c.A) : c.WithAlpha(c.A * fog);
                var (cr, cg, cb, ca) = c.ToBytes();
                var half = ps.SizeAt(p) / 2;
                // Half-size steps along the camera's right and up axes make the quad parallel to
                // the view plane, whatever way the camera turns.
                var r = right * half;
                var u = up * half;
                Rl.Rlgl.Color4ub(cr, cg, cb, ca);
                RlglQuad.Corner(p.Position - r + u, 0, 0);
                RlglQuad.Corner(p.Position - r - u, 0, 1);
                RlglQuad.Corner(p.Position + r - u, 1, 1);
                RlglQuad.Corner(p.Position + r + u, 1, 0);
            }
            Rl.Rlgl.End();
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.SetTexture(0);
            EndBlendMode();
        }
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Drops alpha; a material's opacity reaches the shader through the albedo map's colour
    /// instead.
    /// </summary>
    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
