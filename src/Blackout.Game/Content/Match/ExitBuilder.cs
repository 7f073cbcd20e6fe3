using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;

namespace Blackout.Game.Content.Match;

/// <summary>
/// The look of an open exit: a glowing doorway around the trigger volume with a green light. It sits
/// under the zone's object, so it shows only while the zone is open.
/// </summary>
internal static class ExitBuilder
{
    private static readonly Color Glow = new(0.2f, 1f, 0.45f, 0.3f);
    private static readonly Color Frame = new(0.35f, 1f, 0.55f);

    /// <summary>Dresses the zone object <paramref name="zone"/>, whose trigger box of <paramref name="size"/> stands on its origin.</summary>
    public static void Dress(GameObject zone, Vector3 size)
    {
        var veil = new Material(Glow) { Emission = Glow, Unlit = true };
        Part("ExitGlow", zone, new Vector3(0, size.Y / 2, 0), size * new Vector3(0.96f, 1f, 0.96f), veil);

        var frame = new Material(Frame) { Emission = Frame, Unlit = true };
        const float bar = 0.12f;
        var half = size.X / 2;
        Part("ExitPostLeft", zone, new Vector3(-half, size.Y / 2, 0), new Vector3(bar, size.Y, bar), frame);
        Part("ExitPostRight", zone, new Vector3(half, size.Y / 2, 0), new Vector3(bar, size.Y, bar), frame);
        Part("ExitLintel", zone, new Vector3(0, size.Y, 0), new Vector3(size.X + bar, bar, bar), frame);

        var light = new GameObject("ExitLight");
        light.Transform.SetParent(zone.Transform, false);
        light.Transform.LocalPosition = new Vector3(0, size.Y * 0.8f, 0);
        light.AddComponent<Light>(l => { l.Color = Frame; l.Intensity = 2.2f; l.Range = 7f; });
    }

    private static void Part(string name, GameObject parent, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box(size); r.Material = material; });
    }
}
