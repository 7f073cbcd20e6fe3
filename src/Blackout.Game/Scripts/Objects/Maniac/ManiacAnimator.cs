using Blackout.Engine;

namespace Blackout.Game.Objects.Maniac;

/// <summary>Copies the maniac's synchronized flags into its model's animator, every frame on every peer.</summary>
public sealed class ManiacAnimator : Behaviour
{
    private const string MoveParameter = "IsMove";
    private const string AttackParameter = "IsAttack";

    private ManiacBehaviour _maniacBehaviour = null!;

    /// <summary>The maniac's synchronized moving flag.</summary>
    public bool IsMove => _maniacBehaviour.IsMove;

    /// <summary>The maniac's synchronized hit flag.</summary>
    public bool IsAttack => _maniacBehaviour.IsAttack;

    /// <inheritdoc />
    protected override void Awake() => _maniacBehaviour = GetComponent<ManiacBehaviour>()!;

    /// <inheritdoc />
    protected override void Update()
    {
        if (_maniacBehaviour.Animator is not { } animator) return;
        animator.SetBool(MoveParameter, IsMove);
        animator.SetBool(AttackParameter, IsAttack);
    }
}
