using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.Content.Characters;

/// <summary>The name tag and the emoji effect of the player and bot templates.</summary>
internal static class NameTagBuilder
{
    // One material per face, in the order of the HUD's emoji buttons.
    private static readonly Lazy<List<Material>> EmojiMaterials = new(() =>
        [.. Enum.GetValues<EmojiFace>().Select(face => new Material(Color.White, Sprites.Emoji(face, 64).Texture, $"emoji-{face}") { Unlit = true })]);

    /// <summary>The faces the emoji indexes stand for, by index.</summary>
    public static IReadOnlyList<EmojiFace> Faces { get; } = Enum.GetValues<EmojiFace>();

    /// <summary>Adds the name tag to <paramref name="root"/> and gives its <see cref="PlayerUI"/> the tag and the emoji effect.</summary>
    public static void Build(GameObject root)
    {
        var tag = root.AddComponent<NameTag>(t => t.Height = PlayerTemplates.BodyHeight + 0.35f);
        var effect = new GameObject("EmojiParticle");
        effect.Transform.SetParent(root.Transform, false);
        effect.Transform.LocalPosition = new Vector3(0, PlayerTemplates.BodyHeight + 0.1f, 0);
        var particle = effect.AddComponent<ParticleSystem>(p =>
        {
            p.PlayOnAwake = false;
            p.Loop = false;
            p.Duration = 1.6f;
            p.EmissionRate = 0f;
            p.Burst = 1;
            p.StartLifetime = 1.6f;
            p.StartSpeed = 0.7f;
            p.StartSize = 0.45f;
            p.EndSizeFactor = 1.3f;
            p.Variation = 0f;
            p.SpreadAngle = 0f;
            p.Direction = Vector3.UnitY;
            p.StartColor = Color.White;
            p.MaxParticles = 4;
        });
        // Switched on by the first emoji.
        effect.SetActive(false);
        if (root.GetComponent<PlayerUI>() is { } ui)
        {
            ui.NameText = tag;
            ui.EmojiParticle = particle;
            ui.Materials = EmojiMaterials.Value;
        }
    }
}
