using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;
using Rl = Raylib_cs;

namespace Blackout.Engine.Raylib;

/// <summary>Conversions at the boundary between the engine's types and Raylib's.</summary>
internal static class RaylibConvert
{
    public static Rl.Color ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    public static Rl.Rectangle ToRaylib(this RectF r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Raylib's matrices are the transposes of System.Numerics' row-vector matrices
    /// (its translation sits in M14..M34).
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
