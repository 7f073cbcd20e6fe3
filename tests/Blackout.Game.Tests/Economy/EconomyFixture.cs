using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Engine.Services;
using Blackout.Game.Tests.Support;
using Blackout.Game.Data;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Economy;

/// <summary>
/// The real services host on loopback (six skins, 100 INGAME_MONEY to start) and a fresh engine whose
/// context the test runs on, so the client's continuations come back through frames of 0 s.
/// </summary>
public abstract class EconomyFixture : IDisposable
{
    private readonly LoopbackServices _cloud;
    private readonly bool _ownsCloud;
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly List<CloudServices> _clients = [];
    private readonly LoggedErrors _errors;

    /// <summary>A host of the test's own.</summary>
    protected EconomyFixture() : this(null) { }

    /// <summary>
    /// With <paramref name="cloud"/> (the class's <c>IClassFixture&lt;LoopbackServices&gt;</c>) every test of the
    /// class uses that host; each signs in a player of its own, so none sees another's balance or items.
    /// </summary>
    protected EconomyFixture(LoopbackServices? cloud)
    {
        _ownsCloud = cloud is null;
        _cloud = cloud ?? new LoopbackServices("economy");
        Runtime = EngineRuntime.Create();
        Prefs.Use(new PrefsStore(null));
        _errors = new LoggedErrors();
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
    }

    protected Uri Url => _cloud.Url;

    /// <summary>The services host, to stop and start again in the middle of a test.</summary>
    protected LoopbackServices ServicesHost => _cloud;

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log => _errors.Log;

    /// <summary>Lets the test log error lines that contain one of <paramref name="fragments"/>.</summary>
    protected void ExpectErrors(params string[] fragments) => _errors.Expect(fragments);

    /// <summary>Requests of the test's clients not answered yet.</summary>
    protected InFlightRequests Requests { get; } = new();

    /// <summary>Services initialized under <paramref name="profile"/>, not signed in; a shared <paramref name="tokens"/> store keeps the player across a restart.</summary>
    protected CloudServices Services(string profile = "Player", ISessionTokenStore? tokens = null, HttpMessageHandler? handler = null)
    {
        var services = new CloudServices(Url, tokens ?? new MemorySessionTokenStore(), Path.Combine(_cloud.Directory, Guid.NewGuid().ToString("N") + ".jsonl"), handler ?? Requests.NewHandler());
        _clients.Add(services);
        Complete(services.InitializeAsync(new Cloud.Core.InitializationOptions().SetProfile(profile)));
        return services;
    }

    /// <summary>An economy client of a signed-in player, not refreshed yet.</summary>
    protected PlayerEconomy SignedInEconomy(string profile = "Player", ISessionTokenStore? tokens = null, HttpMessageHandler? handler = null)
    {
        var services = Services(profile, tokens, handler);
        Complete(services.Authentication.SignInAnonymouslyAsync());
        return new GameObject("Economy").AddComponent<PlayerEconomy>(e => e.Services = services);
    }

    /// <summary>Steps frames of 0 s until the operation is over.</summary>
    protected void Complete(Task operation)
    {
        ServiceFrames.StepUntil(Runtime, () => operation.IsCompleted, "the operation");
        operation.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames of 0 s until <paramref name="done"/>.</summary>
    protected void StepUntil(Func<bool> done, string what = "the condition") => ServiceFrames.StepUntil(Runtime, done, what);

    /// <summary>Steps frames of <paramref name="dt"/> seconds until <paramref name="done"/>.</summary>
    protected void StepUntil(Func<bool> done, float dt, string what = "the condition") => ServiceFrames.StepUntil(Runtime, done, what, dt);

    /// <summary>Lets every request still out come back and its continuation run.</summary>
    protected void Settle() => ServiceFrames.Settle(Runtime, Requests);

    /// <summary>The player's balance as the service holds it.</summary>
    protected long ServiceBalance(PlayerEconomy economy)
    {
        var read = economy.Services!.Economy.GetBalancesAsync();
        Complete(read);
        return read.Result.Single(b => b.CurrencyId == PlayerEconomy.CURRENCY_ID).Balance;
    }

    protected string[] Errors => [.. Log.Messages(LogLevel.Error)];

    public virtual void Dispose()
    {
        try
        {
            // A purchase still out when the test ends lands first; past the bound the test fails instead of hanging.
            Settle();
        }
        finally
        {
            // The singleton is per process: the next test's runtime must not find this one's client alive.
            foreach (var economy in EngineObject.FindObjectsByType<PlayerEconomy>(includeInactive: true)) EngineObject.Destroy(economy);
            // Shops listen to the economy's static refresh event: one left alive would answer the next test's refreshes.
            foreach (var window in EngineObject.FindObjectsByType<Game.Lobby.CharacterWindowUI>(includeInactive: true)) EngineObject.Destroy(window.GameObject);
            Runtime.Step(0f);
            SynchronizationContext.SetSynchronizationContext(_previousContext);
            GC.SuppressFinalize(this);
            try
            {
                Runtime.Dispose();
                if (_ownsCloud) _cloud.Dispose();
                foreach (var client in _clients) client.Dispose();
            }
            finally { _errors.Dispose(); }
        }
    }
}
