using Blackout.Net.Serialization;

namespace Blackout.Net.Rpc;

/// <summary>A server call without arguments; see <see cref="ServerRpcBase"/>.</summary>
public sealed class ServerRpc : ServerRpcBase
{
    private Action<NetworkConnection>? _handler;

    /// <summary>Declares the call.</summary>
    public ServerRpc(bool requireOwnership = true, bool runLocally = false, Channel channel = Channel.Reliable)
        : base(requireOwnership, runLocally, channel) { }

    /// <summary>Sends the call to the server (and runs it here when declared to run locally).</summary>
    public void Invoke()
    {
        if (TryBegin(out var writer))
        {
            Send(writer);
        }
        if (RunLocally) _handler?.Invoke(LocalCaller);
    }

    private protected override void SetHandler(Delegate handler) => _handler = (Action<NetworkConnection>)handler;

    internal override void Dispatch(ref NetReader reader, NetworkConnection sender)
    {
        reader.EnsureEnd();
        _handler?.Invoke(sender);
    }
}
