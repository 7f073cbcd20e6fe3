namespace Blackout.Net.Prediction;

/// <summary>
/// Steps the physics of one object alone, for replays: after a correction the owner re-runs each newer
/// input and then this, once per input. The physics layer implements it and installs it as
/// <see cref="NetworkManager.BodyStepper"/>; without one, a replay re-runs only the input handler.
/// </summary>
public interface IPredictedBodyStepper
{
    /// <summary>Advances <paramref name="body"/>'s physics by <paramref name="deltaTime"/> seconds.</summary>
    void Step(GameObject body, float deltaTime);
}
