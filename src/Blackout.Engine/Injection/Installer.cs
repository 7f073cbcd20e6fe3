namespace Blackout.Engine.Injection;

/// <summary>
/// A scene component that adds bindings to its scene's container. The <see cref="SceneContext"/>
/// injects it with the <see cref="Container"/> being built (the only thing it can ask for at that
/// point) and then calls <see cref="InstallBindings"/>.
/// </summary>
public abstract class Installer : Behaviour
{
    /// <summary>Adds this installer's bindings.</summary>
    public abstract void InstallBindings(ContainerBuilder builder);
}
