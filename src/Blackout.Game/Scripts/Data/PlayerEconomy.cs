using Blackout.Cloud;
using Blackout.Cloud.Core;
using Blackout.Cloud.Economy;
using Blackout.Engine;
using Blackout.Game.Utils;

namespace Blackout.Game.Data;

/// <summary>
/// The game's client of the cloud virtual economy: a local copy of the configuration (currency, skin
/// items, purchases) and of the player's inventory, refreshed after every sign-in, purchase and grant.
/// A scene singleton.
/// </summary>
/// <remarks>
/// Every operation starts on the main thread, returns at once and continues there after each request.
/// The returned task only says when the operation is over and never faults: a failure the operation does
/// not handle ends it and goes to the debug log as an error. Overlapping operations are not serialized.
/// Rewards (<see cref="AddItem"/>, <see cref="IncrementBalance"/>) are saved on the device first and stay
/// there until the economy accepts them, across restarts; their task ends with the first attempt.
/// </remarks>
public sealed class PlayerEconomy : Behaviour
{
    public static string DEFAULT_ID = "DEFAULT";

    public const string CURRENCY_ID = "INGAME_MONEY";

    private const string PurchaseSuffix = "_PURCHASE";

    private const float FirstRetrySeconds = 2f;
    private const float LastRetrySeconds = 120f;

    private static PlayerEconomy? _instance;

    private long _serviceBalance;
    private Task? _delivery;
    private float? _retryIn;
    private float _retryDelay = FirstRetrySeconds;

    /// <summary>The game currency's definition; none until a refresh has passed its configuration step.</summary>
    public CurrencyDefinition? CurrencyDefinition { get; private set; }

    /// <summary>The configuration's item definitions (one per skin, id and name the skin's catalogue key).</summary>
    public List<InventoryItemDefinition> InventoryDefinitions { get; private set; } = [];

    /// <summary>The player's items, in the service's order.</summary>
    public List<PlayersInventoryItem> InventoryItems { get; private set; } = [];

    /// <summary>The configuration's purchases, one per item, id = item id + "_PURCHASE".</summary>
    public List<VirtualPurchaseDefinition> VirtualPurchases { get; private set; } = [];

