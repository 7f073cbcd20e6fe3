/*
 * Gives tests one static entry point to a peer: Create builds the manager, transport, templates,
 * scenes and serializers, and the other methods start, stop, spawn and query through Manager.
 * Create has to run first, since Manager is the instance it adds. Network events are turned into
 * text lines in Recorder, which tests read back through Lines. The input and password properties
 * are shared state that TestMover and TestAuthenticator read while the network runs.
 */
using System.Numerics;
using Blackout.Engine.Scenes;
using Blackout.Net.Exchange;
using Blackout.Net.Prediction;
using Blackout.Net.Scenes;
using Blackout.Net.Serialization;
using Blackout.TestHarness;

namespace Blackout.Net.Tests.Scenario;

/// <summary>Set-up and queries that run inside one peer.</summary>
public static class Peer
{
    /// <summary>
    /// Read when the client connection reaches Started, so a test that wants another password sets
    /// it before StartClient or StartHost.
    /// </summary>
    public static string? PasswordToSend { get; set; } = TestAuthenticator.Password;

    /// <summary>
    /// TestMover reads InputX and InputZ on each tick of an owned mover, so a value keeps acting
    /// until it is changed.
    /// </summary>
    public static float InputX { get; set; }

    public static float InputZ { get; set; }

    public static NetworkManager Manager => NetworkManager.Instance!;

