using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>A target call without arguments; see <see cref="TargetRpcBase"/>.</summary>
public sealed class TargetRpc : TargetRpcBase
{
    private Action? _handler;

    /// <summary>Declares the call.</summary>
    public TargetRpc(Channel channel = Channel.Reliable) : base(channel) { }

    /// <summary>Sends the call to <paramref name="target"/>; none writes the framework's warning.</summary>
    public void Invoke(NetworkConnection? target)
    {
        if (!TryBegin(target, out var writer)) return;
        Send(target!, writer);
    }

    private protected override void SetHandler(Delegate handler) => _handler = (Action)handler;

    internal override void Dispatch(ref NetReader reader, NetworkConnection sender)
    {
        reader.EnsureEnd();
        _handler?.Invoke();
    }
}
