/*
 * Builds the demo world in code: a closed corridor with props, a humming and sparking generator, a
 * flickering far lamp, a walking figure, a camera that follows it and the caption overlay.
 * Register hands Build to the scene manager under the scene's name, and Build then creates
 * everything in one pass. Solid pieces go through Part, which parents a mesh and places it in the
 * parent's space. The figure has to exist before the camera rig and the overlay, because both take
 * references from it.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Rendering;
using Blackout.Engine.Scenes;

namespace Blackout.Demo;

/// <summary>
/// The start scene until the menu exists: a stone corridor lit by a sparking generator, with a
/// figure pacing up and down it and the camera following.
/// </summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    private const float Width = 4f;
    private const float Height = 3f;
    private const float Length = 32f;

    /// <summary>
    /// Only the builder is handed over here; the objects come into being when the scene manager
    /// calls it.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var settings = RenderSettings.Current;
        settings.FogDensity = 0.07f;

        // Repeats along the corridor are derived from Length, so a longer corridor keeps its
        // texture density. The tiles get 32 / 2 = 16 repeats along and 2 across the width of 4,
        // one for every 2 units both ways. The counts across are plain numbers and must be changed
        // by hand if Width or Height changes.
        var stone = new Material(Color.White, ProceduralTextures.Stone(256, 3), "stone") { TextureScale = new Vector2(Length / 3f, 1f) };
        var ceiling = new Material(new Color(0.6f, 0.6f, 0.62f), ProceduralTextures.Stone(256, 9), "ceiling") { TextureScale = new Vector2(1.5f, Length / 3f) };
        var tiles = new Material(new Color(0.75f, 0.78f, 0.8f), ProceduralTextures.Tiles(256, 5), "tiles") { TextureScale = new Vector2(2f, Length / 2f) };
        var rust = new Material(Color.White, ProceduralTextures.Rust(128, 2), "rust");
        var metal = new Material(new Color(0.45f, 0.46f, 0.48f), ProceduralTextures.Noise(64, 4), "metal");

        var corridor = new GameObject("Corridor");
        // The corridor's centre lies at z = 12, so it runs from -4 to 28. That leaves room behind
        // the camera, which starts at z = -1.5.
        var mid = new Vector3(0, 0, Length / 2 - 4);
        // Each slab is shifted outwards by half its thickness, which keeps the inner space exact:
        // the floor's top is at y = 0, the ceiling's underside at Height and the side walls' inner
        // faces at x = -2 and 2.
        Part("Floor", Mesh.Box(new Vector3(Width, 0.2f, Length)), tiles, mid + new Vector3(0, -0.1f, 0), corridor);
        Part("Ceiling", Mesh.Box(new Vector3(Width, 0.2f, Length)), ceiling, mid + new Vector3(0, Height + 0.1f, 0), corridor);
        Part("WallLeft", Mesh.Box(new Vector3(0.3f, Height, Length)), stone, mid + new Vector3(-Width / 2 - 0.15f, Height / 2, 0), corridor);
        Part("WallRight", Mesh.Box(new Vector3(0.3f, Height, Length)), stone, mid + new Vector3(Width / 2 + 0.15f, Height / 2, 0), corridor);
        Part("WallEnd", Mesh.Box(new Vector3(Width, Height, 0.3f)), stone, mid + new Vector3(0, Height / 2, Length / 2), corridor);
        Part("WallStart", Mesh.Box(new Vector3(Width, Height, 0.3f)), stone, mid + new Vector3(0, Height / 2, -Length / 2), corridor);

        // Pipes along the ceiling and a few crates make the space read as a service tunnel.
        for (var i = 0; i < 2; i++)
        {
            // The pipes have radii 0.07 and 0.10 and lie 0.3 apart, at x = -1.3 and -1.0.
            // Cylinders are made upright, so the quarter turn below lays them along the corridor.
            var pipe = Part($"Pipe{i}", Mesh.Cylinder(0.07f + i * 0.03f, Length, 12), metal, mid + new Vector3(-1.3f + i * 0.3f, Height - 0.25f, 0), corridor);
            pipe.Transform.LocalRotation = MathUtil.FromEulerDegrees(90, 0, 0);
        }
        Part("Crate", Mesh.Box(0.8f), rust, new Vector3(-1.45f, 0.4f, 12f), corridor).Transform.LocalEulerAngles = new Vector3(0, 12, 0);
        // Rests on the larger crate: 0.8 for that crate's height plus 0.25, half of this one's.
        Part("CrateSmall", Mesh.Box(0.5f), rust, new Vector3(-1.5f, 1.05f, 12.1f), corridor).Transform.LocalEulerAngles = new Vector3(0, -20, 0);
        Part("Barrel", Mesh.Cylinder(0.3f, 0.9f, 16), rust, new Vector3(1.5f, 0.45f, 15f), corridor);

        BuildGenerator(new Vector3(1.35f, 0, 7.5f), rust, metal);

        // A cold, weak lamp far down the corridor gives the fog depth.
        var lamp = new GameObject("Lamp");
        lamp.Transform.Position = new Vector3(0, Height - 0.3f, 21f);
        lamp.AddComponent<Light>(l => { l.Color = new Color(0.55f, 0.7f, 1f); l.Intensity = 1.6f; l.Range = 7f; });
        // FlickeringLight takes the light's intensity as its base when it starts, so the Light is
        // added and set up first. With an amount of 0.6 the factor stays between 0.1 and 1, which
        // keeps this lamp between 0.16 and 1.6.
        lamp.AddComponent<FlickeringLight>(f => { f.Amount = 0.6f; f.Speed = 9f; });
        Part("LampBulb", Mesh.Sphere(0.08f, 12, 8), new Material(new Color(0.6f, 0.75f, 1f)) { Emission = new Color(0.6f, 0.75f, 1f), Unlit = true }, Vector3.Zero, lamp);

        var figure = WalkingFigure.Build(new Vector3(-0.3f, 0, 2.5f));

        var cameraObject = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.FarClipPlane = 80f; });
        cameraObject.Transform.Position = new Vector3(0.2f, 1.9f, -1.5f);
        // A weak cold light that travels with the eye, so what is close never goes fully black.
        var torch = new GameObject("Torch");
        // As a child of the camera the light moves and turns with it without any code of its own.
        torch.Transform.SetParent(cameraObject.Transform, false);
        torch.Transform.LocalPosition = new Vector3(0.3f, -0.2f, 0.2f);
        torch.AddComponent<Light>(l => { l.Color = new Color(0.7f, 0.8f, 1f); l.Intensity = 2.2f; l.Range = 7f; });

        var rig = new GameObject("FollowCamera");
        rig.AddComponent<VirtualCamera>(v =>
        {
            // The rig follows the figure's root but looks at its head, so the view is aimed above
            // the floor-level origin.
            v.Follow = figure.Transform;
            v.LookAt = figure.Head;
            v.FollowOffset = new Vector3(0.5f, 1.8f, -3.6f);
            v.Damping = 0.6f;
        });

        var overlayHost = new GameObject("DemoOverlay");
        overlayHost.AddComponent<DemoOverlay>(o => o.Preview = figure.GameObject);
    }

    private static void BuildGenerator(Vector3 at, Material rust, Material metal)
    {
        var generator = new GameObject("Generator");
        // The parts below are placed relative to this point at floor level, so the whole machine
        // moves and turns as one.
        generator.Transform.Position = at;
        generator.Transform.LocalEulerAngles = new Vector3(0, -8, 0);
        Part("Body", Mesh.Box(new Vector3(0.9f, 0.85f, 1.3f)), rust, new Vector3(0, 0.5f, 0), generator);
        Part("Base", Mesh.Box(new Vector3(1.0f, 0.1f, 1.4f)), metal, new Vector3(0, 0.05f, 0), generator);
        Part("Tank", Mesh.Cylinder(0.22f, 0.9f, 16), metal, new Vector3(0, 1.05f, 0.1f), generator).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part("Exhaust", Mesh.Cylinder(0.06f, 0.5f, 10), metal, new Vector3(0.25f, 1.2f, -0.45f), generator);
        var warning = new Material(new Color(1f, 0.25f, 0.1f)) { Emission = new Color(0.9f, 0.15f, 0.05f), Unlit = true };
        Part("WarningLamp", Mesh.Sphere(0.06f, 12, 8), warning, new Vector3(-0.3f, 0.96f, -0.55f), generator);

        var light = new GameObject("GeneratorLight");
        light.Transform.SetParent(generator.Transform, false);
        // Set off to the side facing the corridor's middle and above the body, so the light starts
        // outside the casing.
        light.Transform.LocalPosition = new Vector3(-0.6f, 1.5f, -0.2f);
        light.AddComponent<Light>(l => { l.Color = new Color(1f, 0.62f, 0.32f); l.Intensity = 3.8f; l.Range = 11f; });
        // A much steadier flicker than the far lamp's: the factor never drops below 0.73, or about
        // 2.77 of 3.8.
        light.AddComponent<FlickeringLight>(f => { f.Amount = 0.18f; f.Speed = 14f; });

        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(generator.Transform, false);
        // Just above the mouth of the exhaust, whose top is at 1.2 + 0.25 = 1.45, and at the same
        // x and z. Moving the exhaust means moving this too.
        sparks.Transform.LocalPosition = new Vector3(0.25f, 1.47f, -0.45f);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 70f;
            p.StartLifetime = 0.8f;
            p.StartSpeed = 2.4f;
            p.StartSize = 0.08f;
            p.EndSizeFactor = 0.3f;
            p.SpreadAngle = 40f;
            p.Gravity = new Vector3(0, -6f, 0);
            p.StartColor = new Color(1f, 0.8f, 0.35f);
            p.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
            // A set seed in place of one picked at run time.
            p.Seed = 7;
            p.Renderer.Blend = ParticleBlend.Additive;
        });

        generator.AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioClip.SynthesizeGeneratorHum();
            a.Loop = true;
            a.Spatial = true;
            a.Volume = 0.6f;
            a.MaxDistance = 18f;
            a.PlayOnAwake = true;
        });
    }

    internal static GameObject Part(string name, Mesh mesh, Material material, Vector3 localPosition, GameObject parent)
    {
        var go = new GameObject(name);
        // Parenting comes before the position, which is meant in the parent's space. Rotation is
        // left alone, so callers that need one set it on the returned object.
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }
}
