/*
 * Builds the world, network and player that movement scenarios run against, and reads results back
 * as plain values. A test calls Create in each peer, waits until ClientId is 0 or more, spawns on
 * the host, then scripts input, steps the peers and reads Now, Recorded or View. The samples and
 * the probed id are static, and each peer has its own copy of these types, so a probe set in one
 * peer records nothing in another.
 */
using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Engine.Rendering;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Game.Records;
using Blackout.Net;
using Blackout.Net.Prediction;
using Blackout.TestHarness;
using System.Numerics;

namespace Blackout.Game.Tests.Movement.Scenario;

/// <summary>
/// Set-up and queries inside one peer: a floor at y = 0, an optional obstacle, and a player template with
/// a capsule of radius 0.3 and height 1.8 whose centre stands at y = 0.9.
/// </summary>
public static class MovementPeer
{
    /// <summary>
    /// Half the capsule's height of 1.8, measured from the floor's top.
    /// </summary>
    public const float StandingY = 0.9f;

    /// <summary>
    /// X is the lowest and Y the highest local height of the look target. LookStartY lies between
    /// them, so movement shows in both directions.
    /// </summary>
    public static readonly Vector2 LookRange = new(0.2f, 1.6f);

    public const float LookStartY = 0.6f;

    private static readonly List<TickSample> Samples = [];
    private static int _probed = -1;

