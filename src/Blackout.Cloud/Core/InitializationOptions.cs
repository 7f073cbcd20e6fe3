namespace Blackout.Cloud.Core;

/// <summary>Options of <see cref="CloudServices.InitializeAsync"/>: the profile (the player's name) under which the session is kept.</summary>
public sealed class InitializationOptions
{
    /// <summary>The profile set by <see cref="SetProfile"/>; "default" when none was.</summary>
    public string Profile { get; private set; } = "default";

    /// <summary>Sets the profile and returns these options, for chaining.</summary>
    /// <exception cref="ArgumentException"><paramref name="profile"/> is null, empty or only white space.</exception>
    public InitializationOptions SetProfile(string profile)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(profile);
        Profile = profile;
        return this;
    }
}
