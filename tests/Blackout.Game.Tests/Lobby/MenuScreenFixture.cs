using Blackout.Engine;
using Blackout.Engine.Platform;
using Blackout.Engine.Rendering;
using Blackout.Engine.UI;
using Blackout.Game.Content.Menu;
using Blackout.Game.Lobby;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Lobby;

/// <summary>
/// The lobby screens as the menu builds them, on a 1280 x 720 screen and a fresh engine, over three
/// maps A, B and C with pictures of their own. No lobby manager unless a test makes one first.
/// </summary>
public abstract class MenuScreenFixture : IDisposable
{
    private readonly LoggedErrors _errors;
    protected static readonly Map[] ThreeMaps = [new("A", Picture("a")), new("B", Picture("b")), new("C", Picture("c"))];

    protected MenuScreenFixture()
    {
        Runtime = EngineRuntime.Create();
        _errors = new LoggedErrors();
        Screen.Current.Width = 1280;
        Screen.Current.Height = 720;
        Canvas = Ui.CreateCanvas("MenuCanvas");
    }

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log => _errors.Log;

    /// <summary>Lets the test log error lines that contain one of <paramref name="fragments"/>.</summary>
    protected void ExpectErrors(params string[] fragments) => _errors.Expect(fragments);

    protected Canvas Canvas { get; }

    protected static Sprite Picture(string name) => new(new Texture(4, 3, name), null, name);

    /// <summary>Builds the screens and runs their first frame, as the menu's load would.</summary>
    protected LobbyScreensBuilder.Screens Build(IList<Map>? maps = null)
    {
        var screens = LobbyScreensBuilder.BuildAll(Canvas.Transform, maps ?? ThreeMaps);
        Runtime.Step(0f);
        return screens;
    }

    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        try { Runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }
}
