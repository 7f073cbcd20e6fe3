using Blackout.Engine;
using Blackout.Engine.UI;

namespace Blackout.Game.UI.Promotion;

/// <summary>A notice about ads that the player dismisses; dismissing shows no ad.</summary>
public sealed class AdWarningText : Behaviour
{
    private Button? _confirmButton;

    public Button? confirmButton { get => _confirmButton; set => _confirmButton = value; }

    protected override void Awake() => _confirmButton?.OnClick.AddListener(ConfirmAndShowAd);

    public void ConfirmAndShowAd() => GameObject.SetActive(false);
}
