using Blackout.Net;
using Blackout.Net.Rpc;

namespace Blackout.Game.Objects;

/// <summary>
/// An exit zone. Its object carries the trigger collider, so the object's active state is whether the
/// zone is open: hidden from its network start until every generator is repaired.
/// </summary>
public sealed class LeaveZone : NetworkBehaviour
{
    private readonly ObserversRpc<bool> _setActive = new(bufferLast: true, runLocally: true);

    /// <summary>The zones of the loaded map, in the order they started on the network here.</summary>
    public static List<LeaveZone> LeaveZones { get; } = [];

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry) => registry.Rpc(_setActive, SetActive_RPC);

    /// <inheritdoc />
    public override void OnStartNetwork()
    {
        SetActive(false);
        LeaveZones.Add(this);
    }

    /// <inheritdoc />
    protected override void OnDestroy() => LeaveZones.Remove(this);

    /// <summary>Opens the zone on every peer. Server-only.</summary>
    public void Activate()
    {
        if (!RequireServer()) return;
        GameObject.SetActive(true);
        SetActive(true);
    }

    private void SetActive(bool active)
    {
        // On a pure client the send is refused with the framework's warning; the local copy still follows.
        _setActive.Invoke(active);
        if (!IsServer) GameObject.SetActive(active);
    }

    private void SetActive_RPC(bool active) => GameObject.SetActive(active);
}
