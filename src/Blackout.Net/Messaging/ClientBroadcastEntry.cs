using Blackout.Net.Serialization;

namespace Blackout.Net.Messaging;

/// <summary>The client's handlers of one broadcast type.</summary>
internal abstract class ClientBroadcastEntry
{
    public abstract void Dispatch(ref NetReader reader, Channel channel);
}
