namespace Blackout.Engine.Tweens;

/// <summary>Steps the runtime's tweens in <see cref="FramePhase.Tweens"/> by the frame's delta time.</summary>
public sealed class TweenRunner
{
    private readonly EngineRuntime _runtime;
    private readonly List<Tween> _tweens = [];

    private TweenRunner(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddHook(FramePhase.Tweens, Step);
    }

    /// <summary>The current runtime's runner.</summary>
    public static TweenRunner Current => EngineRuntime.Current.GetSystem(static r => new TweenRunner(r));

    /// <summary>Tweens still playing (sequences count once).</summary>
    public int ActiveCount => _tweens.Count(t => t.IsActive);

    /// <summary>Kills every playing tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || !Equals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void Add(Tween tween)
    {
        tween.CreatedFrame = _runtime.FrameCount;
        _tweens.Add(tween);
    }

    internal void Remove(Tween tween) => _tweens.Remove(tween);

    private void Step()
    {
        var frame = _runtime.FrameCount;
        var dt = _runtime.DeltaTime;
        // Tweens created by a callback during this pass start next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Parent is not null || t.CreatedFrame >= frame) continue;
            t.Advance(dt);
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }
}