    public static Template PlayerTemplate { get; } = new("Player", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<TestPlayer>();
    });

    /// <summary>
    /// Body is added before TestMover, whose Awake looks it up, and the graphic is a separate child
    /// so that PredictedObject has a transform apart from the root that the stepper moves.
    /// </summary>
    public static Template MoverTemplate { get; } = new("Mover", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Body>();
        var graphic = new GameObject("Graphic");
        graphic.Transform.SetParent(go.Transform, worldPositionStays: false);
        go.AddComponent<PredictedObject>(p => p.GraphicalObject = graphic.Transform);
        go.AddComponent<TestMover>();
    });

    /// <summary>
    /// One instance serves both the manager's BodyStepper and the fixed step, so a WallX set here
    /// holds in both.
    /// </summary>
    public static KinematicStepper Stepper { get; } = new();

    /// <summary>Builds the persistent network object on the in-memory transport.</summary>
    public static void Create(MemoryExchange exchange, bool withAuthenticator = false)
    {
        // Writer and reader of each type must handle the fields in the same order, because nothing
        // on the wire names them. The ticks of MoveInput and MoveState are not written by these
        // delegates.
        NetSerializers.Register<Hello>((w, v) => w.WriteString(v.Password), (ref NetReader r) => new Hello(r.ReadString()));
        NetSerializers.Register<Verdict>((w, v) => w.WriteBoolean(v.Passed), (ref NetReader r) => new Verdict(r.ReadBoolean()));
        NetSerializers.Register<Chat>((w, v) => w.WriteString(v.Text), (ref NetReader r) => new Chat(r.ReadString()));
        NetSerializers.Register<MoveInput>((w, v) => { w.WriteSingle(v.X); w.WriteSingle(v.Z); }, (ref NetReader r) => new MoveInput(r.ReadSingle(), r.ReadSingle()));
        NetSerializers.Register<MoveState>((w, v) => { w.WriteVector3(v.Position); w.WriteVector3(v.Velocity); }, (ref NetReader r) => new MoveState(r.ReadVector3(), r.ReadVector3()));
        // Loading this scene creates Generator0 and Generator1, two network objects, so tests can
        // tell scene objects apart by their order.
        SceneManager.Register("Map", _ =>
        {
            for (var i = 0; i < 2; i++)
            {
                var go = new GameObject("Generator" + i);
                go.AddComponent<NetworkObject>();
                go.AddComponent<SceneProp>();
            }
        });
        // Menu holds no network object, unlike Map and Jail.
        SceneManager.Register("Menu", static _ => new GameObject("Menu"));
        SceneManager.Register("Jail", _ =>
        {
            var go = new GameObject("Cell");
            go.AddComponent<NetworkObject>();
            go.AddComponent<SceneProp>();
        });

        var root = new GameObject("NetworkManager");
        root.AddComponent<MemoryTransport>(t => t.Exchange = exchange);
        var manager = root.AddComponent<NetworkManager>();
        // Player goes in before Mover, and Gadget.Register appends its template after both;
        // running the same calls on each peer gives their lists the same order.
        manager.Templates.Add(PlayerTemplate);
        manager.Templates.Add(MoverTemplate);
        manager.BodyStepper = Stepper;
        // Without this the bodies would not move in the ordinary fixed step, since setting a
        // velocity alone changes no position.
        PeerAgent.Runtime.AddFixedStepSystem(Stepper.StepAll);
        // Each handler writes a line with its own first word, such as "remote", "client" or
        // "presence", and that word is the prefix a test passes to Lines.
        manager.ServerManager.OnRemoteConnectionState += (c, a) => Recorder.Add($"remote {c.ClientId} {a.ConnectionState}");
        manager.ClientManager.OnClientConnectionState += a => Recorder.Add($"client {a.ConnectionState}");
        manager.ServerManager.OnServerConnectionState += a => Recorder.Add($"server {a.ConnectionState}");
        manager.SceneManager.OnClientPresenceChangeEnd += a => Recorder.Add($"presence {a.Scene.Name} {a.Connection.ClientId} {(a.Added ? "added" : "removed")}");
        // Chat keeps the default authentication requirement, whereas TestAuthenticator turns it
        // off for Hello.
        manager.ServerManager.RegisterBroadcast<Chat>((c, m, _) => Recorder.Add($"chat {m.Text} from {c.ClientId}"));
        // Without an authenticator no handler for Hello or Verdict is registered and no password
        // is sent.
        if (withAuthenticator) manager.ServerManager.SetAuthenticator(root.AddComponent<TestAuthenticator>());
    }

    public static void StartHost()
    {
        // The server is started before this peer's own client, so there is one for it to connect
        // to.
        Manager.ServerManager.StartConnection();
        Manager.ClientManager.StartConnection();
    }

    public static void StartClient() => Manager.ClientManager.StartConnection();

    public static int ClientId => Manager.ClientManager.Connection.ClientId;

    public static bool ClientStarted => Manager.ClientManager.Started;

    /// <summary>Spawns a template with the owner of that client id (-1: none); returns the object id.</summary>
    public static int Spawn(string template, int ownerClientId, Vector3 position = default)
    {
        // Any name other than "Mover" gives a player.
        var t = template == "Mover" ? MoverTemplate : PlayerTemplate;
        var go = Manager.GetPooledInstantiated(t, asServer: true);
        go.Transform.Position = position;
        // A negative id gives no owner; otherwise the owner is looked up among the server's
        // clients, so this has to run on the server peer after that client has connected.
        var owner = ownerClientId >= 0 ? Manager.ServerManager.Clients[ownerClientId] : null;
        Manager.Spawn(go, owner);
        return go.GetComponent<NetworkObject>()!.ObjectId;
    }

    /// <summary>The object with that id as this peer's client sees it (the server's on a peer without a client).</summary>
    public static NetworkObject? Object(int id)
        => Manager.ClientManager.Objects.GetValueOrDefault(id) ?? Manager.ServerManager.Objects.GetValueOrDefault(id);

    /// <summary>
    /// The id must be known to this peer and belong to a player; a mover's id finds no TestPlayer.
    /// </summary>
    public static TestPlayer Player(int id) => Object(id)!.GetComponent<TestPlayer>()!;

    /// <summary>
    /// Sorted by id, so that results from different peers can be compared directly.
    /// </summary>
    public static int[] ClientObjectIds() => [.. Manager.ClientManager.Objects.Keys.Order()];

    public static string[] Lines(string prefix) => Recorder.Matching(prefix);

    public static int Warnings(string line) => PeerAgent.CountLog(line);

    /// <summary>
    /// With replace true the load uses ReplaceOption.All, with false ReplaceOption.None.
    /// </summary>
    public static void LoadGlobal(string scene, bool replace)
        => Manager.SceneManager.LoadGlobalScenes(new SceneLoadData(scene, replace ? ReplaceOption.All : ReplaceOption.None));

    /// <summary>Stops the server and this peer's client, as the return to the menu does.</summary>
    public static void StopHost()
    {
        // The client stops first, the reverse of StartHost, while its server is still running.
        Manager.ClientManager.StopConnection();
        Manager.ServerManager.StopConnection(sendDisconnectMessages: true);
    }

    /// <summary>Loads a scene on this peer only, outside the network's loads.</summary>
    public static void LoadLocal(string scene) => SceneManager.Current.LoadScene(scene);

    public static string[] LoadedScenes() => [.. SceneManager.Current.LoadedScenes.Select(s => s.Name)];
}
