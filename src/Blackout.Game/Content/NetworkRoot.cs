using Blackout.Engine;
using Blackout.Net;
using Blackout.Net.Transports;

namespace Blackout.Game.Content;

/// <summary>The persistent network object: the manager and a transport switch whose index 0 is the on-device transport.</summary>
public static class NetworkRoot
{
    /// <summary>Builds the object (it keeps itself across scene loads) and adds the game's networked templates.</summary>
    public static NetworkManager Create()
    {
        var root = new GameObject("NetworkManager");
        var onDevice = root.AddComponent<OnDeviceTransport>();
        var transports = root.AddComponent<TransportSwitch>(s => s.Add(onDevice));
        var manager = root.AddComponent<NetworkManager>(m => m.Transport = transports);
        GameContent.AddNetworkTemplates(manager);
        return manager;
    }
}
