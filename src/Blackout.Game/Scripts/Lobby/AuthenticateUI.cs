using System.Collections;
using System.Globalization;
using Blackout.Engine;
using Blackout.Engine.Localization;
using Blackout.Engine.Routines;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.UI.MultiplayerWindow;

namespace Blackout.Game.Lobby;

/// <summary>
/// The sign-in gate of the menu: names the player, signs in once per run and opens the multiplayer
/// window. A later load of the menu (after a match or a language change) finds the player signed in
/// and only refreshes the economy. A failed sign-in is tried again while the menu is up, each wait
/// longer than the last.
/// </summary>
public sealed class AuthenticateUI : Behaviour
{
    /// <summary>The saved display name.</summary>
    public const string PlayerNameKey = "PlayerName";

    /// <summary>Seconds before the first retry; each later wait doubles up to <see cref="MaxRetrySeconds"/>.</summary>
    public const float FirstRetrySeconds = 1f;

    /// <summary>The longest wait between two sign-in attempts.</summary>
    public const float MaxRetrySeconds = 30f;

    /// <summary>The window the gate opens. Set before Awake.</summary>
    public MultiplayerWindow? MultiplayerWindow { get; set; }

    /// <summary>Hidden together with the gate.</summary>
    public GameObject? SettingsButton { get; set; }

    /// <summary>The skin shop, armed for its wait for cards.</summary>
    public CharacterWindowUI? CharacterWindowUI { get; set; }

    /// <summary>Shows the player's name once the gate has chosen it.</summary>
    public Label? PlayerNameText { get; set; }

    /// <summary>Seconds the next retry waits; for tests and the log.</summary>
    internal float NextRetrySeconds { get; private set; } = FirstRetrySeconds;

    /// <summary>The default name drawn for this run: "Player" and a number from 100 to 9999, both ends included.</summary>
    public static string DrawDefaultName() => string.Format(CultureInfo.InvariantCulture, "Player{0}", Random.Range(100, 10000));

    /// <inheritdoc />
    protected override void Awake() => Authenticate();

    /// <summary>The gate: see the class summary.</summary>
    public void Authenticate()
    {
        var fallback = DrawDefaultName();
        var name = Prefs.GetString(PlayerNameKey, fallback);
        // A blank saved name would make every sign-in fail for good.
        if (string.IsNullOrWhiteSpace(name)) name = fallback;

        if (PlayerNameText is not null) PlayerNameText.Text = string.Format(CultureInfo.InvariantCulture, Translations.Get("menu.playingas"), name);

        var lobby = LobbyManager.Instance;
        if (lobby is { IsAuthenticated: true })
        {
            _ = PlayerEconomy.Instance?.Refresh();
        }
        else
        {
            if (lobby is not null) this.StartRoutine(SignIn(lobby, name));
            Prefs.SetString(PlayerNameKey, name);
            Prefs.Save();
        }

        Hide();
        MultiplayerWindow?.OpenMenu();
        // Armed after a refresh too: one that fails must not leave the shop loading for ever.
        if (CharacterWindowUI is not null) CharacterWindowUI.IsOpened = true;
    }

    /// <summary>Hides the gate and its settings button.</summary>
    public void Hide()
    {
        WindowScale.Restart(Transform, 0);
        if (SettingsButton is not null) WindowScale.Restart(SettingsButton.Transform, 0);
    }

    // Runs with the gate, so it ends with the menu scene. The manager shares a sign-in in flight, so a
    // gate built by a reload waits for the one already running instead of starting another.
    private IEnumerator SignIn(LobbyManager lobby, string name)
    {
        while (true)
        {
            var attempt = lobby.Authenticate(name);
            yield return attempt;
            if (!lobby.IsAlive() || lobby.IsAuthenticated) yield break;
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Sign-in: trying again in {0} s.", NextRetrySeconds));
            yield return new WaitForSeconds(NextRetrySeconds);
            NextRetrySeconds = MathF.Min(NextRetrySeconds * 2, MaxRetrySeconds);
            if (!lobby.IsAlive() || lobby.IsAuthenticated) yield break;
        }
    }
}
