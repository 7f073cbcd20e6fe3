using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Navigation;
using Blackout.Engine.Physics;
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
        AddBody(root, kinematic: false);
        AddGraphics(root);
        root.AddComponent<Health>(h => { h.MaxHealth = 100f; h.StartHealth = StartHealth; });
        root.AddComponent<PlayerBehavior>();
        root.AddComponent<PlayerMovement>();
        root.AddComponent<PlayerInteraction>();
        root.AddComponent<PlayerCamera>();
        root.AddComponent<PlayerUI>();
        // Step rays: a knee-high one that a step must not block, a low one that finds it.
        Child("StepUpper", new Vector3(0, 0.45f, 0), root);
        Child("StepLower", new Vector3(0, 0.05f, 0), root);
    });

    /// <summary>The bot object: the player without input or camera, steered by a navigation agent on the server.</summary>
    public static Template CreateBot(CharactersData characters) => new("Bot", root =>
    {
        root.AddComponent<NetworkObject>();
        // The agent writes the pose; a kinematic body still reaches the exit triggers.
        AddBody(root, kinematic: true);
        AddGraphics(root);
        root.AddComponent<Health>(h => { h.MaxHealth = 100f; h.StartHealth = StartHealth; });
        root.AddComponent<PlayerBehavior>();
        root.AddComponent<PlayerInteraction>();
        root.AddComponent<PlayerUI>();
        root.AddComponent<NavMeshAgent>(a => { a.Speed = 2.5f; a.StoppingDistance = 1.2f; });
        root.AddComponent<PlayerBot>(b => b.CharacterData = characters);
    });

    private static void AddBody(GameObject root, bool kinematic)
    {
        root.AddComponent<Rigidbody>(rb =>
        {
            rb.Mass = 70f;
            rb.IsKinematic = kinematic;
            rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = BodyRadius;
            c.Height = BodyHeight;
            c.Center = new Vector3(0, BodyHeight / 2, 0);
            c.Friction = 0f;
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
