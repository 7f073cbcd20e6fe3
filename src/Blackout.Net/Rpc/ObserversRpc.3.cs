using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>An observers call with 3 arguments; see <see cref="ObserversRpcBase"/>.</summary>
public sealed class ObserversRpc<T1, T2, T3> : ObserversRpcBase
{
    private Action<T1, T2, T3>? _handler;

    /// <summary>Declares the call.</summary>
    public ObserversRpc(bool bufferLast = false, bool runLocally = false, bool excludeOwner = false, Channel channel = Channel.Reliable)
        : base(bufferLast, runLocally, excludeOwner, channel) { }

    /// <summary>Sends the call to every observer (and runs it here when declared to run locally).</summary>
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        if (!TryBegin(out var writer)) return;
        writer.Write(arg1);
        writer.Write(arg2);
        writer.Write(arg3);
        Send(writer);
        if (RunLocally) _handler?.Invoke(arg1, arg2, arg3);
    }

    private protected override void SetHandler(Delegate handler) => _handler = (Action<T1, T2, T3>)handler;

    internal override void Dispatch(ref NetReader reader, NetworkConnection sender)
    {
        var arg1 = reader.Read<T1>();
        var arg2 = reader.Read<T2>();
        var arg3 = reader.Read<T3>();
        reader.EnsureEnd();
        _handler?.Invoke(arg1, arg2, arg3);
    }
}
