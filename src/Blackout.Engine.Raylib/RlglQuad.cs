using System.Numerics;
using Blackout.Engine.Mathematics;
using Rl = Raylib_cs;

namespace Blackout.Engine.Raylib;

/// <summary>Vertices of textured quads, between <c>Rlgl.Begin(Quads)</c> and <c>Rlgl.End</c>.</summary>
internal static class RlglQuad
{
    public static void Corner(Vector3 p, float u, float v)
    {
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>A screen-aligned quad at eye <paramref name="z"/>, texture corners (u0, v0) top left to (u1, v1) bottom right.</summary>
    public static void Flat(RectF dst, float u0, float v0, float u1, float v1, float z)
    {
        Corner(new Vector3(dst.X, dst.Y, z), u0, v0);
        Corner(new Vector3(dst.X, dst.Y + dst.Height, z), u0, v1);
        Corner(new Vector3(dst.X + dst.Width, dst.Y + dst.Height, z), u1, v1);
        Corner(new Vector3(dst.X + dst.Width, dst.Y, z), u1, v0);
    }
}
