using Blackout.Engine;

namespace Blackout.Engine.Tests;

/// <summary>A fresh runtime per test, with the log captured.</summary>
public abstract class EngineFixture : IDisposable
{
    protected EngineFixture()
    {
        Runtime = EngineRuntime.Create();
        // Tests never touch the user's own saved preferences.
        Blackout.Engine.Services.Prefs.Use(new Blackout.Engine.Services.PrefsStore(null));
        Log = new LogCapture();
    }

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log { get; }

    protected void Step(int frames = 1, float dt = 1f / 60f) => Runtime.Step(frames, dt);

    public virtual void Dispose()
    {
        Log.Dispose();
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
