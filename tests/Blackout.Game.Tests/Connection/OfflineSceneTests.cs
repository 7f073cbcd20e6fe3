using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Game.Platform;
using Blackout.Net;
using Blackout.Net.Transports;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Connection;

// The return to the menu on the on-device transport, with stand-in scenes for the menu and a map.
public sealed class OfflineSceneTests : IDisposable
{
    private const string Menu = "ReturnMenu";
    private const string Map = "ReturnMap";

    private readonly EngineRuntime _runtime = EngineRuntime.Create();
    private readonly LoggedErrors _errors = new();

    public OfflineSceneTests()
    {
        SceneManager.Register(Menu, _ => new GameObject("Backdrop"));
        SceneManager.Register(Map, _ => new GameObject("Floor"));
    }

    public void Dispose()
    {
        try
        {
            _runtime.Dispose();
        }
        finally { _errors.Dispose(); }
    }

    public static TheoryData<string, string, string, int> Stops => new()
    {
        // path, where the stop happens, what stops, menu loads
        { "scenes/ReturnMenu.scene", Map, "host client", 0 },
        { "scenes/ReturnMenu.scene", Map, "host server", 1 },
        { "scenes/ReturnMenu.scene", Map, "lone client", 1 },
        { "scenes/ReturnMenu.scene", Menu, "host server", 0 },
        { "scenes/ReturnMenu.scene", Menu, "lone client", 0 },
        { "ReturnMenu", Menu, "host server", 0 },
        { "", Map, "host server", 0 },
    };

    // The host's own client stopping under a running server is not the end; its server's stop is, as is a
    // client's stop on a device without a server (a refused or dropped member). Nothing loads while the
    // menu is active, however the menu's path is written; without a path the component only warns.
    [Theory]
    [MemberData(nameof(Stops))]
    public void The_menu_comes_back_when_the_connection_ends(string path, string active, string stop, int loads)
    {
        var root = new GameObject("NetworkManager");
        var transports = NetworkSetup.AddTransports(root);
        var manager = root.AddComponent<NetworkManager>(m => m.Transport = transports);
        root.AddComponent<OfflineScene>(o => o.OfflineScenePath = path);
        _runtime.Scenes.LoadSceneNow(active);
        var menuLoads = 0;
        _runtime.Scenes.SceneLoaded += (scene, _) => menuLoads += scene.Name == Menu ? 1 : 0;

        if (stop == "lone client")
        {
            // Nothing serves the on-device client here, so it stops as soon as it starts.
            transports.StartClient(NetworkSetup.OnDeviceIndex);
        }
        else
        {
            transports.StartServer(NetworkSetup.OnDeviceIndex);
            transports.StartClient(NetworkSetup.OnDeviceIndex);
            Assert.True(manager.IsHostStarted);
            if (stop == "host client") manager.ClientManager.StopConnection();
            else manager.ServerManager.StopConnection(sendDisconnectMessages: true);
        }
        _runtime.Step(3, 1f / 60f);

        Assert.Equal(loads, menuLoads);
        Assert.Equal(loads > 0 ? Menu : active, _runtime.Scenes.ActiveScene.Name);
        Assert.Equal(path.Length == 0 ? 1 : 0, _errors.Log.Count("Offline scene is not specified. Default scenes will not load."));
    }

    [Fact]
    public void Without_a_network_manager_above_it_the_component_reports_and_stays_inert()
    {
        _errors.Expect("NetworkManager not found on Stray");
        var root = new GameObject("NetworkManager");
        var transports = NetworkSetup.AddTransports(root);
        var manager = root.AddComponent<NetworkManager>(m => m.Transport = transports);
        new GameObject("Stray").AddComponent<OfflineScene>(o => o.OfflineScenePath = Menu);
        _runtime.Scenes.LoadSceneNow(Map);

        transports.StartServer(NetworkSetup.OnDeviceIndex);
        manager.ServerManager.StopConnection(sendDisconnectMessages: true);
        _runtime.Step(3, 1f / 60f);

        Assert.Equal(Map, _runtime.Scenes.ActiveScene.Name);
        Assert.Equal(["NetworkManager not found on Stray or any parent objects. DefaultScene will not work."], _errors.Log.Messages(LogLevel.Error));
    }
}
