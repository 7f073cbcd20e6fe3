namespace Blackout.Cloud.Economy;

// Records of the virtual-economy facade, as the service answers them.

/// <summary>A currency of the configuration.</summary>
/// <param name="Id">The id balances and costs refer to.</param>
/// <param name="Name">The configuration's display name, not localized.</param>
/// <param name="Initial">The balance a new player starts with.</param>
public sealed record CurrencyDefinition(string Id, string Name, long Initial);

/// <summary>An item of the configuration that a player can own (a skin).</summary>
/// <param name="Id">The id inventory entries and rewards refer to.</param>
/// <param name="Name">The configuration's display name, not localized; the id when it gives none.</param>
public sealed record InventoryItemDefinition(string Id, string Name);

/// <summary>An amount of a configuration resource (currency or inventory item) in a purchase.</summary>
public sealed record PurchaseItemQuantity(string ResourceId, int Amount);

/// <summary>A purchase of the configuration, for <see cref="EconomyClient.MakeVirtualPurchaseAsync"/>.</summary>
/// <param name="Id">The id to pass to <see cref="EconomyClient.MakeVirtualPurchaseAsync"/>.</param>
/// <param name="Name">The configuration's display name, not localized.</param>
/// <param name="Costs">What the purchase takes from the player's balances.</param>
/// <param name="Rewards">What it adds to the player's inventory.</param>
public sealed record VirtualPurchaseDefinition(string Id, string Name, IReadOnlyList<PurchaseItemQuantity> Costs, IReadOnlyList<PurchaseItemQuantity> Rewards);

/// <summary>One item the player owns.</summary>
/// <param name="PlayersInventoryItemId">The id of this one entry; two entries of the same item differ here.</param>
/// <param name="InventoryItemId">The <see cref="InventoryItemDefinition.Id"/> of the item.</param>
/// <param name="Created">When the service granted it, to the millisecond.</param>
public sealed record PlayersInventoryItem(string PlayersInventoryItemId, string InventoryItemId, DateTimeOffset Created);

/// <summary>The player's balance in one currency.</summary>
/// <param name="CurrencyId">The <see cref="CurrencyDefinition.Id"/>.</param>
/// <param name="Balance">The amount, never below zero.</param>
public sealed record PlayerBalance(string CurrencyId, long Balance);

/// <summary>The answer of a purchase that went through.</summary>
/// <param name="Costs">What was taken from the balances.</param>
/// <param name="Rewards">The inventory items granted, with their new entries' ids.</param>
public sealed record MakeVirtualPurchaseResult(IReadOnlyList<PurchaseItemQuantity> Costs, IReadOnlyList<PlayersInventoryItem> Rewards);
