using Blackout.Cloud.Lobbies;
using Blackout.Engine;

namespace Blackout.Game.Lobby;

/// <summary>
/// The game's client of the lobby service: holds the lobby the player is in. There is one, on the
/// persistent network object; everybody else reaches it through <see cref="Instance"/>.
/// </summary>
public sealed class LobbyManager : Behaviour
{
    private static LobbyManager? _instance;

    /// <summary>The manager, found in the loaded scenes on first use (or when the stored one is gone); none when no manager exists.</summary>
    public static LobbyManager? Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = FindFirstObjectByType<LobbyManager>();
            return _instance;
        }
    }

    /// <summary>The signed-in player's cloud id; none before sign-in.</summary>
    public string? PlayerId { get; private set; }

    /// <summary>The last copy of the lobby the player is in; none when not in a lobby.</summary>
    public Cloud.Lobbies.Lobby? JoinedLobby { get; private set; }

    /// <summary>Raised after a completed leave, with <see cref="JoinedLobby"/> already cleared.</summary>
    public event EventHandler? OnLeftLobby;

    /// <summary>True when in a lobby whose host is the signed-in player.</summary>
    public bool IsLobbyHost() => JoinedLobby is { } lobby && PlayerId is not null && lobby.HostId == PlayerId;

    /// <summary>Leaves the joined lobby; nothing when not in one.</summary>
    public Task LeaveLobby()
    {
        if (JoinedLobby is null) return Task.CompletedTask;
        JoinedLobby = null;
        OnLeftLobby?.Invoke(this, EventArgs.Empty);
        return Task.CompletedTask;
    }

    /// <summary>Sets the signed-in id and the joined lobby, as sign-in and the lobby requests do.</summary>
    internal void SetSession(string? playerId, Cloud.Lobbies.Lobby? lobby)
    {
        PlayerId = playerId;
        JoinedLobby = lobby;
    }
}
