using System.Numerics;

namespace Blackout.Net.Tests.Scenario;

/// <summary>A second spawnable template, carrying the probes that only some tests need.</summary>
public static class Gadget
{
    public static Template Template { get; } = new("Gadget", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Roster>();
        go.AddComponent<Herald>();
        go.AddComponent<InputProbe>();
    });

    /// <summary>Adds the template after the others; every peer runs this before the first gadget spawns.</summary>
    public static void Register() => Peer.Manager.Templates.Add(Template);

    /// <summary>Spawns a gadget at a pose with the owner of that client id (-1: none); returns the object id.</summary>
    public static int Spawn(int ownerClientId, Vector3 position = default, Quaternion? rotation = null)
    {
        var go = Peer.Manager.GetPooledInstantiated(Template, asServer: true);
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var owner = ownerClientId >= 0 ? Peer.Manager.ServerManager.Clients[ownerClientId] : null;
        Peer.Manager.Spawn(go, owner);
        return go.GetComponent<NetworkObject>()!.ObjectId;
    }

    public static T Get<T>(int id) where T : Behaviour => Peer.Object(id)!.GetComponent<T>()!;
}
