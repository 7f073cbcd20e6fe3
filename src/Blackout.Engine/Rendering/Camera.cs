using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Platform;

namespace Blackout.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with its up (+Y), +X to the right.
/// Screen points are in window pixels with the origin at the top left and Y down, like
/// <see cref="RectF"/> and the mouse position; their Z is the depth in front of the camera in world
/// units, negative for points behind it.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Tag that marks a camera as the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    private bool _isMain;

    /// <summary>The first enabled camera marked main (by <see cref="IsMain"/> or the tag), or none.</summary>
    public static Camera? Main => EngineRuntime.HasCurrent ? RenderWorld.Current.MainCamera : null;

    /// <summary>Marks the camera as a candidate for <see cref="Main"/>; true as well when its object carries <see cref="MainCameraTag"/>.</summary>
    public bool IsMain
    {
        get => _isMain || GameObject.Tag == MainCameraTag;
        set => _isMain = value;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn distance.</summary>
    public float NearClipPlane { get; set; } = 0.05f;

    /// <summary>Farthest drawn distance.</summary>
    public float FarClipPlane { get; set; } = 200f;

    /// <summary>Bit i set: renderers on layer i are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>World position.</summary>
    public Vector3 Position => Transform.Position;

    /// <summary>World view direction.</summary>
    public Vector3 Forward => Transform.Forward;

    /// <summary>Size of the image in pixels (the screen's).</summary>
    public Vector2 PixelSize => new(Math.Max(1, Screen.Current.Width), Math.Max(1, Screen.Current.Height));

    /// <summary>Width over height.</summary>
    public float Aspect => PixelSize.X / PixelSize.Y;

    /// <summary>True when renderers on <paramref name="layer"/> are drawn.</summary>
    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// World to view space (row-vector convention): view X right, Y up and the camera looking
    /// along -Z, as OpenGL expects. The Z flip turns our left-handed world into OpenGL's
    /// right-handed space, so a renderer using this matrix must treat clockwise triangles as front faces.
    /// </summary>
    public Matrix4x4 ViewMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position)
           * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation))
           * Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>View to OpenGL clip space (row-vector convention, depth in [-1, 1]).</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>An OpenGL perspective projection in row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovYDegrees * MathUtil.Deg2Rad / 2);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>
    /// The pixel a world point lands on, and its depth. Points behind the camera come out mirrored
    /// through the screen centre, as a projection does; test <c>Z &lt; 0</c> for them.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToView(world);
        var depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = depth < 0 ? -1e-6f : 1e-6f;
        var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var size = PixelSize;
        var nx = local.X / (depth * t * Aspect);
        var ny = local.Y / (depth * t);
        return new Vector3((nx + 1) / 2 * size.X, (1 - ny) / 2 * size.Y, local.Z);
    }

    /// <summary>
    /// The value the depth buffer holds where a world point is drawn: 0 on the near plane, 1 on the far
    /// one, growing with distance as the perspective projection makes it. Meaningless behind the camera.
    /// </summary>
    public float DepthBufferValue(Vector3 world)
    {
        var distance = ToView(world).Z;
        float near = NearClipPlane, far = FarClipPlane;
        var ndc = (far + near) / (far - near) - 2 * far * near / ((far - near) * distance);
        return (ndc + 1) / 2;
    }

    // The camera's own axes: X right, Y up, Z the distance ahead.
    private Vector3 ToView(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>The ray from the near plane through a pixel (top-left origin, Y down).</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var size = PixelSize;
        var t = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var nx = pixel.X / size.X * 2 - 1;
        var ny = 1 - pixel.Y / size.Y * 2;
        var local = new Vector3(nx * t * Aspect, ny * t, 1);
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position + Vector3.Transform(local * NearClipPlane, Transform.Rotation), dir);
    }

    /// <summary>True when a sphere overlaps the view (between the clip planes and inside the four sides).</summary>
    public bool IsSphereInView(Vector3 center, float radius)
    {
        var local = ToView(center);
        if (local.Z + radius < NearClipPlane || local.Z - radius > FarClipPlane) return false;
        var tY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var tX = tY * Aspect;
        // Distance to each side plane through the eye, whose normals are (±1, 0, -t) normalised.
        var sx = 1 / MathF.Sqrt(1 + tX * tX);
        var sy = 1 / MathF.Sqrt(1 + tY * tY);
        if ((MathF.Abs(local.X) - tX * local.Z) * sx > radius) return false;
        if ((MathF.Abs(local.Y) - tY * local.Z) * sy > radius) return false;
        return true;
    }

    /// <inheritdoc />
    protected override void OnEnable() => RenderWorld.Current.Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
