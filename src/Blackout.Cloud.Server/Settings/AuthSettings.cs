namespace Blackout.Cloud.Server.Settings;

public sealed class AuthSettings
{
    /// <summary>How long an access token from sign-in is good for; the session token behind it renews it.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How long one key signs access tokens before a new one takes over; the old one keeps checking its tokens until they run out.</summary>
    public TimeSpan AccessTokenKeyLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>
    /// Seals the signing keys kept in the database (the access token keys, and the identity-ticket key where hosts
    /// share it on PostgreSQL); every host of one database needs the same value, a long random one. Unset, the keys
    /// are stored unsealed and each host on a shared database warns at start.
    /// </summary>
    public string? IdentityKeySecret { get; set; }
}
