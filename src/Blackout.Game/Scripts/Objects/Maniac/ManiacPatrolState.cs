using Blackout.Engine;

namespace Blackout.Game.Objects.Maniac;

/// <summary>
/// Walks from generator to generator in creation order, pausing at each; a repair may send the next leg
/// to the generator just repaired. Leaves for the chase as soon as the maniac holds a target.
/// </summary>
public sealed class ManiacPatrolState(ManiacBehaviour behavior) : ManiacState(behavior)
{
    // A goal counts as reached a little outside the agent's own stopping distance, where it comes to rest.
    private const float ArrivalFactor = 1.5f;

    private Generator? _targetGenerator;
    private int _nextGeneratorIndex;
    private float _sleepTime;

    /// <summary>The generator the patrol walks to, or none before the first leg.</summary>
    public Generator? TargetGenerator => _targetGenerator;

    /// <summary>Seconds of the pause left.</summary>
    public float SleepTime => _sleepTime;

    /// <summary>Sets the generator of the next leg.</summary>
    public void SetTargetGenerator(Generator targetGenerator) => _targetGenerator = targetGenerator;

    /// <summary>Takes the next generator of the cycle over <see cref="Generator.Generators"/>, repaired or not.</summary>
    public void NextGenerator()
    {
        var generators = Generator.Generators;
        _targetGenerator = generators[_nextGeneratorIndex];
        _nextGeneratorIndex = (_nextGeneratorIndex + 1) % generators.Count;
    }

    /// <inheritdoc />
    public override void Exit() => _sleepTime = 0f;

    /// <inheritdoc />
    public override void Update()
    {
        if (Behavior.CurrentTarget.IsAlive())
        {
            Behavior.StateMachine.SwitchState(Behavior.ChaseState);
            return;
        }
        if (_sleepTime > 0f)
        {
            _sleepTime -= Time.DeltaTime;
            return;
        }
        if (_targetGenerator is null) NextGenerator();

        var agent = Behavior.Agent;
        var goal = _targetGenerator!.Transform.Position;
        if (!agent.Destination.ApproximatelyEquals(goal)) agent.SetDestination(goal);

        if (System.Numerics.Vector3.Distance(Behavior.Transform.Position, goal) <= ArrivalFactor * agent.StoppingDistance)
        {
            NextGenerator();
            _sleepTime = Behavior.Settings.PatrolSleepTime;
        }
    }
}
