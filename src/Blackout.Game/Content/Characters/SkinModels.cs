/*
 * Turns each skin look into a template whose callback assembles a character from simple meshes.
 * Create makes the look's materials and hands them to Build, which adds torso, head, limbs and
 * prop, then derives a skeleton from the finished hierarchy and feeds it to the animator. Meshes,
 * the eye material and the audio clips are static, so all skins share them and a change to one
 * shows on each. Part names matter, because the animation finds its joints by them.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Engine.Audio;
using Blackout.Engine.Rendering;
using Blackout.Game.Content.Match;
using Blackout.Game.Objects.Player.Interaction;

namespace Blackout.Game.Content.Characters;

/// <summary>
/// The six skin models, humanoids of primitives with the part names the procedural clips animate.
/// Feet stand at the root's origin, the face looks along +Z.
/// </summary>
internal static class SkinModels
{
    private static readonly Mesh Torso = Mesh.Capsule(0.22f, 0.75f, 16, 10);
    private static readonly Mesh HeadMesh = Mesh.Sphere(0.14f, 16, 10);
    /// <summary>
    /// The height is given again as the length in the Limb calls (0.62 here, 0.85 for the leg);
    /// change both together, or the mesh no longer hangs from its joint.
    /// </summary>
    private static readonly Mesh ArmMesh = Mesh.Capsule(0.07f, 0.62f, 10, 6);
    private static readonly Mesh LegMesh = Mesh.Capsule(0.09f, 0.85f, 10, 6);
    private static readonly Mesh Eyes = Mesh.Box(new Vector3(0.16f, 0.03f, 0.02f));
    private static readonly Material EyeMaterial = new(Color.Black, null, "eyes");
    private static readonly AudioClip[] Steps = [AudioClip.SynthesizeFootstep(1), AudioClip.SynthesizeFootstep(2), AudioClip.SynthesizeFootstep(3)];
    private static readonly AudioClip RepairClank = ToolSounds.Clank();

    /// <summary>The looks in catalogue order; the first is the offline skin.</summary>
    public static IReadOnlyList<SkinLook> Looks { get; } =
    [
        new("Survivor", new Color(0.72f, 0.6f, 0.52f), new Color(0.42f, 0.3f, 0.2f), new Color(0.18f, 0.24f, 0.38f), SkinProp.Backpack, new Color(0.3f, 0.36f, 0.22f)),
        new("Doctor", new Color(0.78f, 0.66f, 0.58f), new Color(0.92f, 0.93f, 0.95f), new Color(0.25f, 0.45f, 0.4f), SkinProp.HeadMirror, new Color(0.85f, 0.86f, 0.9f)),
        new("Mechanic", new Color(0.62f, 0.48f, 0.4f), new Color(0.85f, 0.42f, 0.1f), new Color(0.22f, 0.22f, 0.25f), SkinProp.HardHat, new Color(0.95f, 0.8f, 0.1f)),
        new("Hunter", new Color(0.68f, 0.55f, 0.45f), new Color(0.26f, 0.33f, 0.18f), new Color(0.3f, 0.25f, 0.17f), SkinProp.Hood, new Color(0.2f, 0.26f, 0.14f)),
        new("Nurse", new Color(0.8f, 0.68f, 0.62f), new Color(0.55f, 0.75f, 0.9f), new Color(0.55f, 0.75f, 0.9f), SkinProp.NurseCap, new Color(0.97f, 0.97f, 0.97f)),
        new("Punk", new Color(0.74f, 0.62f, 0.56f), new Color(0.08f, 0.08f, 0.09f), new Color(0.12f, 0.12f, 0.28f), SkinProp.Mohawk, new Color(0.95f, 0.15f, 0.6f)),
    ];

    /// <summary>A template per look, named "Skin/" + the skin name.</summary>
    public static Template Create(SkinLook look)
    {
        // Made outside the callback and captured by it, so models built from one template share
        // these four materials; recolouring one recolours them all.
        var skin = new Material(look.Skin, null, look.Name + "/skin");
        // The second argument comes from the name's length, so Doctor and Hunter, six letters
        // each, both pass 16 here and 26 for the legs.
        var top = new Material(look.Top, ProceduralTextures.Noise(64, look.Name.Length + 10), look.Name + "/top");
        var legs = new Material(look.Legs, ProceduralTextures.Noise(64, look.Name.Length + 20), look.Name + "/legs");
        var prop = new Material(look.PropColor, null, look.Name + "/prop");
        return new Template("Skin/" + look.Name, root => Build(root, look, skin, top, legs, prop));
    }

    private static void Build(GameObject root, SkinLook look, Material skin, Material top, Material legs, Material prop)
    {
        var body = Part("Body", Torso, top, new Vector3(0, 1.18f, 0), root.Transform);
        // Flattens the round capsule into a chest: the 0.22 radius becomes about 0.24 sideways and
        // 0.15 front to back. Arms and backpack hang from the root, so they don't inherit this
        // scale.
        body.Transform.LocalScale = new Vector3(1.1f, 1f, 0.7f);
        var head = Part("Head", HeadMesh, skin, new Vector3(0, 1.72f, 0), root.Transform);
        // The bar is 0.02 deep, so its front lies at 0.14, level with the head's radius, and stays
        // visible.
        Part("Eyes", Eyes, EyeMaterial, new Vector3(0, 0.02f, 0.13f), head.Transform);
        Limb("LeftArm", new Vector3(-0.3f, 1.45f, 0), ArmMesh, 0.62f, top, root.Transform);
        Limb("RightArm", new Vector3(0.3f, 1.45f, 0), ArmMesh, 0.62f, top, root.Transform);
        // The hip height equals the leg length, 0.85 - 0.85 = 0, which puts the soles at the
        // root's origin.
        Limb("LeftLeg", new Vector3(-0.12f, 0.85f, 0), LegMesh, 0.85f, legs, root.Transform);
        Limb("RightLeg", new Vector3(0.12f, 0.85f, 0), LegMesh, 0.85f, legs, root.Transform);
        AddProp(look.Prop, prop, root.Transform, head.Transform);

        // Must follow the parts above, since the skeleton is read from the root's children, and
        // precede the animator, whose controller is built from it.
        var skeleton = HumanoidSkeleton.FromModel(root.Transform);
        root.AddComponent<AudioSource>(a => { a.Spatial = true; a.MaxDistance = 15f; });
        // The spread gives each handler its own list, so editing one leaves the shared array
        // alone; the clips themselves are shared.
        root.AddComponent<AudioEventsHandler>(h => { h.StepSounds = [.. Steps]; h.RepairClip = RepairClank; });
        root.AddComponent<Animator>(a => a.Controller = ProceduralClips.HumanoidController(skeleton, "IsMove", "IsInteract",
            stepEvent: nameof(AudioEventsHandler.PlayStepSound), workEvent: nameof(AudioEventsHandler.PlayRepairSound)));
    }

    /// <summary>
    /// Headgear goes under the head so that it follows the head's motion, packs under the root. A
    /// kind without a case adds nothing.
    /// </summary>
    private static void AddProp(SkinProp kind, Material material, Transform root, Transform head)
    {
        switch (kind)
        {
            case SkinProp.Backpack:
                Part("Backpack", Mesh.Box(new Vector3(0.34f, 0.42f, 0.18f)), material, new Vector3(0, 1.25f, -0.22f), root);
                break;
            case SkinProp.HeadMirror:
                var mirror = Part("HeadMirror", Mesh.Cylinder(0.06f, 0.015f, 12), material, new Vector3(0, 0.1f, 0.13f), head);
                // Tips the cylinder's axis from Y to Z, so the flat disc faces forward.
                mirror.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
                break;
            case SkinProp.HardHat:
                // The squash applies to the dome alone, as the brim is its sibling; the top ends
                // at 0.06 + 0.16 * 0.7 = 0.172, above the head's 0.14.
                Part("HardHat", Mesh.Sphere(0.16f, 16, 8), material, new Vector3(0, 0.06f, 0), head).Transform.LocalScale = new Vector3(1.05f, 0.7f, 1.1f);
                Part("HardHatBrim", Mesh.Cylinder(0.2f, 0.02f, 16), material, new Vector3(0, 0.03f, 0.02f), head);
                break;
            case SkinProp.Hood:
                // Larger than the head but set 0.03 back, so it reaches 0.17 - 0.03 = 0.14 in
                // front and doesn't bury the eyes.
                Part("Hood", Mesh.Sphere(0.17f, 16, 10), material, new Vector3(0, 0.03f, -0.03f), head);
                Part("Backpack", Mesh.Box(new Vector3(0.3f, 0.36f, 0.16f)), material, new Vector3(0, 1.25f, -0.21f), root);
                break;
            case SkinProp.NurseCap:
                Part("NurseCap", Mesh.Box(new Vector3(0.2f, 0.08f, 0.16f)), material, new Vector3(0, 0.14f, 0), head);
                // Its back face, 0.085 - 0.005 = 0.08, rests on the cap's front.
                Part("Cross", Mesh.Box(new Vector3(0.05f, 0.05f, 0.01f)), new Material(new Color(0.85f, 0.1f, 0.1f), null, "cross"), new Vector3(0, 0.15f, 0.085f), head);
                break;
            case SkinProp.Mohawk:
                // Spans 0.11 to 0.21 in height, so its base sinks into the head and leaves no gap.
                Part("Mohawk", Mesh.Box(new Vector3(0.04f, 0.1f, 0.26f)), material, new Vector3(0, 0.16f, -0.01f), head);
                break;
        }
    }

    private static void Limb(string name, Vector3 pivot, Mesh mesh, float length, Material material, Transform root)
    {
        // The joint is the pivot the clips rotate; the mesh hangs below it.
        var joint = new GameObject(name);
        joint.Transform.SetParent(root, false);
        joint.Transform.LocalPosition = pivot;
        // Half the length down puts the mesh's top at the joint: a leg's centre sits at -0.425.
        Part(name + "Mesh", mesh, material, new Vector3(0, -length / 2, 0), joint.Transform);
    }

    private static GameObject Part(string name, Mesh mesh, Material material, Vector3 localPosition, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }
}
