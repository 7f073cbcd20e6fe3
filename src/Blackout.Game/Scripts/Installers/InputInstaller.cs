using Blackout.Engine.Injection;
using Blackout.Engine.UI;
using Blackout.Engine;
using Blackout.Game.UI;

namespace Blackout.Game.Installers;

/// <summary>Offers the map HUD's joystick and look area for injection into the local player's input.</summary>
public sealed class InputInstaller : Installer
{
    /// <summary>The HUD's joystick; looked up in this scene when not set.</summary>
    public Joystick? Joystick { get; set; }

    /// <summary>The HUD's look area; looked up in this scene when not set.</summary>
    public TouchField? TouchField { get; set; }

    /// <inheritdoc />
    public override void InstallBindings(ContainerBuilder builder)
    {
        Joystick ??= FindInScene<Joystick>();
        TouchField ??= FindInScene<TouchField>();
        if (TouchField is not null) builder.BindInstance(TouchField);
        if (Joystick is not null) builder.BindInstance(Joystick);
    }

    private T? FindInScene<T>() where T : Component
    {
        foreach (var go in GameObject.Scene.AllObjects())
            if (go.GetComponent<T>() is { } found) return found;
        return null;
    }
}
