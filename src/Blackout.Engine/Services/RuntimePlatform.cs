namespace Blackout.Engine.Services;

/// <summary>The operating system the game runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>Windows desktop.</summary>
    Windows,

    /// <summary>macOS desktop.</summary>
    MacOS,

    /// <summary>Linux desktop.</summary>
    Linux,

    /// <summary>Anything else.</summary>
    Other,
}
