using System.Collections;
using System.Globalization;
using Blackout.Cloud.Economy;
using Blackout.Engine;
using Blackout.Engine.Audio;
using Blackout.Engine.Rendering;
using Blackout.Engine.Routines;
using Blackout.Engine.Services;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.SDK.ADS;
using Blackout.Game.SDK.Analytics;
using Blackout.Game.SDK.AppReview;

namespace Blackout.Game.Lobby;

/// <summary>
/// The skin shop: one card per catalogue skin that the economy sells, choosing owned skins and buying
/// the others. Holds the player's choice for as long as it exists (never saved), and offers the offline
/// window when a fresh sign-in has brought no cards within <see cref="OfflineFallbackSeconds"/>.
/// A scene singleton.
/// </summary>
public sealed class CharacterWindowUI : Behaviour
{
    /// <summary>Seconds an armed shop waits for its cards before it offers the offline window.</summary>
    public const float OfflineFallbackSeconds = 10f;

    /// <summary>The saved count of skin purchases on this device, up to the one that starts asking for a review.</summary>
    public const string ReviewCounterKey = "ReviewForSkin";

    private const float TweenSeconds = 0.2f;
    private const int PurchasesBeforeReview = 3;
    private static readonly Color BlinkWhite = new(1, 1, 1, 1);
    private static readonly Color BlinkRed = new(1, 0, 0, 1);

    private static CharacterWindowUI? _instance;

    private float _loadTime;
    private OrderedDictionary<string, CharacterUI>? _spawnedCharacters;
    private PlayerBalance? _playerBalance;

    /// <summary>The skin catalogue.</summary>
    public CharactersData? Characters { get; set; }

    /// <summary>Shows the balance.</summary>
    public Label? PlayerCurrentMoney { get; set; }

    /// <summary>The card template; its root carries a <see cref="CharacterUI"/>.</summary>
    public Template? CharacterTemplate { get; set; }

    /// <summary>Where the cards go; its object is the window's content, switched on and off.</summary>
    public Transform? CharactersContent { get; set; }

    /// <summary>Shown until the cards exist.</summary>
    public GameObject? LoadingText { get; set; }

    /// <summary>The multiplayer panel, switched off for good by the offline fallback.</summary>
    public GameObject? Multiplayer { get; set; }

    /// <summary>Opens the offline single-player window; the menu scene points it at that window's OpenMenu.</summary>
    public Action? OpenSinglePlayerMenu { get; set; }

    /// <summary>Switched on when the shop closes.</summary>
    public GameObject? Authentificate { get; set; }

    /// <summary>Switched on when the shop closes.</summary>
    public GameObject? GameAdObject { get; set; }

    /// <summary>The settings button, hidden while the shop is open.</summary>
    public GameObject? MultiplayerSettingsButton { get; set; }

    /// <summary>Menu objects scaled back to full size when the shop closes or a skin is chosen.</summary>
    public List<Transform> ObjectsToDisable { get; set; } = [];

    /// <summary>Its clip is the buy sound.</summary>
    public AudioSource? BuySource { get; set; }

    /// <summary>Its clip is the refusal sound.</summary>
    public AudioSource? ErrorSource { get; set; }

    /// <summary>Arms the offline fallback; the sign-in gate sets it when it starts a fresh sign-in. Nothing clears it.</summary>
    public bool IsOpened { get; set; }

    /// <summary>The chosen skin's catalogue name; empty until the first refresh or the first choice.</summary>
    public string SelectedCharacterName { get; private set; } = "";

    /// <summary>Raised after a skin is chosen or bought.</summary>
    public event Action? OnCharacterSelected;

    /// <summary>Raised by <see cref="OpenWindow"/>.</summary>
    public event Action? OnShopOpened;

    /// <summary>Raised by <see cref="CloseWindow"/>, before the window starts hiding.</summary>
    public event Action? OnShopClosed;

