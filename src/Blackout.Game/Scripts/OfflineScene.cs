using Blackout.Engine;
using Blackout.Engine.Scenes;
using Blackout.Net;

namespace Blackout.Game;

/// <summary>
/// Brings the player back to the menu scene whenever the local connection ends: the local server stops,
/// or the local client stops on a device that runs no server. Sits on the persistent network object.
/// </summary>
public sealed class OfflineScene : Behaviour
{
    private string _offlineScene = "";
    private NetworkManager? _networkManager;
    private bool _subscribed;
    private SceneOperation? _loading;

    /// <summary>Path of the menu scene; its file name without directory and extension is the scene's name. Set before Awake.</summary>
    public string OfflineScenePath { get => _offlineScene; set => _offlineScene = value ?? ""; }

    /// <inheritdoc />
    protected override void Awake() => InitializeOnce();

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (!_subscribed || !_networkManager.IsAlive() || !_networkManager.Initialized) return;
        _networkManager.ClientManager.OnClientConnectionState -= ClientManager_OnClientConnectionState;
        _networkManager.ServerManager.OnServerConnectionState -= ServerManager_OnServerConnectionState;
        _subscribed = false;
    }

    private void InitializeOnce()
    {
        _networkManager = GetComponentInParent<NetworkManager>();
        if (_networkManager is null)
        {
            NetworkManager.Instance?.LogError("NetworkManager not found on " + GameObject.Name + " or any parent objects. DefaultScene will not work.");
            return;
        }
        if (!_networkManager.Initialized) return;
        if (_offlineScene.Length == 0)
        {
            _networkManager.LogWarning("Offline scene is not specified. Default scenes will not load.");
            return;
        }
        _networkManager.ClientManager.OnClientConnectionState += ClientManager_OnClientConnectionState;
        _networkManager.ServerManager.OnServerConnectionState += ServerManager_OnServerConnectionState;
        _subscribed = true;
    }

    private void ServerManager_OnServerConnectionState(ServerConnectionStateArgs args)
    {
        if (args.ConnectionState == LocalConnectionState.Stopped) LoadOfflineScene();
    }

    private void ClientManager_OnClientConnectionState(ClientConnectionStateArgs args)
    {
        if (args.ConnectionState != LocalConnectionState.Stopped) return;
        if (_networkManager is { IsServerStarted: true }) return;
        LoadOfflineScene();
    }

    private void LoadOfflineScene()
    {
        var name = GetSceneName(_offlineScene);
        var scenes = SceneManager.Current;
        if (scenes.ActiveScene.Name == name) return;
        // A second stop in the frame of the first must not queue the menu twice.
        if (_loading is { IsDone: false }) return;
        _loading = scenes.LoadScene(name, LoadSceneMode.Single);
    }

    /// <summary>The file name of <paramref name="path"/> without directory and extension.</summary>
    public static string GetSceneName(string path) => Path.GetFileNameWithoutExtension(path.Replace('\\', '/'));
}
