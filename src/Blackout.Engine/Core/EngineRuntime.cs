using Blackout.Engine.Scenes;

namespace Blackout.Engine;

/// <summary>
/// One running engine: scenes, the frame loop, the clock and the systems that layers attach.
/// There is one per process (per load context in multi-peer tests), reached through
/// <see cref="Current"/>. Everything runs on the thread that calls <see cref="Step(float)"/>.
/// </summary>
/// <remarks>
/// A frame runs: pending scene loads; <see cref="FramePhase.Input"/>; <see cref="FramePhase.NetworkReceive"/>;
/// every due fixed step (tick driver begin, Start of new behaviours, FixedUpdate, fixed-step systems
/// such as physics, tick driver end); <see cref="FramePhase.PreUpdate"/>; Start; Update; awaited
/// continuations; <see cref="FramePhase.Routines"/>; LateUpdate; <see cref="FramePhase.Tweens"/>;
/// <see cref="FramePhase.CameraRig"/>; <see cref="FramePhase.Render"/>; then deferred destruction.
/// </remarks>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? _current;

    private readonly BehaviourList _updates = new(0);
    private readonly BehaviourList _fixedUpdates = new(1);
    private readonly BehaviourList _lateUpdates = new(2);
    private readonly List<Behaviour> _pendingStart = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<GameObject> _pendingActivation = [];
    private readonly List<Action>[] _phaseHooks = Enumerable.Range(0, Enum.GetValues<FramePhase>().Length).Select(_ => new List<Action>()).ToArray();
    private readonly List<Action> _fixedStepSystems = [];
    private readonly Dictionary<Type, object> _systems = [];
    private readonly List<Behaviour> _everyBehaviour = [];
    private int _constructionDepth;
    private long _objectSequence;
    private bool _quitting;

    private EngineRuntime()
    {
        Context = new MainThreadContext();
        Scenes = new SceneManager(this);
        TickDriver = new FixedRateTickDriver();
    }

    /// <summary>The running engine.</summary>
    /// <exception cref="InvalidOperationException">No runtime has been created.</exception>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runtime has been created.");

    /// <summary>True when a runtime exists.</summary>
    public static bool HasCurrent => _current is not null;

    /// <summary>Creates the runtime and makes it current, disposing any previous one.</summary>
    public static EngineRuntime Create()
    {
        _current?.Dispose();
        var runtime = new EngineRuntime();
        _current = runtime;
        return runtime;
    }

    /// <summary>Scene registry and loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The main thread's synchronization context.</summary>
    public MainThreadContext Context { get; }

    /// <summary>Decides the fixed steps of each frame; the network layer installs its tick here.</summary>
    public ITickDriver TickDriver { get; set; }

    /// <summary>Seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of one fixed step.</summary>
    public float FixedDeltaTime => TickDriver.StepSeconds;

    /// <summary>Game time at the start of the current frame.</summary>
    public double TotalTime { get; private set; }

    /// <summary>Frames started so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>True while FixedUpdate and the fixed-step systems run.</summary>
    public bool InFixedStep { get; private set; }

    /// <summary>Set when the application has been asked to quit; the host loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Behaviours currently called each frame.</summary>
    internal int UpdateCount => _updates.Count;

    /// <summary>Adds a callback to a stage of every frame, after those added before it.</summary>
    public void AddHook(FramePhase phase, Action hook) => _phaseHooks[(int)phase].Add(hook);

    /// <summary>Removes a frame callback.</summary>
    public void RemoveHook(FramePhase phase, Action hook) => _phaseHooks[(int)phase].Remove(hook);

    /// <summary>Adds a system stepped once per fixed step, after FixedUpdate (physics).</summary>
    public void AddFixedStepSystem(Action step) => _fixedStepSystems.Add(step);

    /// <summary>Removes a fixed-step system.</summary>
    public void RemoveFixedStepSystem(Action step) => _fixedStepSystems.Remove(step);

    /// <summary>The runtime's single instance of a layer's system, created on first use.</summary>
    public T GetSystem<T>(Func<EngineRuntime, T> create) where T : class
    {
        if (_systems.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = create(this);
        _systems[typeof(T)] = made;
        return made;
    }

    /// <summary>The runtime's instance of a system, or null when none was created.</summary>
    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> seconds each (the fake clock of tests).</summary>
    public void Step(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(deltaTime);
        }
        return condition();
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime) => RunOnMainThread(() => RunFrame(deltaTime));

    /// <summary>
    /// Runs <paramref name="work"/> as this runtime's main thread, with its context installed: code run
    /// outside a frame (start-up, a scene built at once) may begin awaits, and those must resume in a
    /// frame rather than on a pool thread that races the frame.
    /// </summary>
    public void RunOnMainThread(Action work)
    {
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        Context.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            work();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    /// <summary>Asks the application to quit after this frame; behaviours get OnApplicationQuit.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        QuitRequested = true;
        foreach (var b in _everyBehaviour.ToArray())
            if (!b.IsDestroyed && b.Awoken) Invoke(b, static x => x.InvokeOnApplicationQuit());
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_current == this) _current = null;
        // Objects die with their engine: a static that still holds one sees it as none.
        foreach (var scene in Scenes.ScenesForSearch().ToArray())
            foreach (var go in scene.AllObjects().ToArray())
            {
                foreach (var c in go.Components) c.IsDestroyed = true;
                go.IsDestroyed = true;
            }
        foreach (var s in _systems.Values) (s as IDisposable)?.Dispose();
        _systems.Clear();
    }

    internal long NextObjectSequence() => ++_objectSequence;

    internal IDisposable Construct()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    internal void Invoke(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>Brings the lifecycle of an object's behaviours up to date with its active state.</summary>
    internal void RefreshActivation(GameObject go, bool recursive)
    {
        if (_constructionDepth > 0)
        {
            if (!_pendingActivation.Contains(go)) _pendingActivation.Add(go);
            if (!recursive) return;
            foreach (var child in go.Transform.Children) RefreshActivation(child.GameObject, true);
            return;
        }

        var components = go.Components;
        if (go.ActiveInHierarchy && !go.IsDestroyed)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || b.Awoken || b.IsDestroyed) continue;
                b.Callbacks = BehaviourCallbackCache.For(b.GetType());
                _everyBehaviour.Add(b);
                Invoke(b, static x => x.InvokeAwake());
                // Awake may deactivate the object; the rest waits for the next activation.
                if (!go.ActiveInHierarchy) return;
            }
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Behaviour b || !b.Awoken || b.EnabledCalled || !b.Enabled || b.IsDestroyed) continue;
                b.EnabledCalled = true;
                Invoke(b, static x => x.InvokeOnEnable());
                if (!b.EnabledCalled) continue;
                Register(b);
                if (!go.ActiveInHierarchy) return;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.EnabledCalled) continue;
            if (go.ActiveInHierarchy && b.Enabled && !b.IsDestroyed && !go.IsDestroyed) continue;
            b.EnabledCalled = false;
            Unregister(b);
            Invoke(b, static x => x.InvokeOnDisable());
        }

        if (!recursive) return;
        foreach (var child in go.Transform.Children.ToArray()) RefreshActivation(child.GameObject, true);
    }

    private void Register(Behaviour b)
    {
        if (!b.Started)
        {
            if ((b.Callbacks & BehaviourCallbacks.Start) != 0) _pendingStart.Add(b);
            else b.Started = true;
        }
        if ((b.Callbacks & BehaviourCallbacks.Update) != 0) _updates.Add(b);
        if ((b.Callbacks & BehaviourCallbacks.FixedUpdate) != 0) _fixedUpdates.Add(b);
        if ((b.Callbacks & BehaviourCallbacks.LateUpdate) != 0) _lateUpdates.Add(b);
    }

    private void Unregister(Behaviour b)
    {
        _updates.Remove(b);
        _fixedUpdates.Remove(b);
        _lateUpdates.Remove(b);
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        while (_pendingActivation.Count > 0)
        {
            var batch = _pendingActivation.ToArray();
            _pendingActivation.Clear();
            foreach (var go in batch) RefreshActivation(go, recursive: false);
        }
    }

    private void RunFrame(float deltaTime)
    {
        FrameCount++;
        DeltaTime = deltaTime;

        Scenes.ProcessPending();
        RunHooks(FramePhase.Input);
        RunHooks(FramePhase.NetworkReceive);

        var steps = TickDriver.ConsumeDueSteps(deltaTime);
        for (var i = 0; i < steps; i++) RunFixedStep();

        RunHooks(FramePhase.PreUpdate);
        FlushStarts();
        _updates.Walk(new UpdateCall());
        Context.Pump();
        RunHooks(FramePhase.Routines);
        FlushStarts();
        _lateUpdates.Walk(new LateUpdateCall());
        RunHooks(FramePhase.Tweens);
        RunHooks(FramePhase.CameraRig);
        RunHooks(FramePhase.Render);
        ProcessDestroys();
        TotalTime += deltaTime;
    }

    private void RunFixedStep()
    {
        TickDriver.BeginStep();
        InFixedStep = true;
        try
        {
            FlushStarts();
            _fixedUpdates.Walk(new FixedUpdateCall());
            foreach (var system in _fixedStepSystems.ToArray())
            {
                try { system(); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        finally
        {
            InFixedStep = false;
        }
        TickDriver.EndStep();
    }

    private void RunHooks(FramePhase phase)
    {
        var hooks = _phaseHooks[(int)phase];
        for (var i = 0; i < hooks.Count; i++)
        {
            try { hooks[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    private void FlushStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            // One disabled before its Start is queued again when it is next enabled.
            foreach (var b in batch)
                if (!b.Started && b.EnabledCalled && !b.IsDestroyed) Invoke(b, static x => x.InvokeStart());
        }
    }

    private void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch) obj.DestroyNow();
        }
        _everyBehaviour.RemoveAll(static b => b.IsDestroyed);
    }

    private sealed class ConstructionScope(EngineRuntime runtime) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            runtime.EndConstruction();
        }
    }
}
