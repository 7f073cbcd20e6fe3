namespace Blackout.Cloud.Economy;

/// <summary>One page of the player's inventory; <see cref="GetNextAsync"/> fetches the next one.</summary>
public sealed class GetInventoryResult
{
    private readonly Func<string, Task<GetInventoryResult>> _next;
    private readonly string? _cursor;

    internal GetInventoryResult(IReadOnlyList<PlayersInventoryItem> items, string? cursor, Func<string, Task<GetInventoryResult>> next)
    {
        PlayersInventoryItems = items;
        _cursor = cursor;
        _next = next;
    }

    /// <summary>This page's items, oldest first; empty when the player owns nothing.</summary>
    public IReadOnlyList<PlayersInventoryItem> PlayersInventoryItems { get; }

    /// <summary>False on the last page.</summary>
    public bool HasNext => _cursor is not null;

    /// <summary>The page after this one, as long as this one.</summary>
    /// <exception cref="InvalidOperationException">This is the last page (<see cref="HasNext"/> is false).</exception>
    /// <exception cref="EconomyException">The service refused or could not be reached.</exception>
    public Task<GetInventoryResult> GetNextAsync() =>
        _cursor is null ? throw new InvalidOperationException("This is the last page.") : _next(_cursor);
}
