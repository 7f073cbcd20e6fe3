// Injected fields are written by reflection, which the compiler cannot see.
#pragma warning disable CS0649

using Blackout.Engine.Injection;
using Blackout.Engine.Scenes;

namespace Blackout.Engine.Tests.Injection;

/// <summary>
/// Covers the path from installers to a built container to injected fields. Some tests load the map
/// registered in the constructor and let its SceneContext do the work; others build a Container by
/// hand to check lookups and missing bindings in isolation.
/// </summary>
public sealed class InjectionTests : EngineFixture
{
    private sealed class Joystick : Behaviour;

    private sealed class TouchField : Behaviour;

    private sealed class Manager : Behaviour
    {
        [Inject] private Joystick? _joystick;
        public bool AwokeInjected;
        public Joystick? Joystick => _joystick;
        /// <summary>
        /// Records whether the field was already filled when Awake ran, which could not be told
        /// afterwards from the field alone.
        /// </summary>
        protected override void Awake() => AwokeInjected = _joystick is not null;
    }

    /// <summary>
    /// Reflection on a derived type does not return the private fields of its base class.
    /// PlayerInput therefore gets both of its values only if the injector also visits this base
    /// type.
    /// </summary>
    private abstract class InputBase : Behaviour
    {
        [Inject] private TouchField? _touchField;
        public TouchField? TouchField => _touchField;
    }

    private sealed class PlayerInput : InputBase
    {
        [Inject] private Joystick? _joystick;
        public Joystick? Joystick => _joystick;
    }

    private sealed class InputInstaller : Installer
    {
        public Joystick? Joystick;
        public TouchField? TouchField;

        /// <summary>
        /// Both fields must be set before the bindings are installed; the map does this in the
        /// callback passed to AddComponent.
        /// </summary>
        public override void InstallBindings(ContainerBuilder builder)
            => builder.BindInstance(Joystick!).BindInstance(TouchField!);
    }

    private sealed class ManagerInstaller : Installer
    {
        /// <summary>
        /// Manager needs the Joystick that InputInstaller binds, so the two installers have to feed
        /// the same container.
        /// </summary>
        public override void InstallBindings(ContainerBuilder builder) => builder.BindNewComponentOnNewObject<Manager>("Manager");
    }

    /// <summary>
    /// Shows that an installer is itself injected before InstallBindings runs, and that the
    /// container it receives is the one the context ends up with.
    /// </summary>
    private sealed class HolderInstaller : Installer
    {
        [Inject] private Container? _container;
        /// <summary>
        /// Static, so the value outlives the test that set it; the constructor clears it to keep an
        /// earlier test's container from being seen.
        /// </summary>
        public static Container? Seen;
        public override void InstallBindings(ContainerBuilder builder) => Seen = _container;
    }

    private sealed class NeedsMissing : Behaviour
    {
        [Inject] private Manager? _manager;
        [Inject(Optional = true)] private Manager? _optional;
        public bool Any => _manager is not null || _optional is not null;
    }

    public InjectionTests()
    {
        HolderInstaller.Seen = null;
        SceneManager.Register("Test.InjectedMap", _ =>
        {
            // The context is added before the installers and the objects to inject exist, and the
            // installers sit on a different object. Its work therefore depends on the rest of this
            // callback having run.
            new GameObject("Context").AddComponent<SceneContext>();
            var hud = new GameObject("Hud");
            var joystick = hud.AddComponent<Joystick>();
            var touch = hud.AddComponent<TouchField>();
            hud.AddComponent<InputInstaller>(i => { i.Joystick = joystick; i.TouchField = touch; });
            hud.AddComponent<ManagerInstaller>();
            hud.AddComponent<HolderInstaller>();
            var scenery = new GameObject("Scenery");
            var nested = new GameObject("Nested");
            // PlayerInput sits on a child whose parent has no injectable component, so injection
            // has to descend through the hierarchy to reach it.
            nested.Transform.SetParent(scenery.Transform);
            nested.AddComponent<PlayerInput>();
        });
    }

