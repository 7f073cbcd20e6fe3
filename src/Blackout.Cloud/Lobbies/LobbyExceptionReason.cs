namespace Blackout.Cloud.Lobbies;

public enum LobbyExceptionReason
{
    Unknown,
    BadRequest,
    Unauthorized,
    Forbidden,
    LobbyNotFound,
    PlayerNotFound,
    NoOpenLobby,
    LobbyFull,
    LobbyLocked,
    LobbyConflict,
    RateLimited,
    NetworkError,
    ServiceError,
}
