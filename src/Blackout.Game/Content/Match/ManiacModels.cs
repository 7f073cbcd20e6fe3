/*
 * Turns a small table of looks into templates for humanoid enemies made of primitive meshes. When
 * a template's callback runs, `Build` hangs body, head and limbs under the given root, puts the
 * weapon on the right arm, then derives the skeleton and the animation controller from the
 * finished hierarchy. Static fields initialise from top to bottom and `Templates` reads `Looks` at
 * once, so the table must stay declared above it.
 */
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Animation;
using Blackout.Engine.Rendering;
using Blackout.Game.Objects.Maniac;

namespace Blackout.Game.Content.Match;

/// <summary>
/// The maniac models: tall, dark humanoids of primitives with a weapon in the right hand, using the
/// part names the procedural clips animate. Feet at the origin, facing +Z.
/// </summary>
internal static class ManiacModels
{
    private enum Weapon
    {
        Cleaver,
        Hook,
        Axe,
    }

    /// <summary>
    /// `Scale` stretches heights and limb lengths, while `Girth` widens radii and sideways offsets;
    /// the head's radius follows neither. `Name` also feeds the noise textures through its length
    /// (7 letters give 47 for the clothes), so renaming a look can change its cloth.
    /// </summary>
    private sealed record Look(string Name, float Scale, float Girth, Color Skin, Color Clothes, Color Trousers, Color Mask, Weapon Weapon);

    private static readonly Look[] Looks =
    [
        new("Butcher", 1.12f, 1.15f, new Color(0.55f, 0.45f, 0.4f), new Color(0.32f, 0.05f, 0.05f), new Color(0.12f, 0.1f, 0.09f), new Color(0.75f, 0.72f, 0.65f), Weapon.Cleaver),
        new("Shade", 1.22f, 0.85f, new Color(0.3f, 0.28f, 0.3f), new Color(0.05f, 0.05f, 0.06f), new Color(0.04f, 0.04f, 0.05f), new Color(0.08f, 0.08f, 0.09f), Weapon.Hook),
        new("Brute", 1.08f, 1.4f, new Color(0.45f, 0.38f, 0.33f), new Color(0.18f, 0.2f, 0.14f), new Color(0.14f, 0.12f, 0.1f), new Color(0.55f, 0.45f, 0.3f), Weapon.Axe),
    ];

    /// <summary>
    /// One material object serves all the models' weapons, so changing it at run time would show on
    /// each of them.
    /// </summary>
    private static readonly Material Steel = new(new Color(0.62f, 0.64f, 0.66f), ProceduralTextures.Rust(64, 5), "maniac/steel");
    private static readonly Material Wood = new(new Color(0.35f, 0.22f, 0.12f), null, "maniac/wood");
    private static readonly Material Glow = new(new Color(1f, 0.15f, 0.05f)) { Emission = new Color(0.9f, 0.1f, 0.02f), Unlit = true };

    /// <summary>One template per model, named "Maniac/" + its name.</summary>
    public static IReadOnlyList<Template> Templates { get; } = [.. Looks.Select(look => new Template("Maniac/" + look.Name, root => Build(root, look)))];

