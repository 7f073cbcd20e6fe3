using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Net.Prediction;

namespace Blackout.Game.Platform;

/// <summary>
/// Replays one predicted object's physics through the engine's single-body step, so a correction
/// re-runs movement against the same walls the full step uses, without moving anybody else.
/// </summary>
public sealed class PhysicsBodyStepper : IPredictedBodyStepper
{
    /// <summary>Steps the first rigidbody on the object or its children; an object without one is left alone.</summary>
    public void Step(GameObject body, float deltaTime)
    {
        if (body.GetComponentInChildren<Rigidbody>() is not { } rigidbody) return;
        PhysicsWorld.Current.StepBody(rigidbody, deltaTime);
    }
}
