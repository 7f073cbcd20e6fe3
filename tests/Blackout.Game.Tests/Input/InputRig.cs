using Blackout.Engine;
using Blackout.Engine.Injection;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Installers;
using Blackout.Game.Objects.Player;
using Blackout.Game.UI;

namespace Blackout.Game.Tests.Input;

/// <summary>The HUD's look area and a player's input wired to it and the joystick, as the hub wires the local player.</summary>
internal static class InputRig
{
    /// <summary>A look area over <paramref name="area"/>: clear, but drawn, so presses land on it.</summary>
    public static TouchField LookArea(RectTransform area)
    {
        area.AddImage(Color.White.WithAlpha(0f));
        return area.GameObject.AddComponent<TouchField>();
    }

    /// <summary>Injects <paramref name="input"/> through the input installer holding <paramref name="field"/> and <paramref name="joystick"/>.</summary>
    public static void Inject(PlayerInput input, TouchField field, Joystick joystick)
    {
        var installer = new GameObject("Installers").AddComponent<InputInstaller>(i =>
        {
            i.Joystick = joystick;
            i.TouchField = field;
        });
        Container.Build(installer.InstallBindings).Inject(input);
    }
}
