using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;

namespace Blackout.Game.UI.Promotion;

/// <summary>A pulsing button that opens a third game's store page; its click is not reported.</summary>
public sealed class PulseUiAnimation : Behaviour
{
    private const float PulseScale = 1.1f;
    private const float HalfPeriod = 1.25f;

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(static () => PromotionLinks.Open(PromotionLinks.Current.ThirdGame));

    protected override void Start() =>
        Transform.TweenScale(PulseScale, HalfPeriod).From(Vector3.One).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
}
