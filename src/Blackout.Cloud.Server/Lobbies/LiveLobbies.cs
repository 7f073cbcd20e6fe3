using System.Collections.Concurrent;

namespace Blackout.Cloud.Server.Lobbies;

/// <summary>
/// Lobbies read lately. Every lobby change on this host drops the lobby's entry once it has committed, and so does
/// a change notice from another host sharing the database, so a read never sees older rows than the database
/// holds (on a shared database: than it held when the last notice arrived). A read that raced a change does not
/// keep what it read: each change bumps its lobby's generation, and an entry stored across a bump is dropped again.
/// Generations are striped by id, not one for all: with hundreds of heartbeats a second, one shared counter moved
/// during nearly every slow read, so under load little that was read was kept.
/// Switched off, it keeps nothing: a host on a shared database whose notices stopped cannot know what changed.
/// </summary>
internal sealed class LiveLobbies(bool enabled)
{
    private const int Stripes = 1024;

    private readonly ConcurrentDictionary<string, StoredLobby> _byId = new(StringComparer.Ordinal);
    private readonly long[] _generations = new long[Stripes];
    private volatile bool _enabled = enabled;

    /// <summary>Taken before reading the database for <see cref="Keep"/>.</summary>
    public long Generation(string id) => Volatile.Read(ref _generations[Stripe(id)]);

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
        if (!_enabled)
            return;
        _byId[lobby.Id] = lobby;
        if (Generation(lobby.Id) != generation || !_enabled)
            _byId.TryRemove(new KeyValuePair<string, StoredLobby>(lobby.Id, lobby));
    }

    /// <summary>After a change to <paramref name="id"/> has committed.</summary>
    public void Changed(string id)
    {
        Interlocked.Increment(ref _generations[Stripe(id)]);
        _byId.TryRemove(id, out _);
    }

    /// <summary>
    /// After a heartbeat committed: the copy gets the new time and keeps its players. Only the copy that was there
    /// is replaced, so one that a change dropped meanwhile stays dropped.
    /// </summary>
    public void Beat(string id, long heartbeat)
    {
        if (_byId.TryGetValue(id, out var lobby) && lobby.LastHeartbeat < heartbeat)
            _byId.TryUpdate(id, lobby with { LastHeartbeat = heartbeat }, lobby);
    }

    /// <summary>Drops every entry, and keeps new ones from now on only when <paramref name="enabled"/>.</summary>
    public void Reset(bool enabled)
    {
        _enabled = false;
        BumpAll();
        _byId.Clear();
        _enabled = enabled;
    }

    /// <summary>Drops lobbies whose heartbeat is older than <paramref name="cutoff"/>, as the database just did.</summary>
    public void Expire(long cutoff)
    {
        BumpAll();
        foreach (var (id, lobby) in _byId)
        {
            if (lobby.LastHeartbeat < cutoff)
                _byId.TryRemove(new KeyValuePair<string, StoredLobby>(id, lobby));
        }
    }

    private void BumpAll()
    {
        for (var i = 0; i < Stripes; i++)
            Interlocked.Increment(ref _generations[i]);
    }

    // FNV-1a: the same stripe for an id in every process, so what races what does not change from run to run.
    private static int Stripe(string id)
    {
        var hash = 2166136261u;
        foreach (var c in id)
            hash = (hash ^ c) * 16777619u;
        return (int)(hash % Stripes);
    }
}
