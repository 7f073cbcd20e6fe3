using Blackout.Cloud;
using Blackout.Cloud.Economy;
using Blackout.Engine;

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
/// </remarks>
public sealed class PlayerEconomy : Behaviour
{
    public static string DEFAULT_ID = "DEFAULT";

    public const string CURRENCY_ID = "INGAME_MONEY";

    private const string PurchaseSuffix = "_PURCHASE";

    private static PlayerEconomy? _instance;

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
    /// The last balance of the game currency the service answered (an increment or the refresh's read).
    /// A client without services (a device that never signed in) sums its increments here, in memory only.
    /// </summary>
    public long Balance { get; private set; }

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
    public Task Refresh() => Logged(RefreshAsync());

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
    public Task MakePurchase(string id) => Logged(MakePurchaseAsync(id));

    /// <summary>Grants one item with that definition id, then refreshes.</summary>
    public Task AddItem(string id) => Logged(AddItemAsync(id));

    /// <summary>Adds <paramref name="amount"/> to the player's game currency. No refresh follows: displays keep the old balance.</summary>
    public Task IncrementBalance(int amount) => Logged(IncrementBalanceAsync(amount));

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
        if (InventoryItems.Count == 0) Balance = (await economy.GetBalanceAsync(RequireCurrency())).Balance;
        OnDataRefreshed?.Invoke();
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
        catch (Exception e)
        {
            Debug.LogError(e.Message);
        }
        await RefreshAsync();
    }

    private async Task AddItemAsync(string id)
    {
        await RequireServices().Economy.AddInventoryItemAsync(id);
        await RefreshAsync();
    }

    private async Task IncrementBalanceAsync(int amount)
    {
        if (Services is null)
        {
            Balance += amount;
            Debug.LogWarning($"No cloud economy: {amount} {CURRENCY_ID} kept on this device only.");
            return;
        }
        var currency = RequireCurrency();
        Balance = (await Services.Economy.IncrementBalanceAsync(currency.Id, amount)).Balance;
    }

    private CloudServices RequireServices() =>
        Services ?? throw new InvalidOperationException("The economy has no cloud services yet.");

    private CurrencyDefinition RequireCurrency() =>
        CurrencyDefinition ?? throw new InvalidOperationException($"The economy configuration has no currency {CURRENCY_ID} (or none was loaded yet).");

    private static async Task Logged(Task operation)
    {
        try
        {
            await operation;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
