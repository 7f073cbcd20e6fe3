using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;
using Blackout.Game.SDK.ADS;

namespace Blackout.Game.UI;

/// <summary>
/// Opens the settings panel by its scale and closes it by switching it off (the scene switches it on
/// when an open button is pressed); resets the ad-consent choice behind a warning; opens links.
/// </summary>
public sealed class SettingsPanelUI : Behaviour
{
    /// <summary>Seconds of the open and warning tweens.</summary>
    public float TimeToOpen { get; set; } = 0.25f;

    public List<Button> OpenButtons { get; set; } = [];

    public Button? CloseButton { get; set; }

    /// <summary>Opens the warning.</summary>
    public Button? ConsentResetButton { get; set; }

    /// <summary>The warning inside the panel, shown and hidden by scale.</summary>
    public Transform? WarningPanel { get; set; }

    public Button? ConfirmButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>True while the warning is shown or showing.</summary>
    public bool IsWarningOpen => WarningPanel is { } w && w.LocalScale.X > 0 && !_warningClosing;

    private bool _warningClosing = true;

    /// <inheritdoc />
    protected override void Awake()
    {
        foreach (var button in OpenButtons) button.OnClick.AddListener(OpenMenu);
        CloseButton?.OnClick.AddListener(CloseMenu);
        ConsentResetButton?.OnClick.AddListener(OpenWarningPanel);
        ConfirmButton?.OnClick.AddListener(Confirm);
        CancelButton?.OnClick.AddListener(Cancel);
    }

    public void OpenMenu() => Transform.TweenScale(1f, TimeToOpen).From(Vector3.Zero);

    /// <summary>Switches the panel off, with an interstitial when one is ready.</summary>
    public void CloseMenu()
    {
        GameObject.SetActive(false);
        Ads.Instance?.ShowAd();
    }

    public void OpenWarningPanel()
    {
        _warningClosing = false;
        WarningPanel?.TweenScale(1f, TimeToOpen).From(Vector3.Zero);
    }

    public void CloseWarningPanel()
    {
        _warningClosing = true;
        WarningPanel?.TweenScale(0f, TimeToOpen).From(Vector3.One);
    }

    public void Cancel() => CloseWarningPanel();

    /// <summary>Forgets the ad-consent choice and quits, so the question comes at the next start.</summary>
    public void Confirm()
    {
        LocalAdMediation.ResetUserConsent();
        Application.Quit();
    }

    /// <summary>Opens <paramref name="url"/> in the browser.</summary>
    public void OpenURL(string url) => Application.OpenURL(url);
}
