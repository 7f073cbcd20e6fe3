/*
 * Pins down the order in which the engine calls a behaviour's lifecycle methods, from Awake to
 * OnApplicationQuit. Recorder components write "Id.Method" into the shared Calls list, and a test
 * compares that list after creating, toggling or destroying objects and stepping frames. Some
 * calls come at once, such as Awake and OnEnable on an active object, while Start, the updates and
 * destruction wait for Step. Many tests clear Calls midway to look at one phase alone.
 */
namespace Blackout.Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    /// <summary>
    /// Static, so every recorder can reach it without a reference. It therefore outlives the test
    /// instance, and the constructor empties it before each test.
    /// </summary>
    private static readonly List<string> Calls = [];

    private sealed class Recorder : Behaviour
    {
        public string Id = "r";
        /// <summary>
        /// Runs after the Update entry is written, so whatever it creates or destroys shows up
        /// later in the list.
        /// </summary>
        public Action<Recorder>? OnUpdate;
        protected override void Awake() => Calls.Add($"{Id}.Awake");
        protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected override void Start() => Calls.Add($"{Id}.Start");
        protected override void Update() { Calls.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        protected override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        protected override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
        protected override void OnApplicationQuit() => Calls.Add($"{Id}.OnApplicationQuit");
    }

    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void FirstFrameRunsStartBeforeTheUpdatesAndDestroyAtTheEnd()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], Calls);

        Calls.Clear();
        // A frame of 1/30 s is long enough for one FixedUpdate. The 0.001 s frames used elsewhere
        // are too short for one, which is why their lists have none.
        Step(1, 1f / 30f);
        Assert.Equal(["r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Calls);

        Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only marks the object: it lives on, with Update and LateUpdate, until the end of
        // the frame.
        Assert.True(go.IsAlive());
        Step(1, 0.001f);
        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], Calls);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void ObjectCreatedDuringUpdateSkipsThatUpdateButStartsBeforeLateUpdate()
    {
        new GameObject("spawner").AddComponent<Recorder>(r => r.Id = "s").OnUpdate = self =>
        {
            // Clears itself so that a further frame would not spawn another child.
            self.OnUpdate = null;
            new GameObject("child").AddComponent<Recorder>(r => r.Id = "c");
        };
        Step(1, 0.001f);
        // There is no c.Update: the child missed this round of updates, yet its Start runs ahead
        // of everyone's LateUpdate.
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable", "c.Start", "s.LateUpdate", "c.LateUpdate"], Calls);
    }

    [Fact]
    public void InactiveParentDefersAwakeUntilActivated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        // The child must be under the inactive parent before it gets its component, or Awake would
        // run at once.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Step(1, 0.001f);
        Assert.Empty(Calls);

        parent.SetActive(true);
        // Activation calls Awake and OnEnable inside SetActive, without waiting for a frame.
        Assert.Equal(["r.Awake", "r.OnEnable"], Calls);
        parent.SetActive(false);
        Assert.Equal("r.OnDisable", Calls[^1]);
    }

    [Fact]
    public void TemplateAwakeRunsAfterTheWholeTreeExists()
    {
        Recorder? seen = null;
        var template = new Template("t", root =>
        {
            root.AddComponent<Recorder>(r => r.Id = "root");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform, false);
            child.AddComponent<Recorder>(r => r.Id = "child");
        });
        var go = template.Instantiate();
        seen = go.GetComponentInChildren<Recorder>();
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], Calls);
        // The search begins with the object itself, so it finds the root's recorder before the
        // child's.
        Assert.Equal("root", seen!.Id);
        Assert.Equal(2, go.GetComponentsInChildren<Recorder>().Count);
    }

    [Fact]
    public void ObjectDestroyedDuringUpdateStillFinishesTheFrameThenIsGone()
    {
        var victim = new GameObject("victim");
        victim.AddComponent<Recorder>(r => r.Id = "v");
        var killer = new GameObject("killer").AddComponent<Recorder>(r => r.Id = "k");
        // Gets the Start calls out of the way, so that the next frame's list holds updates alone.
        Step(1, 0.001f);
        killer.OnUpdate = self => { self.OnUpdate = null; EngineObject.Destroy(victim); };
        Calls.Clear();

        Step(1, 0.001f);
        // Destruction waits for the end of the frame: the victim still gets its LateUpdate.
        Assert.Equal(["v.Update", "k.Update", "v.LateUpdate", "k.LateUpdate", "v.OnDisable", "v.OnDestroy"], Calls);
        Assert.False(victim.IsAlive());
        Assert.True(victim.IsDestroyed);

        Calls.Clear();
        Step(1, 0.001f);
        Assert.Equal(["k.Update", "k.LateUpdate"], Calls);
    }

    [Fact]
    public void DestroyedComponentLeavesItsObjectAndSiblingsRunning()
    {
        var go = new GameObject("a");
        var doomed = go.AddComponent<Recorder>(r => r.Id = "d");
        go.AddComponent<Recorder>(r => r.Id = "s");
        Step(1, 0.001f);
        Calls.Clear();

        EngineObject.Destroy(doomed);
        // Until the frame ends the doomed component can still be looked up, and as the first one
        // added it is the one returned. Afterwards the same lookup gives its sibling.
        Assert.Same(doomed, go.GetComponent<Recorder>());
        Step(1, 0.001f);
        Assert.Equal(["d.Update", "s.Update", "d.LateUpdate", "s.LateUpdate", "d.OnDisable", "d.OnDestroy"], Calls);
        Assert.False(doomed.IsAlive());
        Assert.True(go.IsAlive());
        Assert.Equal("s", go.GetComponent<Recorder>()!.Id);
    }

    [Fact]
    public void StartWaitsWhileDisabledAndRunsOnceWhenEnabled()
    {
        // Disabled before Awake: Awake still runs, but OnEnable and Start are held back.
        var r = new GameObject("a").AddComponent<Recorder>(x => x.Enabled = false);
        Step(3, 0.001f);
        Assert.Equal(["r.Awake"], Calls);

        r.Enabled = true;
        Step(1, 0.001f);
        // Switching off and on between frames gives OnDisable and OnEnable at once, but no second
        // Start.
        r.Enabled = false;
        r.Enabled = true;
        Step(1, 0.001f);
        Assert.Equal(1, Calls.Count(c => c == "r.Start"));
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnEnable", "r.Update", "r.LateUpdate"], Calls);
    }

    [Fact]
    public void DeactivatingAParentStopsUpdatesOfTheWholeSubtree()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Step(1, 0.001f);
        Calls.Clear();

        parent.SetActive(false);
        Step(2, 0.001f);
        Assert.Equal(["r.OnDisable"], Calls);
        // The child's own flag is untouched. It is inactive only through its parent, so activating
        // the parent can bring it back.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestroyingAnObjectDestroysItsChildrenFirst()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Recorder>(r => r.Id = "p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>(r => r.Id = "c");
        Calls.Clear();

        EngineObject.Destroy(parent);
        Step(1, 0.001f);
        // Only the OnDestroy entries are compared, so the test says nothing about where OnDisable
        // falls.
        Assert.Equal(["c.OnDestroy", "p.OnDestroy"], Calls.Where(c => c.EndsWith("OnDestroy")));
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void QuitCallsOnApplicationQuitOnceOnEveryAwokenBehaviour()
    {
        new GameObject("a").AddComponent<Recorder>(r => r.Id = "a");
        var sleeping = new GameObject("b");
        // Inactive before its component is added, so b never awakes and must get no quit call.
        sleeping.SetActive(false);
        sleeping.AddComponent<Recorder>(r => r.Id = "b");
        Calls.Clear();

        Runtime.Quit();
        // The second request must not call the behaviours again.
        Runtime.Quit();
        Assert.Equal(["a.OnApplicationQuit"], Calls);
        Assert.True(Runtime.QuitRequested);
    }

    [Fact]
    public void ExceptionInOneUpdateIsLoggedAndTheOthersStillRun()
    {
        ExpectErrors("InvalidOperationException: boom");
        // The recorder that throws is created first, so b.Update is reached only if the frame goes
        // on after the exception.
        new GameObject("a").AddComponent<Recorder>(r => r.Id = "a").OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("b").AddComponent<Recorder>(r => r.Id = "b");
        Step(1, 0.001f);
        Assert.Contains("b.Update", Calls);
        Assert.Contains(Log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }

    [Fact]
    public void ObjectsOfADisposedRuntimeCountAsNone()
    {
        // Objects made from here on belong to this newer runtime, not to the fixture's. The using
        // disposes it a second time at the end, so Dispose has to bear being repeated.
        using var other = EngineRuntime.Create();
        var go = new GameObject("kept in a static");
        var component = go.AddComponent<Recorder>();
        other.Dispose();
        Assert.False(go.IsAlive());
        Assert.False(component.IsAlive());
    }
}
