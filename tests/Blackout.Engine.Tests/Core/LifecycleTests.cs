namespace Blackout.Engine.Tests.Core;

public sealed class LifecycleTests : EngineFixture
{
    private static readonly List<string> Calls = [];

    private sealed class Recorder : Behaviour
    {
        public string Id = "r";
        public Action<Recorder>? OnUpdate;
        protected override void Awake() => Calls.Add($"{Id}.Awake");
        protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected override void Start() => Calls.Add($"{Id}.Start");
        protected override void Update() { Calls.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        protected override void FixedUpdate() => Calls.Add($"{Id}.FixedUpdate");
        protected override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    public LifecycleTests() => Calls.Clear();

    [Fact]
    public void FirstFrameRunsStartBeforeTheUpdatesAndDestroyAtTheEnd()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], Calls);

        Calls.Clear();
        Step(1, 1f / 30f);
        Assert.Equal(["r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate"], Calls);

        Calls.Clear();
        EngineObject.Destroy(go);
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
            self.OnUpdate = null;
            new GameObject("child").AddComponent<Recorder>(r => r.Id = "c");
        };
        Step(1, 0.001f);
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "c.Awake", "c.OnEnable", "c.Start", "s.LateUpdate", "c.LateUpdate"], Calls);
    }

    [Fact]
    public void InactiveParentDefersAwakeUntilActivated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>();
        Step(1, 0.001f);
        Assert.Empty(Calls);

        parent.SetActive(true);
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
        Assert.Equal("root", seen!.Id);
        Assert.Equal(2, go.GetComponentsInChildren<Recorder>().Count);
    }
}
