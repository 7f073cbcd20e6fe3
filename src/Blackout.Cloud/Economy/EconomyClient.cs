using Blackout.Cloud.Core;

namespace Blackout.Cloud.Economy;

/// <summary>
/// The cloud virtual economy. <see cref="SyncConfigurationAsync"/> loads the configuration (currency, items,
/// purchases) that the synchronous getters then read. Every call fails with <see cref="EconomyException"/>.
/// </summary>
public sealed class EconomyClient
{
    private readonly CloudHttp _http;
    private ConfigAnswer _config = new([], [], []);

    internal EconomyClient(CloudHttp http) => _http = http;

    /// <summary>Fetches the configuration the getters read; until it has run once they see an empty one.</summary>
    public async Task SyncConfigurationAsync() =>
        _config = await Call<ConfigAnswer>(HttpMethod.Get, "/v1/economy/config", null);

    /// <summary>The synchronized definition of a currency, or null (also before the first sync).</summary>
    public CurrencyDefinition? GetCurrency(string currencyId) => _config.Currencies.FirstOrDefault(c => c.Id == currencyId);

    /// <summary>The items of the last synchronized configuration, in a new list the caller may change; empty before the first sync.</summary>
    public List<InventoryItemDefinition> GetInventoryItems() => [.. _config.InventoryItems];

    /// <summary>The purchases of the last synchronized configuration, in a new list the caller may change; empty before the first sync.</summary>
    public List<VirtualPurchaseDefinition> GetVirtualPurchases() => [.. _config.VirtualPurchases];

    /// <summary>The first page of the player's inventory, oldest first (<paramref name="limit"/> items, 20 by default).</summary>
    public Task<GetInventoryResult> GetInventoryAsync(int? limit = null) => Page(null, limit);

    /// <summary>Grants one item. With <paramref name="grantId"/>, a resend of the same grant answers the first grant's item instead of granting again.</summary>
    public Task<PlayersInventoryItem> AddInventoryItemAsync(string inventoryItemId, string? grantId = null) =>
        Call<PlayersInventoryItem>(HttpMethod.Post, "/v1/economy/inventory", new { itemId = inventoryItemId, grantId });

    /// <summary>The player's balance in every currency, read from the service on each call.</summary>
    public async Task<IReadOnlyList<PlayerBalance>> GetBalancesAsync() =>
        (await Call<BalancesAnswer>(HttpMethod.Get, "/v1/economy/balances", null)).Balances;

    /// <summary>The player's balance in <paramref name="currency"/>; 0 when the service lists none for it.</summary>
    public async Task<PlayerBalance> GetBalanceAsync(CurrencyDefinition currency)
    {
        var balances = await GetBalancesAsync();
        return balances.FirstOrDefault(b => b.CurrencyId == currency.Id) ?? new PlayerBalance(currency.Id, 0);
    }

    /// <summary>Adds to a balance. With <paramref name="grantId"/>, a resend of the same grant answers the balance without adding again.</summary>
    public Task<PlayerBalance> IncrementBalanceAsync(string currencyId, int amount, string? grantId = null) =>
        Call<PlayerBalance>(HttpMethod.Post, $"/v1/economy/balances/{Uri.EscapeDataString(currencyId)}/increment", new { amount, grantId });

    /// <summary>Spends the purchase's costs and grants its rewards at once, or fails with nothing changed.</summary>
    public Task<MakeVirtualPurchaseResult> MakeVirtualPurchaseAsync(string virtualPurchaseId) =>
        Call<MakeVirtualPurchaseResult>(HttpMethod.Post, "/v1/economy/purchases/virtual", new { id = virtualPurchaseId });

    private async Task<GetInventoryResult> Page(string? after, int? limit)
    {
        var query = "/v1/economy/inventory?limit=" + (limit ?? 20) + (after is null ? "" : "&after=" + Uri.EscapeDataString(after));
        var page = await Call<InventoryAnswer>(HttpMethod.Get, query, null);
        return new GetInventoryResult(page.Items, page.Next, next => Page(next, limit));
    }

    private async Task<T> Call<T>(HttpMethod method, string path, object? body)
    {
        try
        {
            return await _http.SendAsync<T>(method, path, body);
        }
        catch (CloudServiceException e)
        {
            throw new EconomyException(e);
        }
    }

    private sealed record ConfigAnswer(List<CurrencyDefinition> Currencies, List<InventoryItemDefinition> InventoryItems, List<VirtualPurchaseDefinition> VirtualPurchases);

    private sealed record InventoryAnswer(List<PlayersInventoryItem> Items, string? Next);

    private sealed record BalancesAnswer(List<PlayerBalance> Balances);
}
