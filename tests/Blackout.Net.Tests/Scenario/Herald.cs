using Blackout.Net.Rpc;

namespace Blackout.Net.Tests.Scenario;

/// <summary>Observers calls that leave the owner out, or that the server runs itself as well.</summary>
public sealed class Herald : NetworkBehaviour
{
    public readonly ObserversRpc<string> Announce = new(excludeOwner: true);
    public readonly ObserversRpc<string> Echo = new(runLocally: true);

    protected override void RegisterNetworked(NetworkRegistry r)
    {
        r.Rpc(Announce, text => Recorder.Add($"announce {text}"));
        r.Rpc(Echo, text => Recorder.Add($"echo {text}"));
    }
}
