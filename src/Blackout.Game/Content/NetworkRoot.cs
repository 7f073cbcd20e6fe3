using Blackout.Engine;
using Blackout.Game.Platform;
using Blackout.Net;

namespace Blackout.Game.Content;

/// <summary>The persistent network object: the manager and a transport switch (0 on-device, 1 relay).</summary>
public static class NetworkRoot
{
    /// <summary>Ticks from one network send to the next.</summary>
    public const int GameSendInterval = 3;

    /// <summary>Builds the object (it keeps itself across scene loads) and adds the game's networked templates.</summary>
    public static NetworkManager Create()
    {
        var root = new GameObject("NetworkManager");
        var transports = NetworkSetup.AddTransports(root);
        var manager = root.AddComponent<NetworkManager>(m => m.Transport = transports);
        // 30 ticks a second, sent 10 times: three ticks share each datagram.
        manager.TimeManager.SendInterval = GameSendInterval;
        NetworkSetup.InstallPhysics(manager);
        GameContent.AddNetworkTemplates(manager);
        return manager;
    }
}
