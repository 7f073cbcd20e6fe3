using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;

namespace Blackout.Game.UI;

/// <summary>One row of the player list: the player's name and the generators it repaired.</summary>
public sealed class PlayerStateUI : Behaviour
{
    private static readonly Color DeadTint = new(1, 0, 0, 1);
    private static readonly Color AliveTint = new(1, 1, 1, 1);

    private Image? _image;
    private Label? _nameText;
    private Label? _generatorsText;
    private PlayerBehavior? _behavior;
    private Health? _health;

    /// <summary>The row's background; tinted red while its player is dead.</summary>
    public Image? Image { get => _image; set => _image = value; }

    /// <summary>The player's name.</summary>
    public Label? NameText { get => _nameText; set => _nameText = value; }

    /// <summary>The player's repaired generators.</summary>
    public Label? GeneratorsText { get => _generatorsText; set => _generatorsText = value; }

    /// <summary>The row's player, or none before <see cref="SetPlayer"/>.</summary>
    public PlayerBehavior? Player => _behavior;

    /// <summary>Binds the row to its player; once.</summary>
    public void SetPlayer(PlayerBehavior player)
    {
        if (_behavior is not null) return;
        _behavior = player;
        _health = player.Health;
        _health.OnDead += OnDead;
        _health.OnRestored += OnRestored;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // A player object that stopped here keeps its row, showing what was last read: a stopped
        // object goes back to the pool with its state reset, so it is no longer read.
        if (!_behavior.IsAlive() || !_behavior.IsClient) return;
        if (_nameText is not null)
        {
            // Another player's name, drawn as typed rather than read as markup.
            _nameText.RichText = false;
            _nameText.Text = _behavior.PlayerName ?? "";
        }
        if (_generatorsText is not null) _generatorsText.Text = _behavior.GeneratorsRepaired.ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_health is null) return;
        _health.OnDead -= OnDead;
        _health.OnRestored -= OnRestored;
    }

    private void OnDead()
    {
        if (_image is not null) _image.Color = DeadTint;
    }

    private void OnRestored()
    {
        if (_image is not null) _image.Color = AliveTint;
    }
}
