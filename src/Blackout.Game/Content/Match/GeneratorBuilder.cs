/*
 * Build makes one set of shared looks and then, for each generator place, a root object with the
 * network identity, the collider, the hum and the Generator component. The visible parts and
 * effects are children in local space, laid out with the control side towards +Z, and the root is
 * turned so that this side faces open floor. The lamp, sparks and smoke are made before the
 * Generator component, which is given references to them.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Physics;
using Blackout.Engine.Rendering;
using Blackout.Game.Content.Maps;
using Blackout.Game.Objects;
using Blackout.Net;

namespace Blackout.Game.Content.Match;

/// <summary>
/// The map's generators: an upright, sparking generator cabinet per generator place, its control panel
/// facing the longest stretch of open floor. The collider stands taller than the eyes, because the
/// server aims every player's interaction ray level (vertical look is not networked).
/// </summary>
internal static class GeneratorBuilder
{
    /// <summary>The physics layer of everything a player can interact with.</summary>
    public const int InteractableLayer = ContentLayers.Interactables;

    /// <summary>Mask of <see cref="InteractableLayer"/>.</summary>
    public const int InteractableMask = 1 << InteractableLayer;

    /// <summary>Seconds of looking at a generator that a repair takes.</summary>
    public const float RepairTime = 8f;

    /// <summary>
    /// The collider's box, not the visible outline: the skid is slightly wider and the exhaust
    /// rises above it.
    /// </summary>
    private static readonly Vector3 Size = new(1.1f, 1.9f, 0.9f);

    /// <summary>Builds one networked generator per generator place, in the map's order.</summary>
    public static void Build(MapDefinition map)
    {
        // Made once per call, so all cabinets share materials and one synthesized hum; a changed
        // material would change every generator.
        var looks = new Looks();
        // The index names the object and also varies the particle seeds.
        for (var i = 0; i < map.Generators.Count; i++) BuildOne(map, map.Generators[i], i, looks);
    }

    /// <summary>Draws the cabinets' textures into the process cache.</summary>
    public static void WarmTextures() => _ = new Looks();

    private static void BuildOne(MapDefinition map, MapPlace place, int index, Looks looks)
    {
        var go = new GameObject("Generator" + index) { Layer = InteractableLayer };
        go.Transform.Position = place.Position;
        // Panel, gauges, lamp and sparks all sit at positive local Z, so moving them to another
        // side means changing this rotation too.
        go.Transform.Rotation = MathUtil.LookRotation(OpenDirection(map, place), Vector3.UnitY);
        go.AddComponent<NetworkObject>();
        // The origin is on the floor, so the box is lifted by half its height to stand from 0 to
        // 1.9 m.
        go.AddComponent<BoxCollider>(c => { c.Size = Size; c.Center = new Vector3(0, Size.Y / 2, 0); });

        Part("Skid", Mesh.Box(new Vector3(1.2f, 0.1f, 1.0f)), looks.Metal, new Vector3(0, 0.05f, 0), go);
        // Spans 0.10 to 1.82 m in height, so it rests exactly on the 0.1 m skid. Its front is at Z
        // = 0.43, and the panel reaches from 0.42 to 0.46 to stand out from it.
        Part("Housing", Mesh.Box(new Vector3(1.05f, 1.72f, 0.86f)), looks.Rust, new Vector3(0, 0.96f, 0), go);
        Part("Panel", Mesh.Box(new Vector3(0.62f, 0.5f, 0.04f)), looks.Panel, new Vector3(0, 1.25f, 0.44f), go);
        // Three dials at X = -0.18, 0 and 0.18, placed to break through the panel's front at 0.46.
        // The quarter turn about X points the flat ends of the cylinders outwards.
        for (var g = 0; g < 3; g++)
            Part("Gauge" + g, Mesh.Cylinder(0.06f, 0.02f, 12), looks.Gauge, new Vector3(-0.18f + g * 0.18f, 1.36f, 0.465f), go)
                .Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        Part("Exhaust", Mesh.Cylinder(0.06f, 0.3f, 10), looks.Metal, new Vector3(0.32f, 1.95f, -0.25f), go);
        Part("LampGlass", Mesh.Sphere(0.075f, 12, 8), looks.DeadGlass, new Vector3(0, 1.62f, 0.44f), go);

        // A slightly larger sphere a little in front of LampGlass, so that once active it covers
        // the unlit glass.
        var light = new GameObject("RunningLight");
        light.Transform.SetParent(go.Transform, false);
        light.Transform.LocalPosition = new Vector3(0, 1.62f, 0.45f);
        light.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Sphere(0.08f, 12, 8); r.Material = looks.Bulb; });
        light.AddComponent<Light>(l => { l.Color = new Color(0.55f, 1f, 0.6f); l.Intensity = 2.2f; l.Range = 7f; });
        // Starts switched off; the Generator holds it as LightEffect.
        light.SetActive(false);

        var sparks = Effect("Sparks", new Vector3(0.3f, 1.1f, 0.46f), go, p =>
        {
            p.EmissionRate = 45f;
            p.StartLifetime = 0.6f;
            p.StartSpeed = 2.2f;
            p.StartSize = 0.06f;
            p.EndSizeFactor = 0.3f;
            p.SpreadAngle = 50f;
            p.Direction = new Vector3(0, 0.4f, 1f);
            p.Gravity = new Vector3(0, -6f, 0);
            p.StartColor = new Color(1f, 0.8f, 0.35f);
            p.EndColor = new Color(1f, 0.25f, 0.05f, 0f);
            // Adding the index gives each generator its own seed, 7, 8, 9 and so on, so that
            // neighbours do not spark in step.
            p.Seed = 7 + index;
            p.Renderer.Blend = ParticleBlend.Additive;
        });
        var smoke = Effect("ExhaustSmoke", new Vector3(0.32f, 2.12f, -0.25f), go, p =>
        {
            // Must not start with the scene, as this is the effect handed over as RepairedEffect.
            p.PlayOnAwake = false;
            p.EmissionRate = 12f;
            p.StartLifetime = 1.8f;
            p.StartSpeed = 0.6f;
            p.StartSize = 0.12f;
            p.EndSizeFactor = 3f;
            p.SpreadAngle = 15f;
            p.StartColor = new Color(0.35f, 0.35f, 0.37f, 0.5f);
            p.EndColor = new Color(0.3f, 0.3f, 0.3f, 0f);
            p.Seed = 31 + index;
        });

        go.AddComponent<AudioSource>(a =>
        {
            a.Clip = looks.Hum;
            a.Spatial = true;
            a.Volume = 0.6f;
            a.MaxDistance = 18f;
        });
        // Comes last because smoke, sparks and light must already exist to be assigned here.
        go.AddComponent<Generator>(g =>
        {
            g.Settings = new GeneratorSettings { RepairTime = RepairTime };
            g.StartRepairRu = "Починить генератор";
            g.StartRepairEn = "Repair the generator";
            g.StopRepairRu = "Прекратить ремонт";
            g.StopRepairEn = "Stop repairing";
            g.RepairedEffect = smoke;
            g.OnRepairEffect = sparks;
            g.LightEffect = light;
        });
    }

    // Faces the longest stretch of floor, where players come from.
    private static Vector3 OpenDirection(MapDefinition map, MapPlace place)
    {
        var best = Vector3.UnitZ;
        // Starts below zero so that the first direction is accepted even with a run of 0.
        var bestRun = -1;
        foreach (var (dc, dr) in new[] { (0, 1), (1, 0), (0, -1), (-1, 0) })
        {
            // The count stops at 8 cells, so stretches of 9 and 12 cells tie and the earlier
            // direction wins. The order begins with the row below in the map text, which is -Z in
            // the world.
            var run = 0;
            while (run < 8 && map.IsWalkable(place.Column + dc * (run + 1), place.Row + dr * (run + 1))) run++;
            if (run <= bestRun) continue;
            bestRun = run;
            best = new Vector3(dc, 0, -dr);
        }
        return best;
    }

    /// <summary>
    /// The system is set up by the callback passed to AddComponent, and the component is returned
    /// so that BuildOne can hand it to the Generator.
    /// </summary>
    private static ParticleSystem Effect(string name, Vector3 localPosition, GameObject parent, Action<ParticleSystem> configure)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go.AddComponent(configure);
    }

    /// <summary>
    /// Adds a mesh without a collider, so the root's single box stands for the whole cabinet in
    /// physics. The object is returned for further changes, such as turning the gauges.
    /// </summary>
    private static GameObject Part(string name, Mesh mesh, Material material, Vector3 localPosition, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }

    // Shared by the generators of one map.
    private sealed class Looks
    {
        /// <summary>
        /// Each instance builds its own materials in these initializers. Creating one is therefore
        /// enough for WarmTextures to have the textures drawn, and it synthesizes the hum as well.
        /// </summary>
        public Material Rust { get; } = new(Color.White, ProceduralTextures.Rust(128, 2), "generator");
        public Material Metal { get; } = new(new Color(0.42f, 0.43f, 0.45f), ProceduralTextures.Noise(64, 4), "generator/metal");
        public Material Panel { get; } = new(new Color(0.12f, 0.13f, 0.14f), null, "generator/panel");
        public Material Gauge { get; } = new(new Color(0.5f, 0.48f, 0.42f), null, "generator/gauge");
        public Material DeadGlass { get; } = new(new Color(0.2f, 0.25f, 0.2f), null, "generator/glass");
        public Material Bulb { get; } = new(new Color(0.6f, 1f, 0.65f)) { Emission = new Color(0.4f, 1f, 0.5f), Unlit = true };
        public AudioClip Hum { get; } = AudioClip.SynthesizeGeneratorHum();
    }
}
