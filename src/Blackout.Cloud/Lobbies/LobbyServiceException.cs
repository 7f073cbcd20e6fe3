using Blackout.Cloud.Core;

namespace Blackout.Cloud.Lobbies;

/// <summary>The one failure type of the lobby service: every refusal (with the service's code) and every failure to reach it.</summary>
public sealed class LobbyServiceException : CloudServiceException
{
    internal LobbyServiceException(CloudServiceException inner)
        : base(inner.Status, inner.Code, inner.Message, inner) =>
        Reason = inner.Code switch
        {
            "network" => LobbyExceptionReason.NetworkError,
            "bad_request" => LobbyExceptionReason.BadRequest,
            "unauthorized" => LobbyExceptionReason.Unauthorized,
            "lobby_not_found" => LobbyExceptionReason.LobbyNotFound,
            "player_not_found" => LobbyExceptionReason.PlayerNotFound,
            "no_open_lobby" => LobbyExceptionReason.NoOpenLobby,
            "lobby_full" => LobbyExceptionReason.LobbyFull,
            "lobby_locked" => LobbyExceptionReason.LobbyLocked,
            "too_many_requests" => LobbyExceptionReason.RateLimited,
            _ => inner.Status switch
            {
                403 => LobbyExceptionReason.Forbidden,
                404 => LobbyExceptionReason.LobbyNotFound,
                409 => LobbyExceptionReason.LobbyConflict,
                >= 500 => LobbyExceptionReason.ServiceError,
                _ => LobbyExceptionReason.Unknown,
            },
        };

    /// <summary>The failure as the game tells it apart; <see cref="CloudServiceException.Code"/> keeps the service's exact code.</summary>
    public LobbyExceptionReason Reason { get; }

    /// <summary>The reason, the code and the message on one line, for logs; no stack trace.</summary>
    public override string ToString() => $"LobbyServiceException ({Reason}, {Code}): {Message}";
}
