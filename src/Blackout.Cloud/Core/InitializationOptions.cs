namespace Blackout.Cloud.Core;

/// <summary>Options of <see cref="CloudServices.InitializeAsync"/>: the profile (the player's name) under which the session is kept.</summary>
public sealed class InitializationOptions
{
    public string Profile { get; private set; } = "default";

    public InitializationOptions SetProfile(string profile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(profile);
        Profile = profile;
        return this;
    }
}
