using Blackout.Engine;
using Blackout.Game.Lobby;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Menu;

/// <summary>
/// Opens one menu panel a moment after the menu is up, for pictures of the menu (the --open option):
/// "shop" leaves the shop as the menu opens it, "rewards" closes the shop so the daily rewards show,
/// "settings" opens the settings over it.
/// </summary>
public sealed class MenuPanels : Behaviour
{
    /// <summary>The panels that can be named.</summary>
    public static readonly IReadOnlyList<string> Names = ["shop", "rewards", "settings"];

    private const int WaitFrames = 3;
    private int _frames;

    /// <summary>The panel the next menu load opens, or none; the executable sets it once.</summary>
    public static string? OpenOnLoad { get; set; }

    public CharacterWindowUI? Shop { get; set; }

    public SettingsPanelUI? Settings { get; set; }

    /// <inheritdoc />
    protected override void Update()
    {
        if (++_frames < WaitFrames) return;
        Enabled = false;
        var panel = OpenOnLoad;
        OpenOnLoad = null;
        switch (panel)
        {
            case "rewards":
                Shop?.CloseWindow();
                break;
            case "settings":
                Settings?.GameObject.SetActive(true);
                Settings?.OpenMenu();
                break;
        }
    }
}
