namespace Blackout.Cloud.Server.Auth;

/// <summary>What a bearer token turned out to be: a live access token of <see cref="PlayerId"/>, an expired one, or nothing usable.</summary>
public readonly record struct TokenCheck(TokenStatus Status, string? PlayerId)
{
    public static TokenCheck Invalid { get; } = new(TokenStatus.Invalid, null);

    public static TokenCheck SessionToken { get; } = new(TokenStatus.SessionToken, null);

    public static TokenCheck Expired { get; } = new(TokenStatus.Expired, null);
}

public enum TokenStatus
{
    Invalid,
    Valid,
    Expired,
    SessionToken,
}
