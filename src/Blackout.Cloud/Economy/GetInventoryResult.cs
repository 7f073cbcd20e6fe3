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

    public IReadOnlyList<PlayersInventoryItem> PlayersInventoryItems { get; }

    public bool HasNext => _cursor is not null;

    public Task<GetInventoryResult> GetNextAsync() =>
        _cursor is null ? throw new InvalidOperationException("This is the last page.") : _next(_cursor);
}