    /// <summary>The live shop: the stored one, or the first active one in the loaded scenes.</summary>
    public static CharacterWindowUI? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<CharacterWindowUI>();
            return _instance;
        }
    }

    /// <summary>The cards by skin name, in catalogue order; none before the first refresh.</summary>
    internal IReadOnlyDictionary<string, CharacterUI>? Cards => _spawnedCharacters;

    /// <summary>The balance last read for the buy test; none before the first read completed.</summary>
    internal PlayerBalance? PlayerBalance => _playerBalance;

    internal float LoadTime => _loadTime;

    protected override void Awake()
    {
        if (Instance != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        PlayerEconomy.OnDataRefreshed += GetPlayerBalance;
        PlayerEconomy.OnDataRefreshed += UpdateCharacters;
        PlayerEconomy.OnDataRefreshed += UpdateUI;
        WireLobby();
    }

    // The lobby manager may be built after the shop in the same scene; by now it exists.
    protected override void Start() => WireLobby();

    protected override void OnDestroy()
    {
        PlayerEconomy.OnDataRefreshed -= GetPlayerBalance;
        PlayerEconomy.OnDataRefreshed -= UpdateCharacters;
        PlayerEconomy.OnDataRefreshed -= UpdateUI;
    }

    protected override void Update()
    {
        if ((_spawnedCharacters is null || _spawnedCharacters.Count == 0) && IsOpened) _loadTime += Time.FrameDeltaTime;
        // Never reset: once fired, the offline window stays offered for the life of the shop.
        if (_loadTime >= OfflineFallbackSeconds)
        {
            Multiplayer?.SetActive(false);
            OpenSinglePlayerMenu?.Invoke();
        }
    }

    /// <summary>Shows the window and its cards and hides the settings button.</summary>
    public void OpenWindow()
    {
        Transform.TweenScale(1f, TweenSeconds);
        CharactersContent?.GameObject.SetActive(true);
        MultiplayerSettingsButton?.SetActive(false);
        OnShopOpened?.Invoke();
    }

    /// <summary>Hides the window and brings the menu back; bound to the shop's close button.</summary>
    public void CloseWindow()
    {
        OnShopClosed?.Invoke();
        Transform.TweenScale(0f, TweenSeconds);
        MultiplayerSettingsButton?.SetActive(true);
        CharactersContent?.GameObject.SetActive(false);
        GameAdObject?.SetActive(true);
        Authentificate?.SetActive(true);
        foreach (var item in ObjectsToDisable) item.TweenScale(1f, TweenSeconds);
    }

    /// <summary>True when the player's inventory holds an item whose definition is named <paramref name="characterName"/>.</summary>
    public bool CharacterIsPurchased(string characterName)
    {
        if (PlayerEconomy.Instance is not { } economy) return false;
        return economy.InventoryItems.Any(item => economy.GetDefinition(item)?.Name == characterName);
    }

    /// <summary>A card's click: chooses an owned skin, or buys one the balance covers.</summary>
    public void CharacterAction(string characterName)
    {
        if (CharacterIsPurchased(characterName))
        {
            SelectedCharacterName = characterName;
            OnCharacterSelected?.Invoke();
            Hide();
            AnalyticsEventManager.OnEvent("Skin is Chosen", "buyed", characterName);
            if (Ads.Instance.IsAlive()) Ads.Instance.ShowAd();
            return;
        }

        if (PlayerEconomy.Instance is not { } economy) return;
        var definition = economy.InventoryDefinitions.FirstOrDefault(d => d.Name == characterName);
        if (definition is null) return;
        var price = economy.GetItemPrice(definition.Id);
        // Until a balance has been read there is nothing to buy with.
        if (_playerBalance is not { } balance) return;
        if (balance.Balance < price)
        {
            this.StartRoutine(ErrorBuying());
            return;
        }

        _ = economy.MakePurchase(definition.Id);
        // Chosen at once: a refused purchase still leaves the skin chosen for this window's life.
        SelectedCharacterName = characterName;
        if (BuySource is { Clip: { } buy }) BuySource.PlayOneShot(buy);
        AnalyticsEventManager.OnEvent("Buy skin", "buyed", characterName);
        AnalyticsEventManager.OnEvent("Skin is Chosen", "buyed", characterName);
        CountPurchaseForReview();
        OnCharacterSelected?.Invoke();
        Hide();
    }

    /// <summary>Redraws every card, in catalogue order.</summary>
    public void UpdateUI()
    {
        if (_spawnedCharacters is null) return;
        foreach (var card in _spawnedCharacters.Values) card.UpdateUI();
    }

    /// <summary>
    /// Reads the player's balance of the game currency; none when there is no economy, no currency yet,
    /// or the read failed (the failure is logged and the caller keeps what it showed).
    /// </summary>
    internal static async Task<PlayerBalance?> ReadBalance()
    {
        if (PlayerEconomy.Instance is not { Services: { } services, CurrencyDefinition: { } currency }) return null;
        try
        {
            return await services.Economy.GetBalanceAsync(currency);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
    }

    private void WireLobby()
    {
        if (LobbyManager.Instance is { } lobby) lobby.SelectedCharacterName = static () => Instance?.SelectedCharacterName;
    }

    private void Hide()
    {
        foreach (var item in ObjectsToDisable) item.TweenScale(1f, TweenSeconds);
        Transform.TweenScale(0f, TweenSeconds);
        CharactersContent?.GameObject.SetActive(false);
    }

    private static void CountPurchaseForReview()
    {
        if (!Prefs.HasKey(ReviewCounterKey))
        {
            Prefs.SetInt(ReviewCounterKey, 1);
            return;
        }
        var count = Prefs.GetInt(ReviewCounterKey);
        if (count == PurchasesBeforeReview)
        {
            if (Review.Instance.IsAlive()) Review.Instance.OnReview();
            return;
        }
        Prefs.SetInt(ReviewCounterKey, count + 1);
    }

    private void GetPlayerBalance() => _ = ShowBalance();

    private async Task ShowBalance()
    {
        if (await ReadBalance() is not { } balance || !this.IsAlive()) return;
        _playerBalance = balance;
        if (PlayerCurrentMoney.IsAlive()) PlayerCurrentMoney.Text = string.Format(CultureInfo.InvariantCulture, "{0}", balance.Balance);
    }

    // Cards are built once, from the first refresh; later refreshes only redraw them.
    private void UpdateCharacters()
    {
        if (_spawnedCharacters is null && PlayerEconomy.Instance is { } economy)
        {
            _spawnedCharacters = new OrderedDictionary<string, CharacterUI>(StringComparer.Ordinal);
            var definitions = economy.InventoryDefinitions;
            var names = definitions.Select(d => d.Name).ToHashSet(StringComparer.Ordinal);
            if (Characters is not null && CharacterTemplate is not null && CharactersContent is not null)
            {
                foreach (var (name, model) in Characters.Characters)
                {
                    if (!names.Contains(name)) continue;
                    var card = CharacterTemplate.Instantiate(CharactersContent).GetComponent<CharacterUI>()
                        ?? throw new InvalidOperationException("The card template has no CharacterUI.");
                    var definition = definitions.First(d => d.Name == name);
                    card.Initialize(name, economy.GetItemPrice(definition.Id), model);
                    _spawnedCharacters[name] = card;
                }
            }
            if (economy.InventoryItems.Count > 0 && economy.GetDefinition(economy.InventoryItems[0]) is { } first)
                SelectedCharacterName = first.Name;
            LoadingText?.SetActive(false);
        }
        UpdateUI();
    }

    private IEnumerator ErrorBuying()
    {
        if (ErrorSource is { Clip: { } error }) ErrorSource.PlayOneShot(error);
        for (var i = 0; i < 5; i++)
        {
            if (PlayerCurrentMoney.IsAlive()) PlayerCurrentMoney.Color = i % 2 == 0 ? BlinkWhite : BlinkRed;
            yield return new WaitForSeconds(0.5f);
        }
    }
}