    public static Template PlayerTemplate { get; } = new("Player", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Rigidbody>(rb =>
        {
            // With the engine's gravity off, a fall comes only from the movement code's extra
            // gravity, which the tests' expected drops of 4 g rely on.
            rb.UseGravity = false;
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Friction = 0f;
        });
        var graphic = Child(go, "Graphic", Vector3.Zero);
        graphic.GameObject.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Capsule(0.3f, 1.8f));
        // On a standing player the two step points are 0.1 and 0.5 above the floor (0.9 - 0.8 and
        // 0.9 - 0.4), so a 0.3 ledge reaches the lower one only and a 3 m wall reaches both.
        Child(go, "StepLower", new Vector3(0, -0.8f, 0));
        Child(go, "StepUpper", new Vector3(0, -0.4f, 0));
        Child(go, "CameraLook", new Vector3(0, LookStartY, 1f));
        go.AddComponent<PredictedObject>(p => p.GraphicalObject = graphic);
        go.AddComponent<Health>();
        go.AddComponent<PlayerBehavior>();
        go.AddComponent<PlayerMovement>();
        go.AddComponent<PlayerCamera>();
        go.AddComponent<PlayerLook>(l => l.CameraYLookRange = LookRange);
        go.AddComponent<ScriptedInput>();
    });

    public static NetworkManager Manager => NetworkManager.Instance!;

    public static void Create(object exchange, bool host)
    {
        RecordSerializers.Register();
        var floor = new GameObject("Floor");
        // The box is 1 thick, so centring it at -0.5 puts its top face at 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => { b.Size = new Vector3(40, 1, 40); b.Friction = 0f; });

        var root = new GameObject("NetworkManager");
        root.AddComponent<MemoryTransport>(t => HarnessNetwork.Attach(t, exchange));
        var manager = root.AddComponent<NetworkManager>();
        // The template and stepper are in place before any connection starts, and the server
        // starts first so that the host's own client has something to connect to.
        manager.Templates.Add(PlayerTemplate);
        manager.BodyStepper = new WorldBodyStepper();
        if (host) manager.ServerManager.StartConnection();
        manager.ClientManager.StartConnection();
    }

    /// <summary>A box from x = 1 to 5 across the player's path, <paramref name="height"/> tall.</summary>
    public static void AddObstacle(float height)
    {
        var box = new GameObject("Obstacle");
        // Half the height as centre rests the box on the floor: a 0.3 box is centred at 0.15 and a
        // player on top stands at 1.2.
        box.Transform.Position = new Vector3(3f, height / 2, 0);
        box.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4, height, 6); b.Friction = 0f; });
    }

    public static int ClientId => Manager.ClientManager.Connection.ClientId;

    /// <summary>This client's endpoint and the server's on the exchange.</summary>
    public static (int Client, int Server) Endpoints() => HarnessNetwork.Endpoints((MemoryTransport)Manager.Transport!);

    /// <summary>Spaces the network sends as the game does (<see cref="Blackout.Game.Platform.NetworkSetup.GameSendInterval"/>) or otherwise.</summary>
    public static void SetSendInterval(int ticks) => Manager.TimeManager.SendInterval = ticks;

    /// <summary>Spawns a player facing <paramref name="yaw"/> degrees; owner -1 is none (a bot).</summary>
    public static int Spawn(int owner, Vector3 position, float yaw)
    {
        var go = Manager.GetPooledInstantiated(PlayerTemplate, asServer: true);
        go.Transform.SetPositionAndRotation(position, MathUtil.FromEulerDegrees(0, yaw, 0));
        // The owner is looked up among the server's clients, so Spawn runs on the host after that
        // client has connected.
        Manager.Spawn(go, owner >= 0 ? Manager.ServerManager.Clients[owner] : null);
        return go.GetComponent<NetworkObject>()!.ObjectId;
    }

    /// <summary>
    /// Tries the client's objects first, then the server's, and gives null while neither has the
    /// id, which tests poll for.
    /// </summary>
    public static GameObject? Player(int id)
        => (Manager.ClientManager.Objects.GetValueOrDefault(id) ?? Manager.ServerManager.Objects.GetValueOrDefault(id))?.GameObject;

    public static void SetInput(float h, float v, float lookX, float lookY)
    {
        ScriptedInput.NextMovement = new Vector2(h, v);
        ScriptedInput.NextLook = new Vector2(lookX, lookY);
    }

    /// <summary>From now on records the player after each tick's callbacks (subscribed after the player's own).</summary>
    public static void Probe(int id)
    {
        _probed = id;
        Samples.Clear();
        // Each call adds a handler that stays subscribed, so call this once per peer or every tick
        // is stored twice.
        Manager.TimeManager.OnTick += Record;
    }

    public static float[][] Recorded() => [.. Samples.Select(t => t.ToArray())];

    public static float[] Now(int id) => Sample(Player(id)!).ToArray();

    public static (bool HasCamera, bool FollowsGraphic, bool LooksAtTarget, bool BodyDrawn, int VirtualCameras, float LookY) View(int id)
    {
        var go = Player(id)!;
        var camera = go.GetComponent<PlayerCamera>()!;
        var graphic = go.GetComponent<PredictedObject>()!.GraphicalObject!;
        var vc = camera.Camera;
        // Without a virtual camera Follow reads as null, which cannot equal the graphic, so all
        // three camera flags are false on a remote copy.
        return (vc is not null, vc?.Follow == graphic, vc is not null && vc.LookAt == camera.CameraLook,
            graphic.GameObject.GetComponent<MeshRenderer>()!.Enabled, EngineObject.FindObjectsByType<VirtualCamera>().Count,
            camera.CameraLook!.LocalPosition.Y);
    }

    private static void Record()
    {
        // A tick in which the player does not exist adds no sample, so an index into Samples is
        // not a tick number.
        if (Player(_probed) is { } go) Samples.Add(Sample(go));
    }

    private static TickSample Sample(GameObject go)
    {
        var p = go.Transform.Position;
        var v = go.GetComponent<Rigidbody>()!.Velocity;
        var m = go.GetComponent<PlayerMovement>()!;
        return new TickSample(p.X, p.Y, p.Z, v.X, v.Y, v.Z, go.Transform.EulerAngles.Y, m.IsMove, m.IsStep);
    }

    private static Transform Child(GameObject parent, string name, Vector3 local)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = local;
        return child.Transform;
    }
}
