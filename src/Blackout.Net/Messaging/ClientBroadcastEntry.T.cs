/*
 * Decodes a broadcast's payload once as T and passes that value to each handler in the order
 * added.
 */
using Blackout.Net.Serialization;

namespace Blackout.Net.Messaging;

/// <summary>Typed client handlers of one broadcast.</summary>
internal sealed class ClientBroadcastEntry<T> : ClientBroadcastEntry
{
    private readonly List<Action<T, Channel>> _handlers = [];

    public void Add(Action<T, Channel> handler) => _handlers.Add(handler);

    public void Remove(Action<T, Channel> handler) => _handlers.Remove(handler);

    public override void Dispatch(ref NetReader reader, Channel channel)
    {
        var message = reader.Read<T>();
        reader.EnsureEnd();
        // Iterates over a copy, so a handler may add or remove handlers; changes apply from the
        // next dispatch.
        foreach (var handler in _handlers.ToArray()) handler(message, channel);
    }
}
