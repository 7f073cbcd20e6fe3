using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>An observers call without arguments; see <see cref="ObserversRpcBase"/>.</summary>
public sealed class ObserversRpc : ObserversRpcBase
{
    private Action? _handler;

    /// <summary>Declares the call.</summary>
    public ObserversRpc(bool bufferLast = false, bool runLocally = false, bool excludeOwner = false, Channel channel = Channel.Reliable)
        : base(bufferLast, runLocally, excludeOwner, channel) { }

    /// <summary>Sends the call to every observer (and runs it here when declared to run locally).</summary>
    public void Invoke()
    {
        if (!TryBegin(out var writer)) return;
        Send(writer);
        if (RunLocally) _handler?.Invoke();
    }

    private protected override void SetHandler(Delegate handler) => _handler = (Action)handler;

    internal override void Dispatch(ref NetReader reader, NetworkConnection sender)
    {
        reader.EnsureEnd();
        _handler?.Invoke();
    }
}
