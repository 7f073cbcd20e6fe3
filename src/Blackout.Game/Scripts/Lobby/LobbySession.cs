using Blackout.Cloud;
using Blackout.Cloud.Lobbies;
using Blackout.Engine;

namespace Blackout.Game.Lobby;

/// <summary>
/// What the lobby client knows: the services, who is signed in, and the lobby the player is in. Sign-in,
/// requests, upkeep and the match start share one session; only it changes the membership.
/// </summary>
internal sealed class LobbySession
{
    // Bumped whenever the player enters or leaves a lobby, so that an answer sent for an earlier
    // membership (a poll or an update still in flight across a leave) cannot put it back.
    private int _membership;

    public CloudServices? Services { get; set; }

    public Func<string?> SelectedCharacterName { get; set; } = static () => null;

    public string? PlayerName { get; set; }

    public bool IsAuthenticated { get; set; }

    public string? PlayerId { get; set; }

    public Cloud.Lobbies.Lobby? JoinedLobby { get; private set; }

    /// <summary>The membership a request was asked in; hand it back to <see cref="Replace"/> with the answer.</summary>
    public int Membership => _membership;

    public bool IsLobbyHost() => JoinedLobby is { } lobby && PlayerId is not null && lobby.HostId == PlayerId;

    public bool IsPlayerInLobby()
    {
        if (JoinedLobby?.Players is not { } players) return false;
        foreach (var player in players)
            if (player.Id == PlayerId) return true;
        return false;
    }

    public Player GetNewPlayerInstance()
    {
        var id = PlayerId ?? throw new InvalidOperationException("Not signed in.");
        // The service refuses an entry without a value, so no chosen skin goes out as an empty name.
        var data = new Dictionary<string, PlayerDataObject>
        {
            [LobbyManager.KEY_PLAYER_NAME] = new(DataVisibility.Public, PlayerName ?? ""),
            [LobbyManager.KEY_PLAYER_CHARACTER] = new(DataVisibility.Public, SelectedCharacterName() ?? ""),
        };
        return new Player(id, data);
    }

    public void Enter(Cloud.Lobbies.Lobby? lobby)
    {
        JoinedLobby = lobby;
        _membership++;
    }

    public void Leave() => Enter(null);

    // An answer counts only for the membership it was asked in: one that arrives after a leave (or after
    // entering another lobby) is dropped instead of putting the old lobby back.
    public bool Replace(int membership, Cloud.Lobbies.Lobby lobby)
    {
        if (membership != _membership) return false;
        JoinedLobby = lobby;
        return true;
    }

    /// <summary>
    /// The host's change to the joined lobby: the lobby as the service left it, or null when this player is not the
    /// host, the service refused (logged), or the answer came after a leave.
    /// </summary>
    public async Task<Cloud.Lobbies.Lobby?> UpdateAsHostAsync(UpdateLobbyOptions options)
    {
        if (!IsLobbyHost()) return null;
        var membership = _membership;
        Cloud.Lobbies.Lobby lobby;
        try
        {
            lobby = await RequireServices().Lobbies.UpdateLobbyAsync(JoinedLobby!.Id, options);
        }
        catch (LobbyServiceException e)
        {
            Debug.Log(e);
            return null;
        }
        return Replace(membership, lobby) ? lobby : null;
    }

    public CloudServices RequireServices() => Services ?? throw new InvalidOperationException("The cloud services are not set up: sign in first.");
}
