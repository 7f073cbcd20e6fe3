/*
 * Decodes a client's broadcast once as T, then runs the handlers in the order added, skipping
 * those that require authentication the sender lacks.
 */
using Blackout.Net.Serialization;

namespace Blackout.Net.Messaging;

/// <summary>Typed handlers of one broadcast, each with its own authentication requirement.</summary>
internal sealed class ServerBroadcastEntry<T> : ServerBroadcastEntry
{
    private readonly List<(Action<NetworkConnection, T, Channel> Handler, bool RequireAuthentication)> _handlers = [];

    /// <summary>
    /// One open handler makes this true for the whole type, so Dispatch still checks each handler;
    /// false when empty.
    /// </summary>
    public override bool AllowsUnauthenticated => _handlers.Exists(h => !h.RequireAuthentication);

    public bool IsEmpty => _handlers.Count == 0;

    public void Add(Action<NetworkConnection, T, Channel> handler, bool requireAuthentication) => _handlers.Add((handler, requireAuthentication));

    /// <summary>
    /// Drops every registration of the handler, whichever requirement it was added with.
    /// </summary>
    public void Remove(Action<NetworkConnection, T, Channel> handler) => _handlers.RemoveAll(h => h.Handler == handler);

    public override void Dispatch(NetworkConnection sender, ref NetReader reader, Channel channel)
    {
        var message = reader.Read<T>();
        reader.EnsureEnd();
        foreach (var (handler, requireAuthentication) in _handlers.ToArray())
        {
            if (requireAuthentication && !sender.IsAuthenticated) continue;
            handler(sender, message, channel);
        }
    }
}
