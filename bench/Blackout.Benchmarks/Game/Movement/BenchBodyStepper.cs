using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Net.Prediction;

namespace Blackout.Benchmarks.Game.Movement;

/// <summary>Replays step one body through the physics world.</summary>
public sealed class BenchBodyStepper : IPredictedBodyStepper
{
    public void Step(GameObject body, float deltaTime)
    {
        if (body.GetComponent<Rigidbody>() is { } rb) PhysicsWorld.Current.StepBody(rb, deltaTime);
    }
}
