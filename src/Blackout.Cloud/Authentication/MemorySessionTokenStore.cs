using System.Collections.Concurrent;

namespace Blackout.Cloud.Authentication;

/// <summary>A session store in memory: for tests and for runs that must not remember the player.</summary>
public sealed class MemorySessionTokenStore : ISessionTokenStore
{
    private readonly ConcurrentDictionary<string, string> _tokens = new();

    /// <inheritdoc />
    public string? Load(string profile) => _tokens.GetValueOrDefault(profile);

    /// <inheritdoc />
    public void Save(string profile, string sessionToken) => _tokens[profile] = sessionToken;
}
