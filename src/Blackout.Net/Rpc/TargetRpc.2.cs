using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>A target call with 2 arguments; see <see cref="TargetRpcBase"/>.</summary>
public sealed class TargetRpc<T1, T2> : TargetRpcBase
{
    private Action<T1, T2>? _handler;

    /// <summary>Declares the call.</summary>
    public TargetRpc(Channel channel = Channel.Reliable) : base(channel) { }

    /// <summary>Sends the call to <paramref name="target"/>; none writes the framework's warning.</summary>
    public void Invoke(NetworkConnection? target, T1 arg1, T2 arg2)
    {
        if (!TryBegin(target, out var writer)) return;
        writer.Write(arg1);
        writer.Write(arg2);
        Send(target!, writer);
    }

    private protected override void SetHandler(Delegate handler) => _handler = (Action<T1, T2>)handler;

    internal override void Dispatch(ref NetReader reader, NetworkConnection sender)
    {
        var arg1 = reader.Read<T1>();
        var arg2 = reader.Read<T2>();
        reader.EnsureEnd();
        _handler?.Invoke(arg1, arg2);
    }
}
