using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>A server call with 3 arguments; see <see cref="ServerRpcBase"/>.</summary>
public sealed class ServerRpc<T1, T2, T3> : ServerRpcBase
{
    private Action<T1, T2, T3, NetworkConnection>? _handler;

    /// <summary>Declares the call.</summary>
    public ServerRpc(bool requireOwnership = true, bool runLocally = false, Channel channel = Channel.Reliable)
        : base(requireOwnership, runLocally, channel) { }

    /// <summary>Sends the call to the server (and runs it here when declared to run locally).</summary>
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        if (TryBegin(out var writer))
        {
            writer.Write(arg1);
            writer.Write(arg2);
            writer.Write(arg3);
            Send(writer);
        }
        if (RunLocally) _handler?.Invoke(arg1, arg2, arg3, LocalCaller);
    }

    private protected override void SetHandler(Delegate handler) => _handler = (Action<T1, T2, T3, NetworkConnection>)handler;

    internal override void Dispatch(ref NetReader reader, NetworkConnection sender)
    {
        var arg1 = reader.Read<T1>();
        var arg2 = reader.Read<T2>();
        var arg3 = reader.Read<T3>();
        reader.EnsureEnd();
        _handler?.Invoke(arg1, arg2, arg3, sender);
    }
}
