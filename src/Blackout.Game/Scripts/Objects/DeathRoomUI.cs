using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.Objects;

/// <summary>The jail's panel: the whole seconds the local prisoner has left.</summary>
public sealed class DeathRoomUI : Behaviour
{
    private Label? _progressText;

    /// <summary>The countdown text.</summary>
    public Label? ProgressText { get => _progressText; set => _progressText = value; }

    /// <summary>Shows <paramref name="seconds"/> without its fraction (9.98 shows "9").</summary>
    public void UpdateProgress(float seconds)
    {
        if (_progressText is null) return;
        _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}", (int)seconds);
    }
}
