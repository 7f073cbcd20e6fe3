using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Objects;
using Blackout.Net;

namespace Blackout.Game.Content.Match;

/// <summary>The jail's networked room and its countdown panel, shown only to a prisoner.</summary>
internal static class JailBuilder
{
    // Above the match HUD, which the prisoner still has.
    private const int PanelSortOrder = 20;

    /// <summary>Builds the <see cref="DeathRoom"/> with the room's spawn points and its hidden panel.</summary>
    public static DeathRoom Build(List<Transform> spawns)
    {
        var ui = BuildPanel();
        var room = new GameObject("DeathRoom");
        room.AddComponent<NetworkObject>();
        return room.AddComponent<DeathRoom>(d =>
        {
            d.Spawns = spawns;
            d.UI = ui;
        });
    }

    private static DeathRoomUI BuildPanel()
    {
        var canvas = Ui.CreateCanvas("DeathRoomCanvas", sortOrder: PanelSortOrder);
        var panel = Ui.Create("DeathRoomPanel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(420, 190));
        panel.AddImage(new Color(0.05f, 0.02f, 0.02f, 0.72f), Sprites.RoundedRect(64, 64, 16), 16);
        Ui.Create("Title", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(400, 44))
            .AddLabel(Translations.Get("jail.title"), 30, TextAlignment.Center, new Color(0.9f, 0.75f, 0.7f));
        var countdown = Ui.Create("Countdown", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0, 72), new Vector2(400, 96))
            .AddLabel("", 72, TextAlignment.Center, new Color(1f, 0.3f, 0.25f));
        var ui = panel.GameObject.AddComponent<DeathRoomUI>(u => u.ProgressText = countdown);
        // Switched on by the jail's call to the prisoner's device.
        panel.GameObject.SetActive(false);
        return ui;
    }
}
