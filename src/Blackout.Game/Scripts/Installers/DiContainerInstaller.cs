using Blackout.Engine.Injection;
using Blackout.Game.Utils;

namespace Blackout.Game.Installers;

/// <summary>Publishes the container that runs it in <see cref="DiContainerRef"/>; binds nothing.</summary>
public sealed class DiContainerInstaller : Installer
{
    // Filled by the scene context before it asks for the bindings.
    [Inject] private Container? diContainer = null;

    /// <inheritdoc />
    public override void InstallBindings(ContainerBuilder builder) => DiContainerRef.Container = diContainer;
}
