using Blackout.Net.Sync;

namespace Blackout.Net.Tests.Scenario;

/// <summary>A synchronized dictionary that starts with two entries, as a template can build it.</summary>
public sealed class Roster : NetworkBehaviour
{
    public readonly SyncDictionary<int, string> Names = new() { [1] = "one", [2] = "two" };

    protected override void RegisterNetworked(NetworkRegistry r)
        => r.SyncDictionary(Names, (op, key, value, asServer) => Recorder.Add($"roster {op} {key}={value} {(asServer ? "server" : "client")}"));

    public (int, string)[] Entries() => [.. Names.OrderBy(p => p.Key).Select(p => (p.Key, p.Value))];
}