    private static void Build(GameObject root, Look look)
    {
        var skin = new Material(look.Skin, null, look.Name + "/skin");
        var clothes = new Material(look.Clothes, ProceduralTextures.Noise(64, look.Name.Length + 40), look.Name + "/clothes");
        var trousers = new Material(look.Trousers, ProceduralTextures.Noise(64, look.Name.Length + 50), look.Name + "/trousers");
        var mask = new Material(look.Mask, ProceduralTextures.Noise(32, look.Name.Length + 60), look.Name + "/mask");
        var s = look.Scale;
        var g = look.Girth;

        var body = Part("Body", Mesh.Capsule(0.24f * g, 0.8f * s, 16, 10), clothes, new Vector3(0, 1.2f * s, 0), root.Transform);
        // The torso is widened and flattened after meshing: at girth 1.15 the radius 0.276 becomes
        // about 0.30 sideways and 0.21 in depth. Head and limbs hang from the root, not from the
        // body, so they don't inherit this uneven scale.
        body.Transform.LocalScale = new Vector3(1.1f, 1f, 0.75f);
        var head = Part("Head", Mesh.Sphere(0.15f, 16, 10), mask, new Vector3(0, 1.76f * s, 0), root.Transform);
        Part("LeftEye", Mesh.Sphere(0.025f, 8, 6), Glow, new Vector3(-0.05f, 0.03f, 0.135f), head.Transform);
        Part("RightEye", Mesh.Sphere(0.025f, 8, 6), Glow, new Vector3(0.05f, 0.03f, 0.135f), head.Transform);
        // The hood is larger than the head but set back by 0.04. Its surface at the eyes lies near
        // z = 0.133, just behind their centres at 0.135, so they still glow through.
        if (look.Weapon == Weapon.Hook)
            Part("Hood", Mesh.Sphere(0.18f, 16, 10), clothes, new Vector3(0, 0.03f, -0.04f), head.Transform);

        // At scale 1.22 the hook carrier's arm is 0.68 * 1.22 * 1.15, about 0.95. The same value
        // places the weapon, so the grip follows the arm's end.
        var armLength = 0.68f * s * (look.Weapon == Weapon.Hook ? 1.15f : 1f);
        var shoulder = 0.3f * g;
        Limb("LeftArm", new Vector3(-shoulder, 1.5f * s, 0), 0.075f * g, armLength, skin, root.Transform);
        var rightArm = Limb("RightArm", new Vector3(shoulder, 1.5f * s, 0), 0.075f * g, armLength, skin, root.Transform);
        // Hip height and leg length are both 0.88 * s, which brings the leg's end to y = 0; change
        // them together or the feet leave the ground.
        Limb("LeftLeg", new Vector3(-0.13f * g, 0.88f * s, 0), 0.1f * g, 0.88f * s, trousers, root.Transform);
        Limb("RightLeg", new Vector3(0.13f * g, 0.88f * s, 0), 0.1f * g, 0.88f * s, trousers, root.Transform);
        AddWeapon(look.Weapon, rightArm.Transform, armLength);

        // Needs the complete hierarchy, so parts have to be attached before this call.
        var skeleton = HumanoidSkeleton.FromModel(root.Transform);
        root.AddComponent<Animator>(a => a.Controller = ManiacBuilder.CreateController(skeleton));
        root.AddComponent<ManiacAttackAnimationCanceler>();
    }

    // Held in the fist and pointing forward, so the overhead swing brings the blade down in front.
    private static void AddWeapon(Weapon weapon, Transform arm, float armLength)
    {
        var hand = new GameObject("Weapon");
        hand.Transform.SetParent(arm, false);
        hand.Transform.LocalPosition = new Vector3(0, -armLength, 0.02f);
        switch (weapon)
        {
            case Weapon.Cleaver:
                // Read as full edge lengths, the handle spans z -0.03 to 0.15 and the blade 0.13
                // to 0.43; the small overlap leaves no gap between them.
                Part("Handle", Mesh.Box(new Vector3(0.04f, 0.04f, 0.18f)), Wood, new Vector3(0, 0, 0.06f), hand.Transform);
                Part("Blade", Mesh.Box(new Vector3(0.02f, 0.2f, 0.3f)), Steel, new Vector3(0, -0.08f, 0.28f), hand.Transform);
                break;
            case Weapon.Hook:
                Part("Shaft", Mesh.Box(new Vector3(0.03f, 0.03f, 0.5f)), Steel, new Vector3(0, 0, 0.22f), hand.Transform);
                Part("Hook", Mesh.Box(new Vector3(0.025f, 0.22f, 0.025f)), Steel, new Vector3(0, -0.1f, 0.47f), hand.Transform);
                break;
            case Weapon.Axe:
                Part("Haft", Mesh.Box(new Vector3(0.05f, 0.05f, 0.7f)), Wood, new Vector3(0, 0, 0.3f), hand.Transform);
                Part("Head", Mesh.Box(new Vector3(0.03f, 0.26f, 0.18f)), Steel, new Vector3(0, -0.1f, 0.6f), hand.Transform);
                break;
        }
    }

    private static GameObject Limb(string name, Vector3 pivot, float radius, float length, Material material, Transform root)
    {
        // The joint is the pivot the clips rotate; the mesh hangs below it.
        var joint = new GameObject(name);
        joint.Transform.SetParent(root, false);
        joint.Transform.LocalPosition = pivot;
        Part(name + "Mesh", Mesh.Capsule(radius, length, 10, 6), material, new Vector3(0, -length / 2, 0), joint.Transform);
        return joint;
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
