/*
 * Holds the animators registered with one runtime and steps them from its Routines hook. Animators
 * add themselves when enabled and remove themselves when disabled, and Evaluate walks a copy
 * because events fired on the way can change that list.
 */
namespace Blackout.Engine.Animation;

/// <summary>Evaluates the runtime's animators once per frame, after Update and before LateUpdate.</summary>
internal sealed class AnimationSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<Animator> _animators = [];
    private readonly List<Animator> _walk = [];

    private AnimationSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddHook(FramePhase.Routines, Evaluate);
    }

    public static AnimationSystem For(EngineRuntime runtime) => runtime.GetSystem(static r => new AnimationSystem(r));

    public void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    public void Remove(Animator animator) => _animators.Remove(animator);

    private void Evaluate()
    {
        _walk.Clear();
        _walk.AddRange(_animators);
        var dt = _runtime.DeltaTime;
        foreach (var animator in _walk)
        {
            // An animator disabled earlier in this walk is still in the copy.
            if (!animator.IsActiveAndEnabled) continue;
            // Catching per animator lets the others still advance this frame.
            try { animator.Evaluate(dt); }
            catch (Exception e) { Debug.LogException(e); }
        }
        _walk.Clear();
    }
}
