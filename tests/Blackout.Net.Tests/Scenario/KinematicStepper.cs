/*
 * Moves each Body in a straight line by its velocity, in place of a physics engine. StepAll runs
 * Step over the bodies found in the scene, while Step can also be called for one object alone, and
 * both stop at the same wall.
 */
using Blackout.Net.Prediction;

namespace Blackout.Net.Tests.Scenario;

/// <summary>Stand-in physics: position += velocity × dt, with a wall at <see cref="WallX"/> that stops the body.</summary>
public sealed class KinematicStepper : IPredictedBodyStepper
{
    public float WallX { get; set; } = float.PositiveInfinity;

    public void Step(GameObject body, float deltaTime)
    {
        // Objects without a Body are left where they are.
        if (body.GetComponent<Body>() is not { } b) return;
        var p = body.Transform.Position + b.Velocity * deltaTime;
        // With the wall at 1, a body at 0.9 moving at 2 for 0.1 s would reach 1.1, so it is put at
        // 1 and loses its X velocity but keeps Y and Z.
        if (p.X > WallX)
        {
            p.X = WallX;
            b.Velocity = b.Velocity with { X = 0 };
        }
        body.Transform.Position = p;
    }

    public void StepAll()
    {
        var dt = EngineRuntime.Current.FixedDeltaTime;
        foreach (var b in EngineObject.FindObjectsByType<Body>()) Step(b.GameObject, dt);
    }
}
