using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.Network;
using Blackout.Game.Platform;
using Blackout.Net;
using Blackout.Net.Scenes;

namespace Blackout.Game.Content;

/// <summary>
/// Straight into a map for development: host mode on the on-device transport, each connection given a
/// made-up lobby player in the first skin, and bots for the other places.
/// </summary>
public static class DevelopmentStart
{
    /// <summary>Starts the server, loads <paramref name="mapName"/> on it and starts the local client. Call on the main thread with the engine running.</summary>
    /// <exception cref="ArgumentException">No map of that name.</exception>
    public static NetworkManager Begin(string mapName)
    {
        GameContent.Register();
        if (!GameContent.MapNames.Contains(mapName))
            throw new ArgumentException($"No map named '{mapName}'. Maps: {string.Join(", ", GameContent.MapNames)}.", nameof(mapName));

        var manager = NetworkSetup.Create(GameContent.AddNetworkTemplates);
        var skin = GameContent.Characters.Characters.GetAt(0).Key;
        manager.ServerManager.OnRemoteConnectionState += (connection, args) =>
        {
            if (args.ConnectionState != RemoteConnectionState.Started) return;
            ConnectionIdentity.Players[connection.ClientId] = MadeUpPlayer(connection.ClientId, skin);
        };
        manager.ServerManager.StartConnection();
        manager.SceneManager.LoadGlobalScenes(new SceneLoadData(mapName, ReplaceOption.All));
        manager.ClientManager.StartConnection();
        return manager;
    }

    private static Player MadeUpPlayer(int clientId, string skin) => new("development-" + clientId, new Dictionary<string, PlayerDataObject>
    {
        ["PlayerName"] = new(DataVisibility.Public, "Player" + clientId),
        [PlayerSpawner.KEY_PLAYER_CHARACTER] = new(DataVisibility.Public, skin),
    });
}
