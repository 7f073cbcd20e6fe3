using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Net.Prediction;

namespace Blackout.Game.Tests.Movement.Scenario;

/// <summary>Replays step one body through the physics world, as the platform's adapter does.</summary>
public sealed class WorldBodyStepper : IPredictedBodyStepper
{
    public void Step(GameObject body, float deltaTime)
    {
        if (body.GetComponent<Rigidbody>() is { } rb) PhysicsWorld.Current.StepBody(rb, deltaTime);
    }
}
