using System.Numerics;

namespace Blackout.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's children. Each frame, after Update: the
/// first transition whose conditions hold is taken (any-state transitions first), the state's clip
/// advances and its pose is written into the bound child transforms (blended in over the transition's
/// duration), and the clip's events whose time was passed are sent to the components of this object,
/// once per pass, also when a frame skips over them or the clip wraps.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = [];
    private readonly Dictionary<AnimationClip, Transform?[]> _bindings = [];
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private double _time;
    private double _eventsFrom;
    private AnimatorState? _previous;
    private double _previousTime;
    private float _blend = 1f;
    private float _blendDuration;

    /// <summary>The controller played; setting it restarts from its default state with its parameter defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bools.Clear();
            _bindings.Clear();
            _state = null;
            _previous = null;
            if (value is null) return;
            foreach (var (name, v) in value.Parameters) _bools[name] = v;
            if (value.DefaultState is { } start) Enter(start);
        }
    }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The current state's name, or null.</summary>
    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime => (float)_time;

    /// <summary>Played fraction of the current clip (above 1 after a loop or past the end).</summary>
    public float NormalizedTime => _state?.Clip is { Length: > 0 } clip ? (float)(_time / clip.Length) : 0f;

    /// <summary>Sets a boolean parameter; transitions see it at the next evaluation.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _bools[name] = value;
    }

    /// <summary>A boolean parameter's value; false for one never set.</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Switches to a state at once, from its start, without blending.</summary>
    public void Play(string stateName)
    {
        var state = _controller?.FindState(stateName) ?? throw new ArgumentException($"No state '{stateName}'.", nameof(stateName));
        _previous = null;
        _blend = 1f;
        Enter(state);
    }

    /// <summary>Forgets the resolved child transforms, after the hierarchy changed.</summary>
    public void Rebind() => _bindings.Clear();

    /// <inheritdoc />
    protected override void OnEnable() => AnimationSystem.For(GameObject.Runtime).Add(this);

    /// <inheritdoc />
    protected override void OnDisable() => AnimationSystem.For(GameObject.Runtime).Remove(this);

    internal void Evaluate(float dt)
    {
        if (_controller is null) return;
        if (_state is null)
        {
            if (_controller.DefaultState is not { } start) return;
            Enter(start);
        }
        if (PickTransition() is { } transition)
        {
            _previous = _state;
            _previousTime = _time;
            _blendDuration = transition.Duration;
            _blend = transition.Duration > 0 ? 0f : 1f;
            Enter(transition.Destination);
        }

        var state = _state!;
        _time += dt * Speed * state.Speed;
        if (_previous is not null)
        {
            _previousTime += dt * Speed * _previous.Speed;
            _blend = _blendDuration > 0 ? _blend + dt / _blendDuration : 1f;
            if (_blend >= 1f) _previous = null;
        }
        if (state.Clip is { } clip)
        {
            Sample(clip, _time, _previous?.Clip, _previousTime, _previous is null ? 1f : _blend);
            var from = _eventsFrom;
            _eventsFrom = _time;
            FireEvents(clip, from, _time);
        }
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _time = 0;
        // Events at time 0 fire on the first evaluation.
        _eventsFrom = -1;
    }

    private AnimatorTransition? PickTransition()
    {
        foreach (var t in _controller!.AnyStateTransitions)
            if (t.Destination != _state && Holds(t)) return t;
        foreach (var t in _state!.Transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
            if (GetBool(c.Parameter) != c.Value) return false;
        return t.ExitTime is not { } exit || _state!.Clip is not { Length: > 0 } || NormalizedTime >= exit;
    }

    private void Sample(AnimationClip clip, double time, AnimationClip? previous, double previousTime, float weight)
    {
        var bindings = Bind(clip);
        var t = ClipTime(clip, time);
        var pt = previous is null ? 0f : ClipTime(previous, previousTime);
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            if (bindings[i] is not { IsDestroyed: false } target) continue;
            var track = tracks[i];
            var old = weight < 1f && previous is not null ? FindTrack(previous, track.Path) : null;
            if (track.SamplePosition(t, out var p))
            {
                if (weight < 1f) p = Vector3.Lerp(old is not null && old.SamplePosition(pt, out var op) ? op : target.LocalPosition, p, weight);
                target.LocalPosition = p;
            }
            if (track.SampleRotation(t, out var q))
            {
                if (weight < 1f) q = Quaternion.Slerp(old is not null && old.SampleRotation(pt, out var oq) ? oq : target.LocalRotation, q, weight);
                target.LocalRotation = q;
            }
        }
    }

    private static TransformTrack? FindTrack(AnimationClip clip, string path)
    {
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
            if (tracks[i].Path == path) return tracks[i];
        return null;
    }

    private static float ClipTime(AnimationClip clip, double time)
    {
        if (clip.Length <= 0) return 0f;
        if (!clip.IsLooping) return (float)Math.Min(time, clip.Length);
        return (float)(time % clip.Length);
    }

    /// <summary>Fires the events whose time lies in (from, to], counting every pass of a looping clip.</summary>
    private void FireEvents(AnimationClip clip, double from, double to)
    {
        var events = clip.Events;
        if (events.Count == 0 || to <= from) return;
        var length = clip.Length;
        if (!clip.IsLooping || length <= 0)
        {
            var end = length <= 0 ? to : Math.Min(to, length);
            foreach (var e in events)
                if (e.Time > from && e.Time <= end) Send(e);
            return;
        }
        var firstPass = (long)Math.Floor(Math.Max(from, 0) / length);
        var lastPass = Math.Min((long)Math.Floor(to / length), firstPass + 64);
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            foreach (var e in events)
            {
                var at = pass * length + e.Time;
                if (at > from && at <= to) Send(e);
            }
        }
    }

    private void Send(AnimationEvent e)
    {
        if (!IsActiveAndEnabled) return;
        AnimationEventDispatch.Dispatch(GameObject, e);
    }

    private Transform?[] Bind(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var found)) return found;
        var tracks = clip.Tracks;
        var result = new Transform?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++) result[i] = Resolve(tracks[i].Path);
        _bindings[clip] = result;
        return result;
    }

    private Transform? Resolve(string path)
    {
        Transform? t = Transform;
        if (path.Length == 0) return t;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }
}
