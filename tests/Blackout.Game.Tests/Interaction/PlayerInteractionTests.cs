using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Game.Content.Match;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Interaction;
using Blackout.Net.Prediction;

namespace Blackout.Game.Tests.Interaction;

// A player at the origin with eyes at 1.6 m and its look target 2 m ahead; turning the body aims the
// ray. Around it, at eye height and about 1 m away: A ahead (yaw 0), B at yaw 45, a plain box on the
// interactable layer at yaw -45, D at yaw 90 behind a wall on another layer, a far interactable at
// yaw 180 just beyond the 1.5 m ray, and nothing at yaw 135.
public sealed class PlayerInteractionTests : IDisposable
{
    private const float Eye = 1.6f;

    private readonly EngineRuntime _runtime;
    private readonly LoggedErrors _errors = new();
    private readonly GameObject _player;
    private readonly PlayerInteraction _interaction;
    private readonly Dictionary<string, FakeInteractable> _targets = [];

    public PlayerInteractionTests()
    {
        _runtime = EngineRuntime.Create();
        _player = new GameObject("Player");
        _player.AddComponent<PredictedObject>();
        _player.AddComponent<Health>();
        _player.AddComponent<PlayerBehavior>();
        var eyes = Child("Eyes", new Vector3(0, Eye, 0));
        Child("CameraLook", new Vector3(0, Eye, 2f));
        _player.AddComponent<PlayerCamera>();
        _interaction = _player.AddComponent<PlayerInteraction>(i =>
        {
            i.PlayerEyes = eyes.Transform;
            i.InteractableMask = GeneratorBuilder.InteractableMask;
        });

        Target("A", new Vector3(0, Eye, 1f));
        Target("B", new Vector3(1f, Eye, 1f));
        Box("Plain", new Vector3(-1f, Eye, 1f), GeneratorBuilder.InteractableLayer);
        Box("OtherLayerWall", new Vector3(0.5f, Eye, 0), 0);
        Target("D", new Vector3(1.2f, Eye, 0));
        Target("Far", new Vector3(0, Eye, -1.8f));
    }

    public void Dispose()
    {
        try { _runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    [Theory]
    [InlineData(0f, "A")]
    [InlineData(45f, "B")]
    [InlineData(90f, "D")]        // the wall on another layer does not stop the ray
    [InlineData(-45f, null)]      // a collider without an interactable
    [InlineData(180f, null)]      // 1.6 m away: beyond the ray
    [InlineData(135f, null)]
    public void The_ray_takes_what_it_hits_on_the_interactable_layer_within_reach(float yaw, string? expected)
    {
        Look(yaw);
        Assert.Same(expected is null ? null : _targets[expected], _interaction.LookInteractable);
        Assert.Equal(expected is not null, _interaction.CanInteract);
        Assert.False(_interaction.IsInteract);
    }

    // Step 1 runs before the ray: a flag set by the target shows on the frame after it is taken.
    [Fact]
    public void The_flags_follow_the_target_from_the_next_frame()
    {
        Look(0);
        _targets["A"].Using = true;
        Assert.False(_interaction.IsInteract);
        _runtime.Step(1f / 60f);
        Assert.True(_interaction.IsInteract);

        _targets["A"].Accepts = false;
        _targets["A"].Using = false;
        _runtime.Step(1f / 60f);
        Assert.Same(_targets["A"], _interaction.LookInteractable);
        Assert.False(_interaction.CanInteract);
        Assert.False(_interaction.IsInteract);
    }

    // A refusing target never takes over: not from nothing, and not from the current one, whose flags
    // keep following it. Moving onto anything else clears the state at once.
    [Fact]
    public void A_refusing_target_does_not_replace_the_current_one()
    {
        _targets["B"].Accepts = false;
        Look(45);
        Assert.Null(_interaction.LookInteractable);

        Look(0);
        _targets["A"].Using = true;
        Look(45);
        Assert.Same(_targets["A"], _interaction.LookInteractable);
        Assert.True(_interaction.CanInteract);
        Assert.True(_interaction.IsInteract);

        Look(-45);
        Assert.Null(_interaction.LookInteractable);
        Assert.False(_interaction.CanInteract);
        Assert.False(_interaction.IsInteract);
    }

    [Fact]
    public void Without_eyes_the_state_never_changes()
    {
        Look(0);
        _interaction.PlayerEyes = null;
        Look(135);
        Assert.Same(_targets["A"], _interaction.LookInteractable);
        Assert.True(_interaction.CanInteract);
    }

    // Only the owning client sends; this object has no network identity, so nobody owns it.
    [Fact]
    public void Interact_sends_nothing_for_a_player_this_peer_does_not_own_or_with_nothing_looked_at()
    {
        _interaction.Interact();
        Look(0);
        _interaction.Interact();
        Assert.All(_targets.Values, t => Assert.Equal(0, t.ServerCalls));
    }

    private void Look(float yaw)
    {
        _player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        _runtime.Step(1f / 60f);
    }

    private GameObject Child(string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_player.Transform, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    private void Target(string name, Vector3 at)
        => _targets[name] = Box(name, at, GeneratorBuilder.InteractableLayer).AddComponent<FakeInteractable>();

    private static GameObject Box(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f));
        return go;
    }
}
