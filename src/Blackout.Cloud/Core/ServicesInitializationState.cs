namespace Blackout.Cloud.Core;

/// <summary>The state of <see cref="CloudServices.InitializeAsync"/>, shown by <see cref="CloudServices.State"/>.</summary>
public enum ServicesInitializationState
{
    /// <summary>Not initialized yet, or the last attempt found no services.</summary>
    Uninitialized,
    /// <summary>The check that the services answer is under way.</summary>
    Initializing,
    /// <summary>The services answered and the profile is set; sign-in may start.</summary>
    Initialized,
}
