namespace Blackout.Engine.Tweens;

/// <summary>A tween of one value from a start (the value when it starts, or <see cref="From"/>) to an end.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasFrom;

    internal ValueTween(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration, target)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        EndValue = end;
    }

    /// <summary>The value at the start of each cycle.</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value at the end of each cycle.</summary>
    public T EndValue { get; }

    /// <summary>Starts from <paramref name="start"/> instead of the current value; the target jumps there at once.</summary>
    public ValueTween<T> From(T start)
    {
        StartValue = start;
        _hasFrom = true;
        if (!IsTargetGone()) _set(start);
        return this;
    }

    private protected override void OnStartup()
    {
        if (!_hasFrom) StartValue = _get();
    }

    private protected override void Apply(int cycle, float local, bool backward)
    {
        var t = Duration <= 0f ? local : Math.Clamp(local / Duration, 0f, 1f);
        _set(_lerp(StartValue, EndValue, Easing.Evaluate(Ease, t)));
    }
}
