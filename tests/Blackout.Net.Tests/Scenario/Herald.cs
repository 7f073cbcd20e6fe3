using Blackout.Net.Rpc;

namespace Blackout.Net.Tests.Scenario;

/// <summary>An observers call that leaves the owner out.</summary>
public sealed class Herald : NetworkBehaviour
{
    public readonly ObserversRpc<string> Announce = new(excludeOwner: true);

    protected override void RegisterNetworked(NetworkRegistry r) => r.Rpc(Announce, text => Recorder.Add($"announce {text}"));
}
