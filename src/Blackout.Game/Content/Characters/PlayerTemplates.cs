using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Navigation;
using Blackout.Engine.Physics;
using Blackout.Engine.Rendering;
using Blackout.Game.Content.Match;
using Blackout.Game.Data;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Bot;
using Blackout.Game.Objects.Player.Interaction;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Net;
using Blackout.Net.Prediction;

namespace Blackout.Game.Content.Characters;

/// <summary>The networked player and bot templates.</summary>
internal static class PlayerTemplates
{
    /// <summary>Height of the body's capsule; the skin's feet stand at the root.</summary>
    public const float BodyHeight = 1.8f;

    /// <summary>Radius of the body's capsule.</summary>
    public const float BodyRadius = 0.35f;

    /// <summary>Health every player and bot starts with.</summary>
    public const float StartHealth = 100f;

    /// <summary>The player object: predicted movement on a rotation-locked body.</summary>
    public static Template CreatePlayer() => new("Player", root =>
    {
        root.AddComponent<NetworkObject>();
        AddBody(root, kinematic: false, player: true);
        AddGraphics(root);
        root.AddComponent<Health>(h => { h.MaxHealth = 100f; h.StartHealth = StartHealth; });
        root.AddComponent<PlayerInput>();
        root.AddComponent<PlayerBehavior>();
        root.AddComponent<PlayerMovement>();
        AddInteraction(root);
        root.AddComponent<PlayerCamera>(c => c.CameraTemplate = EyeCamera);
        root.AddComponent<PlayerLook>();
        root.AddComponent<PlayerUI>();
        NameTagBuilder.Build(root);
        // The look target sits ahead of the eyes; PlayerLook raises and lowers it.
        Child("CameraLook", new Vector3(0, EyeHeight, 2f), root);
        // Step rays: a knee-high one that a step must not block, a low one that finds it.
        Child("StepUpper", new Vector3(0, 0.45f, 0), root);
        Child("StepLower", new Vector3(0, 0.05f, 0), root);
    });

    /// <summary>The bot object: the player without input or camera, steered by a navigation agent on the server.</summary>
    public static Template CreateBot(CharactersData characters) => new("Bot", root =>
    {
        root.AddComponent<NetworkObject>();
        // The agent writes the pose; a kinematic body still reaches the exit triggers.
        AddBody(root, kinematic: true, player: false);
        AddGraphics(root);
        root.AddComponent<Health>(h => { h.MaxHealth = 100f; h.StartHealth = StartHealth; });
        root.AddComponent<PlayerBehavior>();
        AddInteraction(root);
        // No camera is made for an object without an owner; the bot only needs its look target.
        root.AddComponent<PlayerCamera>();
        Child("CameraLook", new Vector3(0, EyeHeight, 2f), root);
        root.AddComponent<PlayerUI>();
        NameTagBuilder.Build(root);
        // Generators stand in baked-out cells, so the path ends short of one; a short stop keeps it in the interaction ray's reach.
        root.AddComponent<NavMeshAgent>(a => { a.Speed = 2.5f; a.AngularSpeed = 360f; a.StoppingDistance = 0.5f; });
        root.AddComponent<FieldOfView>(v =>
        {
            v.Distance = 10f;
            v.Angle = 60f;
            // Generators stand on the bot's floor; the band keeps out the floors above and below.
            v.Height = 2f;
            v.ScanMask = GeneratorBuilder.InteractableMask;
            v.OcclusionMask = ContentLayers.Mask(ContentLayers.Default);
        });
        root.AddComponent<PlayerBot>(b =>
        {
            b.MaxRandomWalk = 10f;
            b.CharacterData = characters;
            b.NameText = root.GetComponent<NameTag>();
        });
    });

    /// <summary>Height of the owner's camera above the feet.</summary>
    public const float EyeHeight = 1.6f;

    // The owner's first-person camera: at eye height, turning with the body.
    private static readonly Template EyeCamera = new("PlayerEyeCamera", go => go.AddComponent<VirtualCamera>(v =>
    {
        v.Priority = PlayerCamera.OwnerPriority;
        v.FollowOffset = new Vector3(0, EyeHeight, 0.1f);
        v.OffsetInTargetSpace = true;
    }));

    private static void AddBody(GameObject root, bool kinematic, bool player)
    {
        root.Layer = ContentLayers.Characters;
        root.AddComponent<Rigidbody>(rb =>
        {
            // Unit mass: the server's extra gravity is a force, so the mass sets how hard it pulls.
            rb.Mass = 1f;
            rb.IsKinematic = kinematic;
            // A player falls only by the server's extra gravity, so the owner's prediction keeps its height.
            rb.UseGravity = !player;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = BodyRadius;
            c.Height = BodyHeight;
            c.Center = new Vector3(0, BodyHeight / 2, 0);
            c.Friction = 0f;
        });
    }

    private static void AddInteraction(GameObject root)
    {
        var eyes = Child("Eyes", new Vector3(0, EyeHeight, 0), root);
        root.AddComponent<PlayerInteraction>(i =>
        {
            i.PlayerEyes = eyes.Transform;
            i.InteractableMask = GeneratorBuilder.InteractableMask;
        });
    }

    private static void AddGraphics(GameObject root)
    {
        var graphics = Child("Graphics", Vector3.Zero, root);
        root.AddComponent<PredictedObject>(p => p.GraphicalObject = graphics.Transform);
    }

    private static GameObject Child(string name, Vector3 localPosition, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
