using Blackout.Engine.Physics;

namespace Blackout.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in order: <see cref="Awake"/> once when the
/// object is first active in the hierarchy (after the whole template is built), <see cref="OnEnable"/>
/// whenever it becomes active and enabled, <see cref="Start"/> once before its first
/// <see cref="FixedUpdate"/>, <see cref="Update"/> or <see cref="LateUpdate"/>, then those each tick
/// or frame, <see cref="OnDisable"/> when it stops being active and enabled, and
/// <see cref="OnDestroy"/> at the end of the frame it was destroyed in (only if it had awoken).
/// An exception thrown from a callback is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnabledCalled;
    internal bool Started;
    internal BehaviourCallbacks Callbacks;
    internal readonly int[] ListSlots = [-1, -1, -1];

    /// <summary>The behaviour's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObjectOrNull is { } go && !IsDestroyed) go.Runtime.RefreshActivation(go, recursive: false);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledCalled;

    /// <summary>Called once when the object is first active in the hierarchy.</summary>
    protected virtual void Awake() { }

    /// <summary>Called whenever the behaviour becomes active and enabled.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Called once before the behaviour's first update of any kind.</summary>
    protected virtual void Start() { }

    /// <summary>Called once per rendered frame.</summary>
    protected virtual void Update() { }

    /// <summary>Called once per fixed step (once per network tick), before the physics step.</summary>
    protected virtual void FixedUpdate() { }

    /// <summary>Called once per frame after every <see cref="Update"/> and the routines.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Called whenever the behaviour stops being active and enabled.</summary>
    protected virtual void OnDisable() { }

    /// <summary>Called when the behaviour is destroyed, if it had awoken.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>Called on every live behaviour when the application quits.</summary>
    protected virtual void OnApplicationQuit() { }

    /// <summary>Called when a trigger collider starts touching this object's collider, or the reverse.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called when a trigger contact that began with <see cref="OnTriggerEnter"/> ends.</summary>
    protected virtual void OnTriggerExit(Collider other) { }

    internal void InvokeAwake() { Awoken = true; Awake(); }
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() { Started = true; Start(); }
    internal void InvokeUpdate() => Update();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeOnTriggerExit(Collider other) => OnTriggerExit(other);

    internal override void DestroyNowFromObject()
    {
        if (IsDestroyed) return;
        var go = GameObject;
        _enabled = false;
        go.Runtime.RefreshActivation(go, recursive: false);
        if (Awoken) go.Runtime.Invoke(this, static b => b.InvokeOnDestroy());
        IsDestroyed = true;
    }
}
