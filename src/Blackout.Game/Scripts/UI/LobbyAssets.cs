using Blackout.Engine;
using Blackout.Engine.Rendering;

namespace Blackout.Game.UI;

/// <summary>Holds three lobby pictures; nothing reads them yet.</summary>
public sealed class LobbyAssets : Behaviour
{
    public static LobbyAssets? Instance { get; private set; }

    public Sprite? MarineSprite { get; set; }

    public Sprite? NinjaSprite { get; set; }

    public Sprite? ZombieSprite { get; set; }

    /// <inheritdoc />
    protected override void Awake() => Instance = this;
}
