namespace Blackout.Engine.Platform;

/// <summary>
/// What a windowing backend provides to the engine. The headless host has none; the desktop host
/// runs a Raylib backend. The backend installs its own frame hooks (input, render) when attached.
/// </summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>Attaches to a runtime: adds its input and render hooks.</summary>
    void Attach(EngineRuntime runtime);

    /// <summary>True when the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Window size in pixels.</summary>
    System.Numerics.Vector2 ScreenSize { get; }

    /// <summary>Saves the last drawn frame as a PNG file.</summary>
    void SaveScreenshot(string path);
}
