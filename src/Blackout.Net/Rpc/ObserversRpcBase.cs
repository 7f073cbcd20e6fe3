using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>
/// A call from the server to every observer of the object. A server-only operation: elsewhere it writes
/// the framework's warning and does nothing. With <see cref="BufferLast"/> the server keeps the last call
/// of this call on this object and sends it to each later observer; with <see cref="RunLocally"/> the
/// server runs the handler itself (on the host that run stands for the host's client, which is not sent
/// the call again).
/// </summary>
public abstract class ObserversRpcBase : RemoteCall
{
    private protected ObserversRpcBase(bool bufferLast, bool runLocally, bool excludeOwner, Channel channel) : base(channel)
    {
        BufferLast = bufferLast;
        RunLocally = runLocally;
        ExcludeOwner = excludeOwner;
    }

    /// <summary>Later observers receive the last call.</summary>
    public bool BufferLast { get; }

    /// <summary>The server runs the handler too.</summary>
    public bool RunLocally { get; }

    /// <summary>The owner is not sent the call.</summary>
    public bool ExcludeOwner { get; }

    internal override bool IsServerCall => false;

    private protected bool TryBegin(out NetWriter writer)
    {
        writer = null!;
        if (BoundObject is not { IsServerInitialized: true })
        {
            Debug.LogWarning(NetworkWarnings.ServerNotActive);
            return false;
        }
        writer = Header();
        return true;
    }

    private protected void Send(NetWriter writer)
    {
        var obj = BoundObject!;
        obj.Manager!.ServerManager.SendObserversCall(obj, this, writer.Written);
        writer.Dispose();
    }
}
