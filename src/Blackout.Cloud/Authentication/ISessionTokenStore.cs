namespace Blackout.Cloud.Authentication;

/// <summary>Where the client keeps its session token, one per profile, so the same profile on this device signs in as the same player.</summary>
public interface ISessionTokenStore
{
    string? Load(string profile);

    void Save(string profile, string sessionToken);
}
