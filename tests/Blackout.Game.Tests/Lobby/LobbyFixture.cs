using Blackout.Cloud;
using Blackout.Cloud.Authentication;
using Blackout.Engine;
using Blackout.Game.Tests.Support;
using Blackout.Game.Lobby;
using Blackout.Game.Platform;
using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.TestHarness;

namespace Blackout.Game.Tests.Lobby;

/// <summary>
/// The real services host on loopback, one per test, and a fresh engine on the fake clock. Players are
/// managers on objects of their own; frames of 0 s let answers arrive without moving any timer.
/// </summary>
public abstract class LobbyFixture : IDisposable
{
    private readonly LoopbackServices _cloud = new("lobby");
    private readonly List<CloudServices> _clients = [];
    private readonly Dictionary<LobbyManager, RecordingHandler> _handlers = [];
    private readonly List<GameObject> _networks = [];
    private readonly LoggedErrors _errors;

    protected LobbyFixture()
    {
        Runtime = EngineRuntime.Create();
        _errors = new LoggedErrors();
    }

    protected Uri Url => _cloud.Url;

    protected EngineRuntime Runtime { get; }

    protected LogCapture Log => _errors.Log;

    /// <summary>Lets the test log error lines that contain one of <paramref name="fragments"/>.</summary>
    protected void ExpectErrors(params string[] fragments) => _errors.Expect(fragments);

    /// <summary>A manager with services of its own (requests counted by the returned handler), not signed in; on an object of its own unless <paramref name="on"/> is given.</summary>
    protected (LobbyManager Manager, RecordingHandler Sent) NewPlayer(string name, GameObject? on = null)
    {
        var handler = new RecordingHandler();
        var services = new CloudServices(Url, new MemorySessionTokenStore(), NewAnalyticsQueue(), handler);
        _clients.Add(services);
        var manager = (on ?? new GameObject(name)).AddComponent<LobbyManager>();
        manager.Services = services;
        manager.SelectedCharacterName = () => "Doctor";
        _handlers[manager] = handler;
        return (manager, handler);
    }

    /// <summary>A fresh analytics queue file in the test's folder, deleted with the host.</summary>
    protected string NewAnalyticsQueue() => Path.Combine(_cloud.Directory, Guid.NewGuid().ToString("N") + ".jsonl");

    /// <summary>A signed-in manager.</summary>
    protected (LobbyManager Manager, RecordingHandler Sent) SignedIn(string name, GameObject? on = null)
    {
        var player = NewPlayer(name, on);
        Complete(() => player.Manager.Authenticate(name));
        Assert.True(player.Manager.IsAuthenticated);
        return player;
    }

    /// <summary>A host in a new lobby and members that joined it, every one signed in.</summary>
    protected (LobbyManager Host, LobbyManager[] Members) Lobby(int members, string name = "Crypt")
    {
        var host = SignedIn("Host").Manager;
        Complete(() => host.CreateLobby(name, 4, false));
        var joined = Enumerable.Range(0, members).Select(i => SignedIn("Member" + i).Manager).ToArray();
        foreach (var member in joined) Complete(() => member.JoinLobby(host.JoinedLobby!));
        return (host, joined);
    }

    /// <summary>What the network objects' relay slots play over: the in-memory transport stands in for the relay.</summary>
    protected MemoryExchange Exchange { get; } = new();

    /// <summary>A network object with the game's transports and its network manager, as the menu's persistent object has; the relay slot is on <see cref="Exchange"/>.</summary>
    protected (GameObject Root, NetworkManager Network) NetworkObject()
    {
        var root = new GameObject("NetworkManager");
        NetworkSetup.AddTransports(root, r => MemoryTransport.AddAsRelay(r, Exchange));
        _networks.Add(root);
        return (root, root.AddComponent<NetworkManager>());
    }

    /// <summary>What <paramref name="player"/> has sent.</summary>
    protected RecordingHandler SentBy(LobbyManager player) => _handlers[player];

    /// <summary>Calls into the game as a frame would, on the main thread's context, so its awaits resume there.</summary>
    protected T On<T>(Func<T> call)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Runtime.Context);
        try { return call(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    protected void On(Action call) => On(() => { call(); return 0; });

    /// <summary>Starts an operation as a frame would and steps frames of 0 s until it is over.</summary>
    protected void Complete(Func<Task> start)
    {
        var operation = On(start);
        Until(() => operation.IsCompleted, "the operation");
    }

    /// <summary>Steps frames of 0 s until <paramref name="condition"/> holds.</summary>
    protected void Until(Func<bool> condition, string what) => ServiceFrames.StepUntil(Runtime, condition, what);

    /// <summary>Runs frames of 1/60 s (timers go on as in play) until <paramref name="condition"/> holds.</summary>
    protected void Play(Func<bool> condition, string what, TimeSpan? limit = null) => ServiceFrames.StepUntil(Runtime, condition, what, 1f / 60f, limit);

    /// <summary>Direct service calls the test sets up with, off the engine's context.</summary>
    protected static T Direct<T>(Func<Task<T>> call) => Task.Run(call).GetAwaiter().GetResult();

    protected CloudServices DirectClient(string profile) => Direct(async () =>
    {
        var services = new CloudServices(Url, new MemorySessionTokenStore(), Path.Combine(_cloud.Directory, profile + ".jsonl"));
        _clients.Add(services);
        await services.InitializeAsync(new Cloud.Core.InitializationOptions().SetProfile(profile));
        await services.Authentication.SignInAnonymouslyAsync();
        return services;
    });

    protected string[] Errors => [.. Log.Messages(LogLevel.Error)];

    public void Dispose()
    {
        // A connection must not outlive the test's services, even when the test failed half-way.
        foreach (var root in _networks.Where(r => r.IsAlive())) EngineObject.Destroy(root);
        if (_networks.Count > 0) Runtime.Step(0f);
        GC.SuppressFinalize(this);
        try
        {
            Runtime.Dispose();
            _cloud.Dispose();
            foreach (var client in _clients) client.Dispose();
        }
        finally { _errors.Dispose(); }
    }
}