    /// <summary>The live client: the stored one, or the first found in the loaded scenes; none when none exists.</summary>
    public static PlayerEconomy? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<PlayerEconomy>();
            return _instance;
        }
    }

    /// <summary>Raised at the end of every refresh that completes, inside that refresh.</summary>
    public static event Action? OnDataRefreshed;

    /// <summary>The run's cloud services; the lobby manager shares its own once they are initialized.</summary>
    public CloudServices? Services { get; set; }

    /// <summary>
    /// The last balance of the game currency the service answered (an increment or the refresh's read),
    /// plus the currency this device has earned and the service has not accepted yet. A device that never
    /// signed in shows only the latter, kept across restarts.
    /// </summary>
    public long Balance => _serviceBalance + PendingGrants.CurrencyTotal;

    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            Destroy(this);
            return;
        }
        _instance = this;
        Lobby.LobbyManager.OnServicesInitialized += OnServicesInitialized;
    }

    // The economy shares the lobby client's session: one sign-in serves both.
    private void OnServicesInitialized()
    {
        if (!this.IsAlive()) return;
        Services ??= Lobby.LobbyManager.Instance?.Services;
        if (Services is not null) Initialize();
    }

    /// <summary>
    /// Handler of the services' initialization: every later sign-in refreshes the copy. The subscription
    /// is kept for the run, as the services are.
    /// </summary>
    public void Initialize() => RequireServices().Authentication.SignedIn += () => _ = Refresh();

    /// <summary>Reloads configuration and inventory, then raises <see cref="OnDataRefreshed"/>.</summary>
    public Task Refresh() => RefreshAsync().Logged();

    /// <summary>The price of an item in the game currency; 0 without its purchase or without a cost in the currency.</summary>
    public int GetItemPrice(string id)
    {
        var purchaseId = id + PurchaseSuffix;
        var purchase = VirtualPurchases.FirstOrDefault(p => string.Equals(p.Id, purchaseId, StringComparison.Ordinal));
        if (purchase is null || CurrencyDefinition is not { } currency) return 0;
        var cost = purchase.Costs.FirstOrDefault(c => c.ResourceId == currency.Id);
        return cost?.Amount ?? 0;
    }

    /// <summary>Buys the item's purchase. A refused or failed purchase is logged; the copy is refreshed either way.</summary>
    public Task MakePurchase(string id) => MakePurchaseAsync(id).Logged();

    /// <summary>
    /// Grants one item with that definition id, then refreshes. The grant is kept on the device until
    /// the economy accepts it (see <see cref="DeliverPendingGrants"/>).
    /// </summary>
    public Task AddItem(string id)
    {
        PendingGrants.Add(PendingGrant.Item(id));
        return DeliverPendingGrants();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> to the player's game currency. No refresh follows: displays keep the
    /// old balance. The grant is kept on the device until the economy accepts it.
    /// </summary>
    public Task IncrementBalance(int amount)
    {
        if (Services is null)
            Debug.LogWarning($"No cloud economy: {amount} {CURRENCY_ID} kept on this device until it can be paid.");
        PendingGrants.Add(PendingGrant.Currency(amount));
        return DeliverPendingGrants();
    }

    /// <summary>A reward through the live economy's <see cref="IncrementBalance"/>; with none, kept on the device for the next one.</summary>
    public static void PayCurrency(int amount)
    {
        if (Instance is { } economy) _ = economy.IncrementBalance(amount);
        else PendingGrants.Add(PendingGrant.Currency(amount));
    }

    /// <summary>A reward through the live economy's <see cref="AddItem"/>; with none, kept on the device for the next one.</summary>
    public static void PayItem(string id)
    {
        if (Instance is { } economy) _ = economy.AddItem(id);
        else PendingGrants.Add(PendingGrant.Item(id));
    }

    /// <summary>
    /// Sends the device's pending grants, oldest first, when signed in; joins the delivery already under
    /// way. A grant the economy refuses for good is logged as an error and dropped; when the economy
    /// cannot be reached, the rest wait for a retry after a growing delay, or for the next sign-in.
    /// </summary>
    public Task DeliverPendingGrants()
    {
        if (_delivery is { IsCompleted: false } running) return running;
        if (Services is not { Authentication.IsSignedIn: true } services || PendingGrants.All.Count == 0) return Task.CompletedTask;
        return _delivery = DeliverAsync(services.Economy).Logged();
    }

    /// <summary>The definition an inventory item refers to; none when the configuration no longer has it.</summary>
    public InventoryItemDefinition? GetDefinition(PlayersInventoryItem item) =>
        InventoryDefinitions.FirstOrDefault(d => d.Id == item.InventoryItemId);

    private async Task RefreshAsync()
    {
        var economy = RequireServices().Economy;
        await economy.SyncConfigurationAsync();
        CurrencyDefinition = economy.GetCurrency(CURRENCY_ID);
        InventoryDefinitions = economy.GetInventoryItems();
        VirtualPurchases = economy.GetVirtualPurchases();
        InventoryItems = await ReadInventory(economy);
        if (InventoryItems.Count == 0) _serviceBalance = (await economy.GetBalanceAsync(RequireCurrency())).Balance;
        OnDataRefreshed?.Invoke();
        // Rewards earned while signed out or unreachable, in an earlier run too, are paid after a sign-in.
        _ = DeliverPendingGrants();
    }

    // The service pages the inventory; daily skin rewards grant duplicates, so a player soon owns more
    // items than one page holds and a skin bought later would be missing from the first.
    private static async Task<List<PlayersInventoryItem>> ReadInventory(EconomyClient economy)
    {
        var page = await economy.GetInventoryAsync();
        var items = new List<PlayersInventoryItem>(page.PlayersInventoryItems);
        while (page.HasNext)
        {
            page = await page.GetNextAsync();
            items.AddRange(page.PlayersInventoryItems);
        }
        return items;
    }

    private async Task MakePurchaseAsync(string id)
    {
        try
        {
            await RequireServices().Economy.MakeVirtualPurchaseAsync(id + PurchaseSuffix);
        }
        catch (CloudServiceException e)
        {
            // The economy's refusal says itself what was wrong (the price, the balance).
            Debug.LogError(e.Message);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        await RefreshAsync();
    }

    private async Task DeliverAsync(EconomyClient economy)
    {
        var granted = false;
        while (PendingGrants.All.FirstOrDefault() is { } grant)
        {
            try
            {
                if (grant.ItemId is { } itemId)
                {
                    await economy.AddInventoryItemAsync(itemId, grant.Id);
                    granted = true;
                }
                else
                {
                    _serviceBalance = (await economy.IncrementBalanceAsync(CURRENCY_ID, grant.Amount, grant.Id)).Balance;
                }
            }
            catch (CloudServiceException e) when (!IsLasting(e))
            {
                _retryIn = _retryDelay;
                Debug.LogWarning($"Reward not paid yet, retried in {_retryDelay:0} s: {e.Message}");
                _retryDelay = Math.Min(_retryDelay * 2, LastRetrySeconds);
                break;
            }
            catch (CloudServiceException e)
            {
                Debug.LogError($"Reward refused by the economy: {e.Message}");
            }
            PendingGrants.Remove(grant.Id);
            _retryDelay = FirstRetrySeconds;
        }
        if (granted) await RefreshAsync();
    }

    // Refusals that a resend would meet again; an unreachable, overloaded or signed-out service may yet pay.
    private static bool IsLasting(CloudServiceException e) => e.Status is >= 400 and < 500 and not (401 or 408 or 429);

    /// <inheritdoc />
    protected override void Update()
    {
        if (_retryIn is not { } left) return;
        _retryIn = left - Time.DeltaTime;
        if (_retryIn > 0f) return;
        _retryIn = null;
        _ = DeliverPendingGrants();
    }

    private CloudServices RequireServices() =>
        Services ?? throw new InvalidOperationException("The economy has no cloud services yet.");

    private CurrencyDefinition RequireCurrency() =>
        CurrencyDefinition ?? throw new InvalidOperationException($"The economy configuration has no currency {CURRENCY_ID} (or none was loaded yet).");
}
