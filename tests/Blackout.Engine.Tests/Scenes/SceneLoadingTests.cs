/*
 * Checks scene loading, unloading, persistence and object search. The constructor registers three
 * small scenes, each with one Marker whose id shows which scene it came from and whose destruction
 * is recorded. LoadSceneNow builds a scene during the call, whereas LoadScene takes effect in the
 * next frame, so tests step once before looking at the result. AsksOnWake covers awaits that begin
 * while a scene is built outside a frame.
 */
using Blackout.Engine.Rendering;
using Blackout.Engine.Scenes;

namespace Blackout.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : EngineFixture
{
    private sealed class Marker : Behaviour
    {
        public string Id = "";
        /// <summary>
        /// Static, so it outlives the markers and the test instance; the constructor clears it for
        /// each test.
        /// </summary>
        public static readonly List<string> Destroyed = [];
        protected override void OnDestroy() => Destroyed.Add(Id);
    }

    public SceneLoadingTests()
    {
        Marker.Destroyed.Clear();
        SceneManager.Register("Test.Menu", _ => new GameObject("menu-root").AddComponent<Marker>(m => m.Id = "menu"));
        SceneManager.Register("Test.Map", _ => new GameObject("map-root").AddComponent<Marker>(m => m.Id = "map"));
        SceneManager.Register("Test.Jail", _ => new GameObject("jail-root").AddComponent<Marker>(m => m.Id = "jail"));
    }

    private static SceneManager Scenes => SceneManager.Current;

    // A menu object that starts asking a service as it wakes, and builds a model when the answer comes.
    private sealed class AsksOnWake : Behaviour
    {
        /// <summary>
        /// Static because the scene builder creates the object, leaving the test no reference to
        /// it. The test sets a new source first, since one can complete only once.
        /// </summary>
        public static TaskCompletionSource Answer = new();
        public static int ResumedOn;

        protected override void Awake() => _ = WaitAndBuild();

        private async Task WaitAndBuild()
        {
            await Answer.Task;
            ResumedOn = Environment.CurrentManagedThreadId;
            new GameObject("model").AddComponent<MeshRenderer>();
        }
    }

    // A scene built at once at start-up runs outside any frame; the awaits its objects begin must still
    // resume in a frame, or their objects appear from a pool thread while the world is drawn.
    [Fact]
    public void AwaitsBegunByASceneBuiltAtOnceResumeInTheNextFrame()
    {
        AsksOnWake.Answer = new TaskCompletionSource();
        SceneManager.Register("Test.Asking", _ => new GameObject("asker").AddComponent<AsksOnWake>());
        Scenes.LoadSceneNow("Test.Asking");

        // Completes the task from another thread. Join returns after SetResult has, so a
        // continuation run inside that call would already have added its renderer and failed the
        // check below.
        var answering = new Thread(static () => AsksOnWake.Answer.SetResult());
        answering.Start();
        answering.Join();
        Assert.Empty(RenderWorld.Current.Renderers);

        Step();
        Assert.Equal(Environment.CurrentManagedThreadId, AsksOnWake.ResumedOn);
        Assert.Single(RenderWorld.Current.Renderers);
    }

    [Fact]
    public void SingleLoadCompletesNextFrameAndReplacesTheLoadedScenes()
    {
        Scenes.LoadSceneNow("Test.Menu");
        var unloaded = new List<string>();
        Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        // Only queued: until the next frame the old scene stays active and its objects can be
        // found.
        var op = Scenes.LoadScene("Test.Map");
        Assert.False(op.IsDone);
        Assert.Equal("Test.Menu", Scenes.ActiveScene.Name);
        Assert.NotNull(EngineObject.FindFirstObjectByType<Marker>());

        Step();
        Assert.True(op.IsDone);
        Assert.Equal("Test.Map", Scenes.ActiveScene.Name);
        Assert.Equal(["Test.Map"], Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(["Test.Menu"], unloaded);
        Assert.Equal(["menu"], Marker.Destroyed);
        Assert.Equal("map", EngineObject.FindFirstObjectByType<Marker>()!.Id);
    }

    [Fact]
    public void AdditiveLoadKeepsTheActiveSceneAndBothAreSearched()
    {
        Scenes.LoadSceneNow("Test.Map");
        Scenes.LoadScene("Test.Jail", LoadSceneMode.Additive);
        Step();
        Assert.Equal("Test.Map", Scenes.ActiveScene.Name);
        Assert.Equal(["Test.Map", "Test.Jail"], Scenes.LoadedScenes.Select(s => s.Name));
        // Search results follow the order in which scenes were loaded.
        Assert.Equal(["map", "jail"], EngineObject.FindObjectsByType<Marker>().Select(m => m.Id));

        Scenes.LoadScene("Test.Menu");
        Step();
        // A single load unloads every scene loaded so far, in load order, not just the active one.
        Assert.Equal(["map", "jail"], Marker.Destroyed);
    }

    [Fact]
    public void PersistentObjectSurvivesASingleLoadAndIsStillFound()
    {
        Scenes.LoadSceneNow("Test.Menu");
        var keeper = new GameObject("keeper");
        var child = new GameObject("keeper-child");
        child.Transform.SetParent(keeper.Transform);
        child.AddComponent<Marker>(m => m.Id = "kept");
        // Called on the child, yet the parent moves to the persistent scene too: the whole
        // hierarchy is kept together.
        EngineObject.DontDestroyOnLoad(child);

        Scenes.LoadScene("Test.Map");
        Step();
        Assert.True(keeper.IsAlive());
        Assert.True(child.IsAlive());
        Assert.Same(Scenes.Persistent, keeper.Scene);
        Assert.Same(Scenes.Persistent, child.Scene);
        // The kept marker is missing from this list, so it was moved and not destroyed and
        // rebuilt.
        Assert.Equal(["menu"], Marker.Destroyed);
        // Loaded scenes are searched before the persistent one.
        Assert.Equal(["map", "kept"], EngineObject.FindObjectsByType<Marker>().Select(m => m.Id));
    }

    [Fact]
    public void FindFirstObjectByTypeSkipsInactiveObjectsUnlessAsked()
    {
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Marker>(m => m.Id = "hidden");
        hidden.SetActive(false);
        // The object exists but is inactive, so the default search gives null.
        Assert.Null(EngineObject.FindFirstObjectByType<Marker>());
        Assert.Equal("hidden", EngineObject.FindFirstObjectByType<Marker>(includeInactive: true)!.Id);
    }

    [Fact]
    public void ReloadingTheActiveSceneByNameBuildsAFreshCopy()
    {
        var first = Scenes.LoadSceneNow("Test.Menu");
        var marker = EngineObject.FindFirstObjectByType<Marker>();
        Scenes.LoadScene(Scenes.ActiveScene.Name);
        Step();
        // Both copies share a name, so the handle is what tells the new scene from the old.
        Assert.NotEqual(first.Handle, Scenes.ActiveScene.Handle);
        Assert.False(marker.IsAlive());
        Assert.True(EngineObject.FindFirstObjectByType<Marker>().IsAlive());
    }

    /// <summary>
    /// The name is checked during the call, so the error reaches the caller without a frame being
    /// stepped.
    /// </summary>
    [Fact]
    public void LoadingAnUnknownSceneThrows()
        => Assert.Throws<ArgumentException>(() => Scenes.LoadScene("Test.Nowhere"));
}
