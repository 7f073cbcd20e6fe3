using Blackout.Engine;
using Blackout.Game.UI;

namespace Blackout.Game.Content.Menu;

/// <summary>Offers the single-player window after the shop's ten seconds without cards.</summary>
public sealed class SinglePlayerOffer : Behaviour
{
    /// <summary>Seconds the menu waits before offering single-player.</summary>
    public const float Delay = 10f;

    private float _waited;

    /// <inheritdoc />
    protected override void Update()
    {
        _waited += Time.DeltaTime;
        if (_waited < Delay) return;
        SinglePlayerUI.Instance?.OpenMenu();
    }
}
