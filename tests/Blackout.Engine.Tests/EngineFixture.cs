using Blackout.Engine;
using Blackout.TestHarness;

namespace Blackout.Engine.Tests;

/// <summary>A fresh runtime per test, with the log captured; an error the test did not expect fails it.</summary>
public abstract class EngineFixture : IDisposable
{
    private readonly LoggedErrors _errors;

    protected EngineFixture()
    {
        Runtime = EngineRuntime.Create();
        // Tests never touch the user's own saved preferences.
        Blackout.Engine.Services.Prefs.Use(new Blackout.Engine.Services.PrefsStore(null));
        _errors = new LoggedErrors();
    }

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log => _errors.Log;

    /// <summary>Lets the test log error lines that contain one of <paramref name="fragments"/>.</summary>
    protected void ExpectErrors(params string[] fragments) => _errors.Expect(fragments);

    protected void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Step(frames, dt);

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        try { Runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
