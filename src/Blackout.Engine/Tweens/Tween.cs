namespace Blackout.Engine.Tweens;

/// <summary>
/// Something that changes over game time: a value tween or a <see cref="Sequence"/>. Tweens are
/// stepped by the <see cref="TweenRunner"/> after LateUpdate, in the order they were created, from
/// the frame after their creation on. A tween whose target (a component or object) is destroyed is
/// killed without completing. Configure it with the extension methods of <see cref="TweenSettings"/>.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private bool _started;

    private protected Tween(float duration, object? target)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(duration);
        Duration = duration;
        Target = target;
    }

    /// <summary>What the tween changes; null when it has none.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; private protected set; }

    /// <summary>The easing of each cycle.</summary>
    public Ease Ease { get; internal set; } = Ease.Linear;

    /// <summary>Number of cycles; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    /// <summary>What happens between cycles.</summary>
    public LoopType LoopType { get; internal set; } = LoopType.Restart;

    /// <summary>Seconds played, over all cycles.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween played to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>The sequence that plays this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Seconds of every cycle together; infinity for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    internal long CreatedFrame { get; set; }

    /// <summary>Adds a callback run once when the tween completes (never for endless loops unless killed with completion).</summary>
    internal void AddOnComplete(Action callback) => _onComplete += callback;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to its end state
    /// (for endless loops, the end of a forward cycle) and runs its completion callbacks.
    /// Killing a tween inside a sequence kills the sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Parent is not null) { Parent.Kill(complete); return; }
        if (!IsActive) return;
        IsActive = false;
        if (!complete) return;
        if (Loops < 0)
        {
            EnsureStarted();
            Apply(0, Duration <= 0f ? 1f : Duration, backward: false);
        }
        else
        {
            Goto(TotalDuration);
        }
        Finish();
    }

    /// <summary>Advances a root tween by <paramref name="deltaTime"/>; returns false once it is over.</summary>
    internal bool Advance(float deltaTime)
    {
        if (!IsActive) return false;
        if (IsTargetGone())
        {
            IsActive = false;
            return false;
        }
        var next = Elapsed + deltaTime;
        if (next >= TotalDuration)
        {
            Goto(TotalDuration);
            IsActive = false;
            Finish();
            return false;
        }
        Goto(next);
        return true;
    }

    /// <summary>Puts the tween at <paramref name="position"/> seconds over all cycles.</summary>
    internal void Goto(float position)
    {
        EnsureStarted();
        Elapsed = position;
        int cycle;
        float inCycle;
        if (Duration <= 0f)
        {
            cycle = 0;
            inCycle = 0f;
        }
        else if (position >= TotalDuration)
        {
            cycle = Loops - 1;
            inCycle = Duration;
        }
        else
        {
            cycle = (int)MathF.Floor(position / Duration);
            inCycle = position - cycle * Duration;
        }
        var backward = LoopType == LoopType.Yoyo && (cycle & 1) == 1;
        var local = backward ? Duration - inCycle : inCycle;
        if (Duration <= 0f) local = backward ? 0f : 1f;
        Apply(cycle, local, backward);
    }

    /// <summary>Runs the completion callbacks once.</summary>
    internal void Finish()
    {
        if (IsComplete) return;
        IsComplete = true;
        var callback = _onComplete;
        _onComplete = null;
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal void Detach() => IsActive = false;

    private void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        OnStartup();
    }

    /// <summary>Takes the start values, on the first step (so a tween in a sequence starts from where the previous one left).</summary>
    private protected abstract void OnStartup();

    /// <summary>
    /// Applies one point of a cycle. For value tweens <paramref name="local"/> is seconds into the
    /// cycle, or for a zero duration 0 or 1.
    /// </summary>
    private protected abstract void Apply(int cycle, float local, bool backward);

    private protected virtual bool IsTargetGone() => Target is EngineObject obj && !obj.IsAlive();
}
