using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>
/// A call from a client to the server. Calling it needs a running client and the object spawned there,
/// and, unless declared otherwise, ownership of the object; otherwise the framework's warning is written
/// and nothing is sent. With <see cref="RunLocally"/> the caller's handler runs too, sent or not. The
/// server checks ownership again on receipt and drops a call from a connection that may not make it.
/// The handler gets the calling connection.
/// </summary>
public abstract class ServerRpcBase : RemoteCall
{
    private protected ServerRpcBase(bool requireOwnership, bool runLocally, Channel channel) : base(channel)
    {
        RequireOwnership = requireOwnership;
        RunLocally = runLocally;
    }

    /// <summary>Only the owner may make the call.</summary>
    public bool RequireOwnership { get; }

    /// <summary>The caller runs the handler too.</summary>
    public bool RunLocally { get; }

    internal override bool IsServerCall => true;

    internal bool Accepts(NetworkConnection sender)
    {
        var obj = BoundObject;
        return obj is { IsServerInitialized: true } && (!RequireOwnership || (obj.Owner is { } o && o.ClientId == sender.ClientId));
    }

    private protected bool TryBegin(out NetWriter writer)
    {
        writer = null!;
        var obj = BoundObject;
        if (obj is not { IsClientInitialized: true } || obj.Manager is not { ClientManager.Started: true })
        {
            Debug.LogWarning(NetworkWarnings.ClientNotActive);
            return false;
        }
        if (RequireOwnership && !obj.IsOwner)
        {
            Debug.LogWarning(NetworkWarnings.NotOwner);
            return false;
        }
        writer = Header();
        return true;
    }

    private protected void Send(NetWriter writer)
    {
        BoundObject!.Manager!.ClientManager.SendToServer(writer.Written, Channel);
        writer.Dispose();
    }

    private protected NetworkConnection LocalCaller
        => BoundObject?.Manager?.ClientManager.Connection ?? NetworkConnection.None;
}
