using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>
/// Common part of the typed remote-call handles. A behaviour holds each handle in a field and registers
/// it with its handler in <see cref="NetworkBehaviour.RegisterNetworked"/>; registration order is the
/// call's index on the wire. Arguments go through <see cref="NetSerializers"/>.
/// </summary>
public abstract class RemoteCall
{
    private protected RemoteCall(Channel channel) => Channel = channel;

    /// <summary>Channel the call travels on.</summary>
    public Channel Channel { get; }

    internal NetworkBehaviour? Behaviour { get; private set; }

    internal int Index { get; private set; } = -1;

    internal abstract bool IsServerCall { get; }

    internal void Bind(NetworkBehaviour behaviour, int index, Delegate handler)
    {
        if (Behaviour is not null) throw new InvalidOperationException("A remote call is registered once, with one behaviour.");
        Behaviour = behaviour;
        Index = index;
        SetHandler(handler);
    }

    private protected abstract void SetHandler(Delegate handler);

    /// <summary>Reads the arguments to the end of the message and runs the handler; nothing runs if reading fails.</summary>
    internal abstract void Dispatch(ref NetReader reader, NetworkConnection sender);

    private protected NetWriter Header()
    {
        var b = Behaviour!;
        var w = NetWriter.Get();
        w.WriteByte((byte)MessageType.Rpc);
        w.WriteInt32(b.NetworkObjectOrNull!.ObjectId);
        w.WriteByte((byte)b.ComponentIndex);
        w.WriteInt32(Index);
        return w;
    }

    private protected NetworkObject? BoundObject => Behaviour?.NetworkObjectOrNull;
}
