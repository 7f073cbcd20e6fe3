using System.Collections.Concurrent;

namespace Blackout.Cloud.Server.Lobbies;

/// <summary>
/// Lobbies read lately, kept for a host that alone writes its database: every lobby change on this host
/// drops the lobby's entry once it has committed, so a read never sees older rows than the database holds.
/// A read that raced a change does not keep what it read: each change bumps a generation, and an entry
/// stored across a bump is dropped again.
/// </summary>
internal sealed class LiveLobbies
{
    private readonly ConcurrentDictionary<string, StoredLobby> _byId = new(StringComparer.Ordinal);
    private long _generation;

    /// <summary>Taken before reading the database for <see cref="Keep"/>.</summary>
    public long Generation => Volatile.Read(ref _generation);

    public StoredLobby? Find(string id, long cutoff)
    {
        if (!_byId.TryGetValue(id, out var lobby))
            return null;
        if (lobby.LastHeartbeat >= cutoff)
            return lobby;
        _byId.TryRemove(new KeyValuePair<string, StoredLobby>(id, lobby));
        return null;
    }

    public void Keep(StoredLobby lobby, long generation)
    {
        _byId[lobby.Id] = lobby;
        if (Generation != generation)
            _byId.TryRemove(new KeyValuePair<string, StoredLobby>(lobby.Id, lobby));
    }

    /// <summary>After a change to <paramref name="id"/> has committed.</summary>
    public void Changed(string id)
    {
        Interlocked.Increment(ref _generation);
        _byId.TryRemove(id, out _);
    }

    /// <summary>Drops lobbies whose heartbeat is older than <paramref name="cutoff"/>, as the database just did.</summary>
    public void Expire(long cutoff)
    {
        Interlocked.Increment(ref _generation);
        foreach (var (id, lobby) in _byId)
        {
            if (lobby.LastHeartbeat < cutoff)
                _byId.TryRemove(new KeyValuePair<string, StoredLobby>(id, lobby));
        }
    }
}
