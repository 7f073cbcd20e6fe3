namespace Blackout.Cloud.Server.Settings;

public sealed class AuthSettings
{
    /// <summary>How long an access token from sign-in is good for; the session token behind it renews it.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>
    /// Seals the identity-ticket signing key where hosts share it in a database (PostgreSQL); every host of one
    /// database needs the same value, a long random one. Unset, the key is stored unsealed and each such host warns at start.
    /// </summary>
    public string? IdentityKeySecret { get; set; }
}
