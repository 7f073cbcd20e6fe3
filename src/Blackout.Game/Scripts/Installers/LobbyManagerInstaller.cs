using Blackout.Engine.Injection;
using Blackout.Game.Lobby;

namespace Blackout.Game.Installers;

/// <summary>
/// Makes a manager of its own on a new "LobbyManager" object when the container is built. Only for a
/// scene without the persistent network object: a second manager would split the connection
/// controller from everybody who goes through <see cref="LobbyManager.Instance"/>.
/// </summary>
public sealed class LobbyManagerInstaller : Installer
{
    /// <inheritdoc />
    public override void InstallBindings(ContainerBuilder builder) => builder.BindNewComponentOnNewObject<LobbyManager>("LobbyManager");
}
