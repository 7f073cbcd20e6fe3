using System.Numerics;
using Blackout.Engine;

namespace Blackout.Game.Objects.Maniac;

/// <summary>
/// Follows the target and hits it when within reach, at most once per attack delay. The delay lives
/// with this one state object, so what is left of it carries over into the next chase.
/// </summary>
public sealed class ManiacChaseState(ManiacBehaviour behavior) : ManiacState(behavior)
{
    private float _attackDelayTimer;

    /// <summary>A hit landed in the last chase update.</summary>
    public bool IsAttack { get; private set; }

    /// <summary>Seconds left before a hit can land.</summary>
    public float AttackDelayTimer => _attackDelayTimer;

    /// <summary>Sets the seconds before a hit can land.</summary>
    public void SetAttackDelayTimer(float value) => _attackDelayTimer = value;

    /// <inheritdoc />
    public override void Update()
    {
        var target = Behavior.CurrentTarget;
        if (!target.IsAlive())
        {
            Behavior.StateMachine.SwitchState(Behavior.PatrolState);
            return;
        }

        var agent = Behavior.Agent;
        var p = target.Transform.Position;
        if (!agent.Destination.ApproximatelyEquals(p)) agent.SetDestination(p);

        if (_attackDelayTimer > 0f)
        {
            _attackDelayTimer -= Time.DeltaTime;
            IsAttack = false;
            return;
        }
        var settings = Behavior.Settings;
        if (Vector3.Distance(Behavior.Transform.Position, p) > settings.AttackDistance)
        {
            IsAttack = false;
            return;
        }
        target.Health.Damage(settings.AttackDamage);
        IsAttack = true;
        _attackDelayTimer = settings.AttackDelayTime;
    }
}
