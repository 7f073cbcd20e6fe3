namespace Blackout.Cloud.Server.Economy;

// JSON shapes of the economy routes.

public sealed record CurrencyDefinitionView(string Id, string Name, string Type, long Initial);

public sealed record InventoryItemDefinitionView(string Id, string Name, string Type);

/// <summary>An amount of a resource (a currency or an inventory item) in a purchase's costs or rewards.</summary>
public sealed record ResourceAmount(string ResourceId, long Amount);

public sealed record VirtualPurchaseDefinitionView(string Id, string Name, string Type, List<ResourceAmount> Costs, List<ResourceAmount> Rewards);

public sealed record EconomyConfigView(List<CurrencyDefinitionView> Currencies, List<InventoryItemDefinitionView> InventoryItems, List<VirtualPurchaseDefinitionView> VirtualPurchases);

public sealed record InventoryItemView(string PlayersInventoryItemId, string InventoryItemId, DateTimeOffset Created);

public sealed record InventoryPage(List<InventoryItemView> Items, string? Next);

/// <summary><see cref="GrantId"/>, when given, makes a resent grant answer as the first without granting again.</summary>
public sealed record AddInventoryItemRequest(string? ItemId, string? GrantId = null);

public sealed record BalanceView(string CurrencyId, long Balance);

public sealed record BalancesView(List<BalanceView> Balances);

/// <summary><see cref="GrantId"/>, when given, makes a resent increment answer with the balance without adding again.</summary>
public sealed record IncrementBalanceRequest(long? Amount, string? GrantId = null);

public sealed record PurchaseRequest(string? Id);

public sealed record PurchaseResult(List<ResourceAmount> Costs, List<InventoryItemView> Rewards);
