using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Game.SDK.ADS;

namespace Blackout.Game.UI;

/// <summary>The end panel: hidden until the match ends on this device, then a way back to the menu.</summary>
public sealed class GameEnd : Behaviour
{
    /// <summary>The menu scene the button returns to.</summary>
    public const string MenuScene = "OfflineScene";

    /// <inheritdoc />
    protected override void Awake()
    {
        GameObject.SetActive(false);
        GameController.OnGameEnded += OnGameEnded;
    }

    /// <inheritdoc />
    protected override void OnDestroy() => GameController.OnGameEnded -= OnGameEnded;

    /// <summary>Shows an interstitial if the ad facade has one ready, then loads the menu in place of every scene.</summary>
    public void Menu()
    {
        if (Ads.Instance.IsAlive()) Ads.Instance.ShowAd();
        SceneManager.Current.LoadScene(MenuScene, LoadSceneMode.Single);
    }

    private void OnGameEnded() => GameObject.SetActive(true);
}
