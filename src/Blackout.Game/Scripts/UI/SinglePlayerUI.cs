using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Tweens;
using Blackout.Engine.UI;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Platform;
using Blackout.Game.SDK.Analytics;
using Blackout.Net;
using Blackout.Net.Scenes;
using Blackout.Net.Transports;

namespace Blackout.Game.UI;

/// <summary>
/// The single-player panel of the menu: its start button runs the same match as online play on the
/// device alone, on the on-device transport, with a <see cref="FakePlayer"/> standing in for the lobby.
/// Starts hidden; <see cref="OpenMenu"/> shows it.
/// </summary>
public sealed class SinglePlayerUI : Behaviour
{
    private const string FallbackMap = "Catacombs";

    private CharactersData? _characterData;
    private Button? _startButton;
    private GameObject? _authenticate;
    private TransportSwitch? _transportSwitch;
    private NetworkManager? _networkManager;

    /// <summary>The last created panel.</summary>
    public static SinglePlayerUI? Instance { get; private set; }

    /// <summary>The skin catalogue; the offline player wears its first skin. Set before Awake.</summary>
    public CharactersData? CharacterData { get => _characterData; set => _characterData = value; }

    /// <summary>The start button. Set before Awake.</summary>
    public Button? StartButton { get => _startButton; set => _startButton = value; }

    /// <summary>The sign-in gate's object, scaled back by <see cref="CloseMenu"/>.</summary>
    public GameObject? Authenticate { get => _authenticate; set => _authenticate = value; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _networkManager = NetworkManager.Instance;
        _startButton?.OnClick.AddListener(StartSingleGame);
        Instance = this;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (_networkManager is not null) _networkManager.ServerManager.OnServerConnectionState += OnServerConnectionState;
        _transportSwitch = _networkManager?.Transport as TransportSwitch;
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        if (_networkManager is not null) _networkManager.ServerManager.OnServerConnectionState -= OnServerConnectionState;
    }

    /// <inheritdoc />
    protected override void Start() => GameObject.SetActive(false);

    /// <summary>Shows the panel.</summary>
    public void OpenMenu()
    {
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>Hides the panel and brings the sign-in gate back to full size.</summary>
    public void CloseMenu()
    {
        GameObject.SetActive(false);
        _authenticate?.Transform.TweenScale(Vector3.One, 0.2f).SetEase(Ease.Linear);
    }

    /// <summary>Starts the offline server; the map and the local client follow once it runs.</summary>
    public void StartSingleGame()
    {
        if (_networkManager is null || _transportSwitch is null)
        {
            Debug.LogError("The single-player start needs the network manager on its transport switch.");
            return;
        }
        var networkObject = _networkManager.GameObject;
        if (networkObject.GetComponent<LobbyAuthenticator>() is { } authenticator)
        {
            // The destroy waits for the end of the frame; the local client connects before that.
            if (_networkManager.ServerManager.Authenticator == authenticator) _networkManager.ServerManager.SetAuthenticator(null);
            Destroy(authenticator);
        }
        var fake = networkObject.AddComponent<FakePlayer>();
        fake.PlayerName = LobbyManager.Instance?.PlayerName;
        fake.CharacterName = _characterData is { Count: > 0 } characters ? characters.Characters.GetAt(0).Key : null;
        AnalyticsEventManager.OnEvent("Offline is started");
        _transportSwitch.SetClientTransport(NetworkSetup.OnDeviceIndex);
        _transportSwitch.StartServer(NetworkSetup.OnDeviceIndex);
    }

    /// <summary>Once the offline server runs: the chosen map on every peer, then the local client.</summary>
    public void OnServerConnectionState(ServerConnectionStateArgs args)
    {
        if (args.ConnectionState != LocalConnectionState.Started || _networkManager is null) return;
        var map = MapWindowUI.Instance?.SelectedMap ?? FallbackMap;
        _networkManager.SceneManager.LoadGlobalScenes(new SceneLoadData(map, ReplaceOption.All));
        _transportSwitch?.StartClient(NetworkSetup.OnDeviceIndex);
    }
}
