namespace Blackout.Cloud.Economy;

// Records of the virtual-economy facade, as the service answers them.

public sealed record CurrencyDefinition(string Id, string Name, long Initial);

public sealed record InventoryItemDefinition(string Id, string Name);

/// <summary>An amount of a configuration resource (currency or inventory item) in a purchase.</summary>
public sealed record PurchaseItemQuantity(string ResourceId, int Amount);

public sealed record VirtualPurchaseDefinition(string Id, string Name, IReadOnlyList<PurchaseItemQuantity> Costs, IReadOnlyList<PurchaseItemQuantity> Rewards);

public sealed record PlayersInventoryItem(string PlayersInventoryItemId, string InventoryItemId, DateTimeOffset Created);

public sealed record PlayerBalance(string CurrencyId, long Balance);

public sealed record MakeVirtualPurchaseResult(IReadOnlyList<PurchaseItemQuantity> Costs, IReadOnlyList<PlayersInventoryItem> Rewards);