    [Fact]
    public void SceneContextRunsInstallersAndInjectsTheSceneBeforeStart()
    {
        // No frame is stepped after this call, so the assertions hold only if injection is
        // finished by the time loading returns.
        var scene = SceneManager.Current.LoadSceneNow("Test.InjectedMap");
        var joystick = EngineObject.FindFirstObjectByType<Joystick>()!;
        var touch = EngineObject.FindFirstObjectByType<TouchField>()!;

        var input = EngineObject.FindFirstObjectByType<PlayerInput>()!;
        Assert.Same(joystick, input.Joystick);
        Assert.Same(touch, input.TouchField);

        var context = SceneContext.Of(scene)!;
        Assert.Same(context.Container, HolderInstaller.Seen);
    }

    [Fact]
    public void NewComponentOnNewObjectIsMadeWhenTheContainerIsBuiltAndInjectedBeforeAwake()
    {
        SceneManager.Current.LoadSceneNow("Test.InjectedMap");
        var managers = EngineObject.FindObjectsByType<Manager>();
        // Counted before Resolve is called, which shows that building the container made the
        // component, not the first lookup.
        var manager = Assert.Single(managers);
        Assert.Equal("Manager", manager.Name);
        Assert.True(manager.AwokeInjected);
        Assert.Equal("Test.InjectedMap", manager.GameObject.Scene.Name);
        Assert.Same(manager, SceneContext.FirstLoaded()!.Container.Resolve<Manager>());
    }

    [Fact]
    public void ObjectsSpawnedLaterAreInjectedThroughTheirScenesContainer()
    {
        SceneManager.Current.LoadSceneNow("Test.InjectedMap");
        var player = new GameObject("Player");
        var graphics = new GameObject("Graphics");
        graphics.Transform.SetParent(player.Transform);
        // The child is inactive when the component is added, and injecting from the root must
        // still reach it. The null check below shows that spawning alone injects nothing.
        graphics.SetActive(false);
        var input = graphics.AddComponent<PlayerInput>();
        Assert.Null(input.Joystick);

        var container = SceneContext.ContainerFor(player)!;
        container.InjectGameObject(player);
        Assert.Same(EngineObject.FindFirstObjectByType<Joystick>(), input.Joystick);
    }

    [Fact]
    public void PersistentObjectsFallBackToTheFirstLoadedContext()
    {
        var keeper = new GameObject("keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        // With no context loaded there is nothing to fall back to, so the result is null rather
        // than an exception.
        Assert.Null(SceneContext.ContainerFor(keeper));
        SceneManager.Current.LoadSceneNow("Test.InjectedMap");
        Assert.Same(SceneContext.FirstLoaded()!.Container, SceneContext.ContainerFor(keeper));
    }

    [Fact]
    public void MissingBindingThrowsForARequiredFieldAndIsSkippedForAnOptionalOne()
    {
        // The fixture fails a test for unexpected error lines, so the one logged for the required
        // field has to be announced.
        ExpectErrors("nothing is bound to Manager");
        var container = Container.Build();
        var target = new GameObject("x").AddComponent<NeedsMissing>();
        var error = Assert.Throws<InvalidOperationException>(() => container.Inject(target));
        Assert.Contains("_manager", error.Message);

        // Unlike Inject above, this call does not throw for the same target. One error line in
        // total means the two empty fields are not both reported.
        container.InjectGameObject(target.GameObject);
        Assert.False(target.Any);
        Assert.Single(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void BindInstanceIsOneInstanceForEveryLookup()
    {
        var joystick = new GameObject("j").AddComponent<Joystick>();
        var container = Container.Build(b => b.BindInstance(joystick));
        Assert.Same(joystick, container.Resolve<Joystick>());
        // The container resolves itself without a binding, while an unbound type throws.
        Assert.Same(container, container.Resolve<Container>());
        Assert.Throws<InvalidOperationException>(() => container.Resolve<TouchField>());
    }

    [Fact]
    public void UnloadingTheSceneDisposesItsContainer()
    {
        SceneManager.Register("Test.Empty", _ => { });
        var scene = SceneManager.Current.LoadSceneNow("Test.InjectedMap");
        // The container is fetched while its scene is loaded, because loading the empty scene
        // unloads it and leaves no context to ask.
        var container = SceneContext.Of(scene)!.Container;
        SceneManager.Current.LoadSceneNow("Test.Empty");
        Assert.False(container.IsBuilt);
        Assert.Null(SceneContext.FirstLoaded());
    }
}
