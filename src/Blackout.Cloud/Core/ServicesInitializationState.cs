namespace Blackout.Cloud.Core;

public enum ServicesInitializationState
{
    Uninitialized,
    Initializing,
    Initialized,
}
