using System.Diagnostics;
using System.Runtime.InteropServices;
using Blackout.Cloud.Core;
using Blackout.Demo;
using Blackout.Engine;
using Blackout.Engine.Platform;
using Blackout.Engine.Raylib;
using Blackout.Engine.Scenes;
using Blackout.Engine.Services;
using Blackout.Engine.Localization;
using Blackout.Game.Content;
using Blackout.Game.Content.Menu;
using Blackout.Game.Lobby;
using Debug = Blackout.Engine.Debug;

namespace Blackout;

/// <summary>
/// Runs the engine: in a window on the real clock (frame time clamped to 0.1 s so a stall does not
/// throw the simulation forward), or headless on a fixed 1/60 s: as fast as the machine goes until the
/// services answer, then at the wall clock's rate.
/// </summary>
internal sealed class GameHost(HostOptions options) : IAsyncDisposable
{
    private EmbeddedServices? _services;

    private const float HeadlessStep = HeadlessLoop.StepSeconds;
    private const double MaxFrameSeconds = 0.1;

    /// <summary>
    /// The one start-up path, in order: logging, scenes, the runtime, saved preferences, the services,
    /// analytics, the window, then the first scene.
    /// </summary>
    public int Run()
    {
        using var file = new FileLogSink(Path.Combine(DataFolder(), "blackout.log"));
        var console = new ConsoleLogSink();
        Debug.AddSink(console);
        Debug.AddSink(file);
        try
        {
            DemoScene.Register();
            UiDemoScene.Register();
            GameContent.Register();
            LobbyManager.ServicesAddress = options.Services;

            using var runtime = EngineRuntime.Create();
            ApplyPreferenceOptions();
            Prefs.BeginLoad();
            // No window, no mouse: the UI then skips its pointer hit-testing.
            if (options.Headless) Engine.Input.Input.State.MousePresent = false;
            _services = EmbeddedServices.Begin(options);
            LobbyManager.ServicesStarting = _services.Settled;
            runtime.AddHook(FramePhase.PreUpdate, _services.ReportWhenSettled);
            // Start-up runs before the first frame; awaits it begins must still resume in a frame.
            runtime.RunOnMainThread(StartUp.ActivateAnalytics);
            MenuPanels.OpenOnLoad = options.OpenPanel;
            GameContent.WarmMatchTextures();

            using var backend = options.Headless ? null : new RaylibBackend(width: options.WindowSize.Width, height: options.WindowSize.Height);
            backend?.Attach(runtime);
            Debug.Log($"Blackout starting in '{options.Scene}' ({(options.Headless ? "headless" : "window")}).");
            var begun = false;
            runtime.RunOnMainThread(() => begun = BeginFirstScene(runtime));
            if (!begun) return 2;

            using var signals = new QuitOnSignal(runtime);
            var frames = backend is null ? RunHeadless(runtime) : RunWindowed(runtime, backend);
            if (options.Screenshot is not null && backend is not null) backend.SaveScreenshot(options.Screenshot);
            Debug.Log($"Blackout stopped after {frames} frames.");
            return 0;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
        finally
        {
            Debug.RemoveSink(console);
            Debug.RemoveSink(file);
        }
    }

    // A map name starts an offline match on it; any other scene is loaded by name.
    private bool BeginFirstScene(EngineRuntime runtime)
    {
        if (GameContent.MapNames.Contains(options.Scene))
        {
            DevelopmentStart.Begin(options.Scene);
            return true;
        }
        if (!SceneManager.IsRegistered(options.Scene))
        {
            Debug.LogError($"No scene named '{options.Scene}'. Known scenes: {string.Join(", ", SceneManager.RegisteredNames.Order())}.");
            return false;
        }
        runtime.Scenes.LoadSceneNow(options.Scene);
        return true;
    }

    private void ApplyPreferenceOptions()
    {
        if (options.ClearPrefs)
        {
            Prefs.DeleteAll();
            Prefs.Save();
            Debug.Log("Saved preferences cleared (--clear-prefs).");
        }
        if (options.Language is { } code)
        {
            Prefs.SetString(LocalizationSettings.LanguagePrefsKey, code);
            Prefs.Save();
        }
    }

    /// <summary>Stops the services if this process started them; after <see cref="Run"/>.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_services is not null) await _services.DisposeAsync();
    }

    private static string DataFolder()
    {
        var configured = Environment.GetEnvironmentVariable("BLACKOUT_DATA_DIR");
        return string.IsNullOrWhiteSpace(configured)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Blackout")
            : configured;
    }

    // Live services (the sign-in's host answered) pace the frames: their timers run on game time.
    private long RunHeadless(EngineRuntime runtime)
    {
        var loop = new HeadlessLoop(runtime, TimeProvider.System, PaceSleep)
        {
            PaceWhen = static () => LobbyManager.Instance?.Services is { State: ServicesInitializationState.Initialized },
        };
        return loop.Run(options.Frames);
    }

#pragma warning disable RS0030 // The headless loop owns this thread; blocking it is the pacing.
    private static void PaceSleep(TimeSpan time) => Thread.Sleep(time);
#pragma warning restore RS0030

    private long RunWindowed(EngineRuntime runtime, IPlatformBackend backend)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        long n = 0;
        while (!backend.CloseRequested && !runtime.QuitRequested && (options.Frames is not { } max || n < max))
        {
            var now = clock.Elapsed.TotalSeconds;
            var dt = n == 0 ? HeadlessStep : Math.Clamp(now - last, 0, MaxFrameSeconds);
            last = now;
            runtime.Step((float)dt);
            n++;
        }
        return n;
    }

    // Ctrl+C and a termination request end the run on the main thread. The embedded services' host
    // takes SIGTERM for itself and only stops the services, so the game listens for it too.
    private sealed class QuitOnSignal : IDisposable
    {
        private readonly EngineRuntime _runtime;
        private readonly PosixSignalRegistration[] _signals;
        private volatile bool _requested;

        public QuitOnSignal(EngineRuntime runtime)
        {
            _runtime = runtime;
            _signals = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];
            runtime.AddHook(FramePhase.Input, Poll);
        }

        public void Dispose()
        {
            foreach (var signal in _signals) signal.Dispose();
            _runtime.RemoveHook(FramePhase.Input, Poll);
        }

        // The signal arrives on another thread; the quit itself happens on the main thread.
        private void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            _requested = true;
        }

        private void Poll()
        {
            if (_requested) _runtime.Quit();
        }
    }
}
