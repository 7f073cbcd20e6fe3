namespace Blackout.Cloud.Lobbies;

/// <summary>What went wrong in a lobby call, read from the service's code or, for codes without a reason of their own, its HTTP status.</summary>
public enum LobbyExceptionReason
{
    /// <summary>A refusal that fits no other reason; see <see cref="Core.CloudServiceException.Code"/>.</summary>
    Unknown,
    /// <summary>The request broke an input rule (a missing player, a name or value too long, a bad filter).</summary>
    BadRequest,
    /// <summary>No valid session, even after renewing the access token.</summary>
    Unauthorized,
    /// <summary>Not allowed to the caller: not the host, a private lobby, another player's id.</summary>
    Forbidden,
    /// <summary>No such lobby, or its heartbeat stopped and it counts as gone.</summary>
    LobbyNotFound,
    /// <summary>The player to remove is not in the lobby.</summary>
    PlayerNotFound,
    /// <summary>Quick join found no public, unlocked lobby with a free place.</summary>
    NoOpenLobby,
    /// <summary>Every place of the lobby is taken.</summary>
    LobbyFull,
    /// <summary>The host locked the lobby against joins.</summary>
    LobbyLocked,
    /// <summary>Another conflict with the lobby's state, such as joining a lobby the caller is already in.</summary>
    LobbyConflict,
    /// <summary>The service's request limit was hit; try again later.</summary>
    RateLimited,
    /// <summary>The service could not be reached (status 0).</summary>
    NetworkError,
    /// <summary>The service failed (status 500 or above).</summary>
    ServiceError,
}
