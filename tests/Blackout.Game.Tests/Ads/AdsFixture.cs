/*
 * Sets up what the ad tests share: an engine runtime, preferences, a log capture and an analytics
 * recorder. The constructor prepares them for each test, Facade adds the widgets and components to
 * be tested, and Step moves time on. Some of the settings are static, so Dispose puts them back
 * before another test runs.
 */
using AdsFacade = Blackout.Game.SDK.ADS.Ads;
using Blackout.TestHarness;
using System.Numerics;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Engine.UI;
using Blackout.Game.SDK.ADS;
using Blackout.Game.SDK.Analytics;

namespace Blackout.Game.Tests.Ads;

/// <summary>A fresh engine with in-memory preferences, the log and analytics recorded.</summary>
public abstract class AdsFixture : IDisposable
{
    private readonly LoggedErrors _errors;
    protected AdsFixture()
    {
        Runtime = EngineRuntime.Create();
        Prefs.Use(new PrefsStore(null));
        _errors = new LoggedErrors();
        // The Analytics property gets its recorder from an initializer, which runs before this
        // body, so it is ready to be passed on.
        AnalyticsInit.Activate(Analytics, new AnalyticsSettings("5f0c7a7e-2b1d-4c3e-9a51-8d2f6b4e9c10"));
    }

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log => _errors.Log;

    /// <summary>Lets the test log error lines that contain one of <paramref name="fragments"/>.</summary>
    protected void ExpectErrors(params string[] fragments) => _errors.Expect(fragments);

    protected RecordingAnalytics Analytics { get; } = new();

    protected void Step(int frames = 1, float dt = 0.1f) => Runtime.Step(frames, dt);

    /// <summary>A facade with three vote buttons and their labels, and a vote panel; started.</summary>
    protected (AdsFacade Ads, VoteContoller Votes) Facade(int[]? procents = null)
    {
        var canvas = Ui.CreateCanvas();
        var buttons = Enumerable.Range(0, 3).Select(i => Ui.CreateButton("Vote" + i, canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), "", Engine.Rendering.Color.White)).ToArray();
        var errors = Enumerable.Range(0, 3).Select(i => Ui.Create("Error" + i, canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).AddLabel("")).ToArray();
        // The number of vote items follows the length of procents, or is three zeros for null,
        // while there are three reward buttons and error labels in either case.
        var values = procents ?? [0, 0, 0];
        var items = values.Select((_, i) => Ui.Create("Item" + i, canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).AddLabel("")).ToArray();
        var votes = canvas.GameObject.AddComponent<VoteContoller>(v =>
        {
            v.Items = items;
            v.ItemProcents = values;
        });
        // Comes after the vote panel because it is given a reference to it.
        var ads = new GameObject("Ads").AddComponent<AdsFacade>(a =>
        {
            a.RewardButtons = buttons;
            a.RewardErrorTexts = errors;
            a.VoteContoller = votes;
        });
        // A frame of zero length starts the components without moving their timers on.
        Step(1, 0f);
        return (ads, votes);
    }

    /// <summary>
    /// An override has to call this one, or the static settings and the log capture carry over into
    /// the next test.
    /// </summary>
    public virtual void Dispose()
    {
        LocalAdMediation.LoadSeconds = 1f;
        LocalAdMediation.RewardedSeconds = 5f;
        LocalAdMediation.UserConsent = AdConsent.Undefined;
        AnalyticsEventManager.Service = null;
        GC.SuppressFinalize(this);
        // The runtime goes first, so that errors logged during its shutdown still reach the
        // capture; the finally block releases the capture even if the shutdown throws.
        try { Runtime.Dispose(); }
        finally { _errors.Dispose(); }
    }

    /// <summary>
    /// Keeps events in the order they were reported, with the JSON as unparsed text or null.
    /// </summary>
    protected sealed class RecordingAnalytics : IAnalyticsService
    {
        public List<(string Name, string? Json)> Events { get; } = [];
        public void Activate(AnalyticsConfiguration configuration) { }
        public void ReportEvent(string name, string? parametersJson) => Events.Add((name, parametersJson));
    }
}
