using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Installers;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Hud;

/// <summary>
/// The map's steering controls: a look area over the whole screen and the joystick in front of it,
/// bottom left, offered to the local player's input through the scene's installer.
/// </summary>
internal static class MatchControlsBuilder
{
    /// <summary>Builds the controls; returns the joystick's rectangle, which the HUD keeps its markers off.</summary>
    public static RectTransform Build()
    {
        var canvas = Ui.CreateCanvas("MatchControls", sortOrder: 0);
        var look = Ui.CreateStretched("TouchField", canvas.Transform);
        look.AddImage(Color.Clear).RaycastTarget = true;
        var touchField = look.GameObject.AddComponent<TouchField>();

        var stickRect = Ui.Create("Joystick", canvas.Transform, new Vector2(0, 1), new Vector2(60, -60), new Vector2(180, 180));
        stickRect.Pivot = new Vector2(0, 1);
        stickRect.AddImage(Color.White.WithAlpha(0.12f), Sprites.Circle(128));
        var handle = Ui.Create("Handle", stickRect.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        handle.AddImage(Color.White.WithAlpha(0.55f), Sprites.Circle(64));
        var joystick = stickRect.GameObject.AddComponent<Joystick>(j => j.Handle = handle);

        canvas.GameObject.AddComponent<InputInstaller>(i =>
        {
            i.Joystick = joystick;
            i.TouchField = touchField;
        });
        return stickRect;
    }
}
