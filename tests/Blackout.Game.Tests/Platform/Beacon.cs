using Blackout.Net;
using Blackout.Net.Sync;

namespace Blackout.Game.Tests.Platform;

/// <summary>A networked object with one synchronized value, for the relay round trip.</summary>
public sealed class Beacon : NetworkBehaviour
{
    public readonly SyncVar<int> Level = new();

    protected override void RegisterNetworked(NetworkRegistry r) => r.SyncVar(Level);
}
