using Blackout.Engine;
using Blackout.Engine.Animation;

namespace Blackout.Game.Objects.Maniac;

/// <summary>Sits next to a maniac model's animator; the attack clip's event clears the attack parameter.</summary>
public sealed class ManiacAttackAnimationCanceler : Behaviour
{
    private const string AttackParameter = "IsAttack";

    private Animator? _animator;

    /// <summary>Unused by the game; kept for the model's tooling.</summary>
    public bool IsAttack { get; private set; }

    /// <inheritdoc />
    protected override void Awake() => _animator = GetComponent<Animator>();

    /// <summary>Bound as an event of the attack clip; no code calls it.</summary>
    public void CancelAttack() => _animator?.SetBool(AttackParameter, false);
}
