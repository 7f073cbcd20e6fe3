namespace Blackout.Cloud.Authentication;

/// <summary>Where the client keeps its session token, one per profile, so the same profile on this device signs in as the same player.</summary>
public interface ISessionTokenStore
{
    /// <summary>The token last saved for <paramref name="profile"/>; null when it has none, and the next sign-in makes a new player.</summary>
    string? Load(string profile);

    /// <summary>Keeps <paramref name="sessionToken"/> for <paramref name="profile"/> in place of the old one; called after every sign-in.</summary>
    void Save(string profile, string sessionToken);
}
