namespace Blackout.Engine.Tweens;

/// <summary>
/// Tweens and callbacks on one timeline. <see cref="Append"/> places a tween after everything so
/// far, <see cref="Join"/> beside the last appended one, <see cref="AppendInterval"/> adds a pause and
/// <see cref="AppendCallback"/> a call. A tween added to a sequence is played by it alone; each one
/// takes its start value when the sequence first reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private float _lastStart;
    private float _lastLocal = -1f;
    private int _lastCycle;

    internal Sequence() : base(0f, null) { }

    /// <summary>Creates an empty sequence, stepped from the next frame on.</summary>
    public static Sequence Create()
    {
        var sequence = new Sequence();
        TweenRunner.Current.Add(sequence);
        return sequence;
    }

    /// <summary>Plays <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        _lastStart = Duration;
        Place(_lastStart, tween, null);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at the same time as the last appended or joined one.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Place(_lastStart, tween, null);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> at <paramref name="atPosition"/> seconds into the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(atPosition);
        Adopt(tween);
        Place(atPosition, tween, null);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Place(Duration, null, callback);
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before what is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Duration += seconds;
        return this;
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.Parent is not null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (float.IsPositiveInfinity(tween.TotalDuration)) throw new ArgumentException("An endless tween cannot be part of a sequence.", nameof(tween));
        if (tween.Elapsed > 0f) throw new ArgumentException("The tween has already started playing.", nameof(tween));
        tween.Parent = this;
        TweenRunner.Current.Remove(tween);
    }

    private void Place(float start, Tween? tween, Action? callback)
    {
        _entries.Add(new Entry(start, tween, callback));
        if (tween is not null) Duration = MathF.Max(Duration, start + tween.TotalDuration);
    }

    private protected override void OnStartup() { }

    private protected override void Apply(int cycle, float local, bool backward)
    {
        if (cycle != _lastCycle)
        {
            // Callbacks left in the cycle that just ended still run, once.
            if (_lastLocal < Duration && !IsBackwardCycle(_lastCycle)) FireCallbacks(_lastLocal, Duration);
            _lastCycle = cycle;
            _lastLocal = backward ? Duration + 1f : -1f;
        }

        // Tweens not reached yet are rewound, latest first, so the earlier ones write last.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Tween is { } t && e.Start > local && e.Position >= 0f) Move(e, 0f);
        }
        foreach (var e in _entries)
        {
            if (e.Tween is null || e.Start > local) continue;
            Move(e, MathF.Min(local - e.Start, e.Tween.TotalDuration));
        }
        if (!backward) FireCallbacks(_lastLocal, local);
        _lastLocal = local;
    }

    private protected override bool IsTargetGone()
    {
        foreach (var e in _entries)
            if (e.Tween?.Target is EngineObject obj && !obj.IsAlive()) return true;
        return false;
    }

    private bool IsBackwardCycle(int cycle) => LoopType == LoopType.Yoyo && (cycle & 1) == 1;

    private static void Move(Entry e, float position)
    {
        if (position == e.Position) return;
        var tween = e.Tween!;
        var reachesEnd = position >= tween.TotalDuration && e.Position < tween.TotalDuration;
        e.Position = position;
        tween.Goto(position);
        if (reachesEnd) tween.Finish();
    }

    private void FireCallbacks(float after, float upTo)
    {
        foreach (var e in _entries)
        {
            if (e.Callback is null || e.Start <= after || e.Start > upTo) continue;
            try { e.Callback(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private sealed class Entry(float start, Tween? tween, Action? callback)
    {
        public readonly float Start = start;
        public readonly Tween? Tween = tween;
        public readonly Action? Callback = callback;
        public float Position = -1f;
    }
}
