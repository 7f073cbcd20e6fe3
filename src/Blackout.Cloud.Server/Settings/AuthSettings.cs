namespace Blackout.Cloud.Server.Settings;

public sealed class AuthSettings
{
    /// <summary>How long an access token from sign-in is good for; the session token behind it renews it.</summary>
    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromHours(1);
}
