using System.Numerics;
using Blackout.Engine;
using Blackout.Game.Objects.Player;
using Blackout.Game.SDK.Analytics;
using Blackout.Net;
using Blackout.Net.Rpc;
using Blackout.Net.Sync;

namespace Blackout.Game.Objects;

/// <summary>
/// The jail: holds each dead player or bot for <see cref="TimeToLeft"/> seconds in its own room, then
/// releases it through <see cref="OnPlayerLeave"/>. The countdown runs on the server only; each
/// prisoner's own device shows its seconds on <see cref="UI"/>.
/// </summary>
public sealed class DeathRoom : NetworkBehaviour
{
    private static DeathRoom? _instance;

    private readonly TargetRpc<bool> _setInterfaceActive = new();
    private readonly SyncDictionary<PlayerBehavior, float> _leaveProgress = new();
    private readonly List<PlayerBehavior> _keys = [];
    private float _timeToLeft = 10f;
    private DeathRoomUI? _ui;
    private List<Transform> _spawns = [];
    private int _nextSpawn;

    /// <summary>The jail of the loaded match, found in the loaded scenes when none is stored or the stored one is gone.</summary>
    public static DeathRoom? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<DeathRoom>();
            return _instance;
        }
    }

    /// <summary>A prisoner's time is up (server); the listener brings it back into the map within the same frame.</summary>
    public static event Action<PlayerBehavior>? OnPlayerLeave;

    /// <summary>Seconds a prisoner stays.</summary>
    public float TimeToLeft { get => _timeToLeft; set => _timeToLeft = value; }

    /// <summary>The jail interface; its object is switched on while the local player is a prisoner.</summary>
    public DeathRoomUI? UI { get => _ui; set => _ui = value; }

    /// <summary>The room's spawn points, in order.</summary>
    public List<Transform> Spawns { get => _spawns; set => _spawns = value; }

    /// <summary>The prisoners and their seconds left.</summary>
    public IReadOnlyDictionary<PlayerBehavior, float> LeaveProgress => _leaveProgress;

    /// <inheritdoc />
    protected override void Awake() => _instance = this;

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry)
    {
        registry.Rpc(_setInterfaceActive, RPC_SetInterfaceActive);
        registry.SyncDictionary(_leaveProgress, OnLeaveProgressChange);
    }

    /// <summary>Puts a player or bot into the jail at the room's next spawn point. Server-only.</summary>
    public void AddPlayer(PlayerBehavior player)
    {
        if (!RequireServer()) return;
        _leaveProgress[player] = _timeToLeft;
        var (position, rotation) = NextSpawn();
        player.Transform.SetPositionAndRotation(position, rotation);
        // A bot has no owner: the framework warns and nobody is sent the call.
        _setInterfaceActive.Invoke(player.Owner, true);
    }

    /// <summary>Releases a prisoner whose entry is already gone. Server-only.</summary>
    public void RemovePlayer(PlayerBehavior player)
    {
        if (!RequireServer()) return;
        _setInterfaceActive.Invoke(player.Owner, false);
        AnalyticsEventManager.OnEvent("Leave jail", "Jail Leave", "1");
        OnPlayerLeave?.Invoke(player);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // The countdown is the server's; a client's jail only shows what the server replicates.
        if (!IsServer) return;
        // Over a copy: releases remove entries, and a release may jail somebody else in the same call.
        _keys.Clear();
        _keys.AddRange(_leaveProgress.Keys);
        foreach (var prisoner in _keys)
        {
            if (!_leaveProgress.TryGetValue(prisoner, out var left)) continue;
            _leaveProgress[prisoner] = left - Time.DeltaTime;
            if (_leaveProgress[prisoner] > 0f) continue;
            _leaveProgress.Remove(prisoner);
            RemovePlayer(prisoner);
        }
    }

    private (Vector3, Quaternion) NextSpawn()
    {
        if (_spawns.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        var spawn = _spawns[_nextSpawn];
        _nextSpawn = (_nextSpawn + 1) % _spawns.Count;
        return (spawn.Position, spawn.Rotation);
    }

    // Every kind of change passes its value on, the removal at release included.
    private void OnLeaveProgressChange(SyncDictionaryOperation operation, PlayerBehavior key, float value, bool asServer)
    {
        if (asServer) return;
        if (key is null || key != PlayerBehavior.LocalPlayer) return;
        _ui?.UpdateProgress(value);
    }

    private void RPC_SetInterfaceActive(bool active) => _ui?.GameObject.SetActive(active);
}
