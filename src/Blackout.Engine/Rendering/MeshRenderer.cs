using System.Numerics;

namespace Blackout.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with a material. A disabled renderer, or one on an
/// inactive object, is not drawn. Cameras skip renderers whose object's
/// <see cref="GameObject.Layer"/> is outside their <see cref="Camera.CullingMask"/>.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private Material? _material;

    /// <summary>The mesh; none draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material; starts as the shared <see cref="Rendering.Material.Default"/>.</summary>
    public Material Material
    {
        get => _material ?? Material.Default;
        set => _material = value;
    }

    /// <summary>World-space box around the mesh.</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (Mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            var local = Mesh.Bounds;
            var m = Transform.LocalToWorldMatrix;
            var center = Vector3.Transform(local.Center, m);
            // The extents of a transformed box: the absolute matrix applied to the local extents.
            var e = local.Extents;
            var x = new Vector3(MathF.Abs(m.M11), MathF.Abs(m.M12), MathF.Abs(m.M13)) * e.X;
            var y = new Vector3(MathF.Abs(m.M21), MathF.Abs(m.M22), MathF.Abs(m.M23)) * e.Y;
            var z = new Vector3(MathF.Abs(m.M31), MathF.Abs(m.M32), MathF.Abs(m.M33)) * e.Z;
            return new Bounds(center, x + y + z);
        }
    }

    /// <summary>
    /// True when the main camera would draw this renderer this frame: active and enabled, with a mesh,
    /// on a layer the camera sees, and inside its view. Decided on the engine side, so it holds headless too.
    /// </summary>
    public bool Visible => Camera.Main is { } cam && IsVisibleFrom(cam);

    /// <summary>True when <paramref name="camera"/> would draw this renderer.</summary>
    public bool IsVisibleFrom(Camera camera)
    {
        if (!IsActiveAndEnabled || Mesh is null || !camera.Sees(GameObject.Layer)) return false;
        var b = WorldBounds;
        return camera.IsSphereInView(b.Center, b.Extents.Length());
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderWorld.Current.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
