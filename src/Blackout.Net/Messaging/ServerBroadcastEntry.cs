using Blackout.Net.Serialization;

namespace Blackout.Net.Messaging;

/// <summary>The server's handlers of one broadcast type.</summary>
internal abstract class ServerBroadcastEntry
{
    public abstract bool AllowsUnauthenticated { get; }

    public abstract void Dispatch(NetworkConnection sender, ref NetReader reader, Channel channel);
}
