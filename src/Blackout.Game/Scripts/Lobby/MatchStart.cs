using Blackout.Cloud.Lobbies;
using Blackout.Engine;
using Blackout.Game.SDK.Analytics;
using Blackout.Game.Utils;
using Blackout.Net;
using Blackout.Net.Scenes;

namespace Blackout.Game.Lobby;

/// <summary>The host's start of the match: the lobby's map goes to every peer, then the lobby is locked.</summary>
internal sealed class MatchStart(LobbySession session, ILobbyEvents events)
{
    /// <summary>
    /// Loads the lobby's map on every peer of <paramref name="network"/>, replacing their scenes, then locks
    /// the lobby; false, with a warning and the lobby left open, when there is no map or no server here.
    /// </summary>
    public bool StartGame(NetworkManager? network)
    {
        var map = session.JoinedLobby is { } lobby && lobby.Data.TryGetValue(LobbyManager.KEY_MAP_NAME, out var entry) ? entry.Value : null;
        if (map is null || network is not { IsServerStarted: true } || !Engine.Scenes.SceneManager.IsRegistered(map))
        {
            Debug.LogWarning($"The match cannot start: {(map is null ? "the lobby names no map" : network is not { IsServerStarted: true } ? "no server runs here" : "there is no map " + map)}.");
            return false;
        }
        network.SceneManager.LoadGlobalScenes(new SceneLoadData(map, ReplaceOption.All));
        AnalyticsEventManager.OnEvent("Start the game", "Start", "1");
        _ = LockLobbyAsync().Logged();
        return true;
    }

    private async Task LockLobbyAsync()
    {
        if (await session.UpdateAsHostAsync(new UpdateLobbyOptions { IsLocked = true }) is { } lobby)
            events.Updated(lobby);
    }
}
