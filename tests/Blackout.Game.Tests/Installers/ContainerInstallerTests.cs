/*
 * Checks what two installers leave behind once a scene is loaded: a static holder with the first
 * container, and a lobby manager. SceneWith registers and loads a scene whose root carries a
 * SceneContext plus whatever the test adds, and the test then reads the container through that
 * context. The holder is static and would carry over between tests, so it is reset both before and
 * after each one.
 */
using Blackout.Engine;
using Blackout.Engine.Injection;
using Blackout.Engine.Scenes;
using Blackout.Game.Installers;
using Blackout.Game.Lobby;
using Blackout.Game.Utils;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Installers;

public sealed class ContainerInstallerTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    public ContainerInstallerTests() => DiContainerRef.Reset();

    public void Dispose()
    {
        try
        {
            DiContainerRef.Reset();
            _runtime.Dispose();
        }
        finally { _errors.Dispose(); }
    }

    private static Scene SceneWith(string name, Action<GameObject> build)
    {
        SceneManager.Register(name, _ =>
        {
            var root = new GameObject("Context");
            root.AddComponent<SceneContext>();
            build(root);
        });
        return SceneManager.Current.LoadSceneNow(name);
    }

    // The first container published stays for the run, a reload of the scene included.
    [Fact]
    public void The_holder_keeps_the_first_scene_container()
    {
        // The Guid gives each load its own scene name, so the two registrations cannot collide.
        var first = SceneWith("Menu-" + Guid.NewGuid(), root => root.AddComponent<DiContainerInstaller>());
        var container = SceneContext.Of(first)!.Container;
        Assert.Same(container, DiContainerRef.Container);

        var second = SceneWith("Menu-" + Guid.NewGuid(), root => root.AddComponent<DiContainerInstaller>());
        // The second scene did build a container of its own, so the holder really had another one
        // to refuse.
        Assert.NotSame(container, SceneContext.Of(second)!.Container);
        Assert.Same(container, DiContainerRef.Container);
    }

    [Fact]
    public void The_lobby_installer_makes_its_manager_when_the_container_is_built()
    {
        var scene = SceneWith("Lobby-" + Guid.NewGuid(), root => root.AddComponent<LobbyManagerInstaller>());
        var manager = SceneContext.Of(scene)!.Container.Resolve<LobbyManager>();
        Assert.Equal("LobbyManager", manager.GameObject.Name);
        Assert.Same(manager, LobbyManager.Instance);
    }
}
