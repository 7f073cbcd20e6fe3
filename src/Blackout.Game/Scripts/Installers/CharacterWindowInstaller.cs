using Blackout.Engine.Injection;
using Blackout.Game.Lobby;

namespace Blackout.Game.Installers;

/// <summary>Offers the menu's skin shop for injection.</summary>
public sealed class CharacterWindowInstaller : Installer
{
    /// <summary>The shop; set by the scene.</summary>
    public CharacterWindowUI? CharacterWindow { get; set; }

    /// <inheritdoc />
    public override void InstallBindings(ContainerBuilder builder)
    {
        if (CharacterWindow is not null) builder.BindInstance(CharacterWindow);
    }
}
