using Blackout.Cloud.Lobbies;
using Blackout.Net;

namespace Blackout.Game.Network;

/// <summary>Which lobby player each connection of this server belongs to, by client id.</summary>
public static class ConnectionIdentity
{
    /// <summary>The lobby player of each client id; an empty entry (none) for a connection that matched no member. Never pruned during the run.</summary>
    public static Dictionary<int, Player?> Players { get; } = [];

    /// <summary>The lobby player recorded for <paramref name="connection"/>, or none when there is no entry or an empty one.</summary>
    public static Player? GetPlayer(NetworkConnection? connection)
        => connection is not null && Players.TryGetValue(connection.ClientId, out var player) ? player : null;
}
