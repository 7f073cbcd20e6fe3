using System.Numerics;
using Blackout.Engine;
using Blackout.Game.Data;
using Blackout.Game.Objects.Player;
using Blackout.Game.SDK.Analytics;
using Blackout.Net;
using Blackout.Net.Rpc;

namespace Blackout.Game.Network;

/// <summary>
/// Owns the map's spawn points. Bots, new player objects and released prisoners all take their place
/// from one round robin; the spawner also tells every peer which skin each player wears.
/// </summary>
public sealed class PlayerSpawner : NetworkBehaviour
{
    /// <summary>The lobby player data key of the chosen skin.</summary>
    public const string KEY_PLAYER_CHARACTER = "PIPELIGHT";

    // One buffered call for the whole spawner: a late joiner hears only the last player's skin.
    private readonly ObserversRpc<NetworkObject?, string?> _updatePlayerModel = new(bufferLast: true, runLocally: false);
    private CharactersData? _characterData;
    private Template? _playerTemplate;
    private List<Transform> _spawns = [];
    private NetworkManager? _networkManager;
    private int _nextSpawn;

    /// <summary>The skin catalogue.</summary>
    public CharactersData? CharacterData { get => _characterData; set => _characterData = value; }

    /// <summary>The template of every player object.</summary>
    public Template? PlayerTemplate { get => _playerTemplate; set => _playerTemplate = value; }

    /// <summary>The spawn points, in order.</summary>
    public List<Transform> Spawns { get => _spawns; set => _spawns = value; }

    /// <inheritdoc />
    protected override void Awake() => _networkManager = NetworkManager;

    /// <inheritdoc />
    protected override void RegisterNetworked(NetworkRegistry registry) => registry.Rpc(_updatePlayerModel, UpdatePlayerModel);

    /// <summary>The next spawn point's pose; the origin when the map has none.</summary>
    public (Vector3 Position, Quaternion Rotation) GetSpawn()
    {
        if (_spawns.Count == 0) return (Vector3.Zero, Quaternion.Identity);
        var spawn = _spawns[_nextSpawn];
        _nextSpawn = (_nextSpawn + 1) % _spawns.Count;
        return (spawn.Position, spawn.Rotation);
    }

    /// <summary>Spawns the player object of a connection that has a lobby identity. Server-only.</summary>
    public void SpawnPlayer(NetworkConnection connection)
    {
        if (!RequireServer()) return;
        // The point is taken first, so a connection without an identity still uses one up.
        var (position, rotation) = GetSpawn();
        if (ConnectionIdentity.GetPlayer(connection) is not { } player) return;
        var manager = _networkManager ?? NetworkManager;
        if (manager is null || _playerTemplate is null) return;
        var go = manager.GetPooledInstantiated(_playerTemplate, asServer: true);
        go.Transform.SetPositionAndRotation(position, rotation);
        manager.Spawn(go, connection);
        var skin = player.Data is { } data && data.TryGetValue(KEY_PLAYER_CHARACTER, out var entry) ? entry.Value : null;
        _updatePlayerModel.Invoke(go.GetComponent<NetworkObject>(), skin);
        AnalyticsEventManager.OnEvent("Player Spawned", "Spawn", "1");
    }

    /// <summary>Moves an object to the next spawn point. Server-only.</summary>
    public void RespawnPlayer(NetworkObject networkObject)
    {
        if (!RequireServer()) return;
        var (position, rotation) = GetSpawn();
        networkObject.Transform.SetPositionAndRotation(position, rotation);
    }

    private void UpdatePlayerModel(NetworkObject? networkObject, string? skin)
    {
        if (skin is null || _characterData?.GetModel(skin) is not { } model) return;
        if (!networkObject.IsAlive() || networkObject.GetComponent<PlayerBehavior>() is not { } player) return;
        player.UpdateModel(model);
    }
}
