using System.Collections.Concurrent;
using Blackout.Engine.Services;

namespace Blackout.TestHarness;

/// <summary>
/// The peer's side of the harness: runs inside a peer's load context, so its statics (and the engine
/// runtime it creates) belong to that peer alone.
/// </summary>
public static class PeerAgent
{
    private static EngineRuntime? _runtime;
    private static LoggedErrors? _errors;

    /// <summary>The peer's name.</summary>
    public static string Name { get; private set; } = "";

    /// <summary>The peer's engine.</summary>
    public static EngineRuntime Runtime => _runtime ?? throw new InvalidOperationException("The peer has not booted.");

    /// <summary>Everything the peer logged.</summary>
    public static LogCapture Log => Watch.Log;

    private static LoggedErrors Watch => _errors ?? throw new InvalidOperationException("The peer has not booted.");

    /// <summary>Creates the peer's engine and log capture; with <paramref name="builds"/>, the peer keeps its generated textures and baked grids there.</summary>
    public static void Boot(string name, ConcurrentDictionary<string, Lazy<object>>? builds = null)
    {
        if (builds is not null) BuildCache.Store = builds;
        Name = name;
        _runtime = EngineRuntime.Create();
        // A peer's saved state (rewards still owed, for one) must not reach the user's file or the next test.
        Prefs.Use(new PrefsStore(null));
        _errors = new LoggedErrors();
    }

    /// <summary>Runs one frame.</summary>
    public static void Step(float deltaTime) => Runtime.Step(deltaTime);

    /// <summary>Waits until work is posted to the peer's main thread (an answer came back) or <paramref name="milliseconds"/> pass.</summary>
    public static bool WaitForWork(int milliseconds) => Runtime.Context.WaitForWork(TimeSpan.FromMilliseconds(milliseconds));

    /// <summary>Disposes the peer's engine, then fails on an error it logged that the test did not expect.</summary>
    public static void Shutdown()
    {
        var errors = _errors;
        _errors = null;
        try { _runtime?.Dispose(); }
        finally
        {
            _runtime = null;
            errors?.Dispose();
        }
    }

    /// <summary>Allows the peer's error lines that contain one of <paramref name="fragments"/>.</summary>
    public static void ExpectErrors(string[] fragments) => Watch.Expect(fragments);

    /// <summary>Number of log lines equal to <paramref name="message"/>.</summary>
    public static int CountLog(string message) => Log.Count(message);

    /// <summary>Warning lines logged so far.</summary>
    public static string[] Warnings() => [.. Log.Messages(LogLevel.Warning)];

    /// <summary>Error lines logged so far.</summary>
    public static string[] Errors() => [.. Log.Messages(LogLevel.Error)];
}
