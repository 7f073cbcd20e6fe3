using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>
/// A call from the server to one connection. A server-only operation; a call addressed to no connection
/// (the owner of an object without an owner) reaches nobody and writes the framework's warning.
/// </summary>
public abstract class TargetRpcBase : RemoteCall
{
    private protected TargetRpcBase(Channel channel) : base(channel) { }

    internal override bool IsServerCall => false;

    private protected bool TryBegin(NetworkConnection? target, out NetWriter writer)
    {
        writer = null!;
        if (BoundObject is not { IsServerInitialized: true })
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return false;
        }
        if (target is null || !target.IsValid)
        {
            Debug.LogWarning(NetworkWarnings.TargetHasNoOwner);
            return false;
        }
        writer = Header();
        return true;
    }

    private protected void Send(NetworkConnection target, NetWriter writer)
    {
        BoundObject!.Manager!.ServerManager.SendTargetCall(target, BoundObject, writer.Written, Channel);
        writer.Dispose();
    }
}
