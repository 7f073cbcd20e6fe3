namespace Blackout.Engine;

/// <summary>
/// Stages of a frame, in order. Between <see cref="NetworkReceive"/> and <see cref="Behaviour"/> updates the
/// runtime runs every due fixed step: tick notifications, FixedUpdate, the physics step and trigger
/// contacts, after-tick notifications and the network send.
/// </summary>
public enum FramePhase
{
    /// <summary>Platform input is read and pointer events are routed.</summary>
    Input,

    /// <summary>Transports deliver what arrived.</summary>
    NetworkReceive,

    /// <summary>Before behaviours' Update (after the fixed steps).</summary>
    PreUpdate,

    /// <summary>After Update: awaited continuations, timers and timed routines.</summary>
    Routines,

    /// <summary>After LateUpdate: tweens.</summary>
    Tweens,

    /// <summary>Virtual cameras move the main camera.</summary>
    CameraRig,

    /// <summary>The backend draws the frame.</summary>
    Render,
}
