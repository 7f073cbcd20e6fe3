using System.Numerics;
using Blackout.Engine;
using Blackout.Game.Data;
using Blackout.Game.Lobby;
using Blackout.Game.Network;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Net;
using Blackout.Net.Rpc;
using Blackout.Net.Scenes;

namespace Blackout.Game;

/// <summary>
/// The rules of a match, one per map scene. Every peer has one, but the rules run only where the
/// server runs; they keep no state of their own and only react to events. The rules read
/// <see cref="PlayerBehavior.Players"/>, which a peer's client fills, so they assume host mode.
/// </summary>
public sealed class GameController : NetworkBehaviour
{
    private const int MaxPlaces = 4;

    private static GameController? _instance;

    private readonly TargetRpc<int> _finishGame = new();
    private int _winReward = 100;
    private Template? _playerBot;
    private LeaveZone? _leaveZone;
    private string _deathRoomScene = "";
    private PlayerSpawner? _spawner;
    private NetworkSceneManager? _sceneManager;
    private NetworkManager? _networkManager;
    private bool _stopWhenEmpty;
    private bool _sendingFinish;
    private bool _stopAfterFinish;

    /// <summary>The end of the match on this device.</summary>
    public static event Action? OnGameEnded;

    /// <summary>The controller of the loaded map; found in the loaded scenes when none is stored or the stored one is gone.</summary>
    public static GameController? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<GameController>();
            return _instance;
        }
    }

    /// <summary>The exit zone bots head for.</summary>
    public LeaveZone? LeaveZone { get => _leaveZone; set => _leaveZone = value; }

    /// <summary>Amount sent in the finish call.</summary>
    public int WinReward { get => _winReward; set => _winReward = value; }

    /// <summary>The template every bot is made from.</summary>
    public Template? PlayerBot { get => _playerBot; set => _playerBot = value; }

    /// <summary>Name of the jail scene.</summary>
    public string DeathRoomScene { get => _deathRoomScene; set => _deathRoomScene = value; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _instance = this;
        _spawner = GetComponent<PlayerSpawner>();
        _networkManager = NetworkManager;
        _sceneManager = _networkManager?.SceneManager;
        if (_sceneManager is not null) _sceneManager.OnClientPresenceChangeEnd += OnClientPresenceChangeEnd;
        DeathRoom.OnPlayerLeave += OnPlayerLeaveDeathRoom;
        Generator.OnRepaired += OnGeneratorRepaired;
        PlayerBehavior.OnDead += OnPlayerDead;
        PlayerBehavior.OnLeaved += OnPlayerLeaveZone;
        PlayerBehavior.OnPlayerRemoved += OnPlayerRemoved;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_sceneManager is not null) _sceneManager.OnClientPresenceChangeEnd -= OnClientPresenceChangeEnd;
        DeathRoom.OnPlayerLeave -= OnPlayerLeaveDeathRoom;
        Generator.OnRepaired -= OnGeneratorRepaired;
        PlayerBehavior.OnDead -= OnPlayerDead;
        PlayerBehavior.OnLeaved -= OnPlayerLeaveZone;
        PlayerBehavior.OnPlayerRemoved -= OnPlayerRemoved;
    }

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry) => registry.Rpc(_finishGame, FinishGame_RPC);

    /// <inheritdoc />
    public override void OnStartServer()
    {
        Debug.Log("StartServer");
        _sceneManager?.LoadGlobalScenes(new SceneLoadData(_deathRoomScene, ReplaceOption.None));
        var bots = BotCount();
        for (var i = 0; i < bots; i++) SpawnBot();
    }

    /// <summary>Four places per match: bots fill what the lobby leaves empty; a lone member gets one to three; offline four.</summary>
    internal static int BotCount()
    {
        var lobby = LobbyManager.Instance;
        if (lobby is null || !lobby.IsLobbyHost()) return MaxPlaces;
        var members = lobby.JoinedLobby!.Players.Count;
        if (members == 1) return Random.Range(1, MaxPlaces);
        return Math.Max(0, MaxPlaces - members);
    }

    private void SpawnBot()
    {
        if (_spawner is null || _playerBot is null || _networkManager is null) return;
        var (position, rotation) = _spawner.GetSpawn();
        var bot = _networkManager.GetPooledInstantiated(_playerBot, asServer: true);
        bot.Transform.SetPositionAndRotation(position, rotation);
        _networkManager.Spawn(bot);
    }

    private void OnClientPresenceChangeEnd(ClientPresenceChangeEventArgs args)
    {
        if (!RequireServer()) return;
        if (args.Scene != GameObject.Scene) return;
        OnClientJoin(args.Connection);
    }

    private void OnClientJoin(NetworkConnection connection)
    {
        if (!RequireServer()) return;
        foreach (var player in PlayerBehavior.Players)
            if (player.Owner is { } owner && owner.ClientId == connection.ClientId) return;
        _spawner?.SpawnPlayer(connection);
    }

    private void OnGeneratorRepaired(Generator generator)
    {
        if (!RequireServer()) return;
        foreach (var g in Generator.Generators)
            if (!g.IsRepaired) return;
        Debug.Log("All generators repaired");
        foreach (var zone in LeaveZone.LeaveZones.ToArray()) zone.Activate();
    }

    private void OnPlayerDead(PlayerBehavior player)
    {
        if (!RequireServer()) return;
        DeathRoom.Instance?.AddPlayer(player);
    }

    private void OnPlayerLeaveDeathRoom(PlayerBehavior player)
    {
        if (!RequireServer()) return;
        _spawner?.RespawnPlayer(player.NetworkObject);
        player.Health.Restore();
    }

    private void OnPlayerLeaveZone(PlayerBehavior player)
    {
        if (!RequireServer()) return;
        player.Transform.Position = Vector3.Zero;
        // The host's own finish call runs inside this loop; its server stop waits until every entry,
        // remote clients and bots after it included, has been sent its call.
        _sendingFinish = true;
        try
        {
            foreach (var entry in PlayerBehavior.Players.ToArray()) _finishGame.Invoke(entry.Owner, _winReward);
        }
        finally
        {
            _sendingFinish = false;
        }
        if (!_stopAfterFinish) return;
        _stopAfterFinish = false;
        StopServer();
    }

    private void FinishGame_RPC(int reward)
    {
        var lobby = LobbyManager.Instance;
        if (lobby is { JoinedLobby: not null })
        {
            PlayerEconomy.PayCurrency(reward);
            _ = lobby.LeaveLobby();
        }
        else if (_sendingFinish)
        {
            _stopAfterFinish = true;
        }
        else
        {
            StopServer();
        }
        OnGameEnded?.Invoke();
    }

    private void StopServer() => NetworkManager?.ServerManager.StopConnection(sendDisconnectMessages: true);

    private void OnPlayerRemoved()
    {
        if (!RequireServer()) return;
        if (PlayerBehavior.Players.Count > 0) return;
        // The registry empties while a connection is being torn down (the host's client stopping, or
        // the server itself); stopping the server inside that teardown would re-enter it, so the stop
        // waits for the end of this frame's updates.
        _stopWhenEmpty = true;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (!_stopWhenEmpty) return;
        _stopWhenEmpty = false;
        if (PlayerBehavior.Players.Count > 0 || _networkManager is not { ServerManager.Started: true } manager) return;
        manager.ServerManager.StopConnection(sendDisconnectMessages: true);
    }
}
