namespace Blackout.Game.Data;

/// <summary>
/// A reward earned on this device and not yet accepted by the economy: <see cref="Amount"/> of the game
/// currency, or one item <see cref="ItemId"/>. <see cref="Id"/> goes with every send, so the economy pays
/// a resent grant once.
/// </summary>
public sealed record PendingGrant(string Id, string? ItemId, int Amount)
{
    public static PendingGrant Currency(int amount) => new(NewId(), null, amount);

    public static PendingGrant Item(string itemId) => new(NewId(), itemId, 0);

    public bool IsItem => ItemId is not null;

    private static string NewId() => Guid.NewGuid().ToString("N");
}
