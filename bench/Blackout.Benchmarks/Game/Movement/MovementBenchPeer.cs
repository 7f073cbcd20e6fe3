/*
 * Builds the scene inside one peer of the movement benchmark and offers the operations the
 * benchmark runs there. Create comes first, because Manager, ClientId, Spawn and Endpoints read
 * the manager it adds. Once the client reports an id, the host calls Spawn with it, and SetWalking
 * on the owning client then starts or stops the input.
 */
using Blackout.Engine;
using Blackout.Engine.Physics;
using Blackout.Game.Objects;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Game.Records;
using Blackout.Net;
using Blackout.Net.Exchange;
using Blackout.Net.Prediction;
using Blackout.TestHarness;
using System.Numerics;
using System.Reflection;

namespace Blackout.Benchmarks.Game.Movement;

/// <summary>Set-up inside one benchmark peer: a floor and the game's player components on a capsule.</summary>
public static class MovementBenchPeer
{
    public static Template Player { get; } = new("BenchPlayer", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Rigidbody>(rb => { rb.UseGravity = false; rb.Constraints = RigidbodyConstraints.FreezeRotation; });
        go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 1.8f; c.Friction = 0f; });
        var graphic = new GameObject("Graphic");
        graphic.Transform.SetParent(go.Transform, worldPositionStays: false);
        // The capsule is 1.8 high around the origin, so its foot is at -0.9 and these children sit
        // 0.1 and 0.5 above it.
        foreach (var (name, y) in new[] { ("StepLower", -0.8f), ("StepUpper", -0.4f) })
        {
            var ray = new GameObject(name);
            ray.Transform.SetParent(go.Transform, worldPositionStays: false);
            ray.Transform.LocalPosition = new Vector3(0, y, 0);
        }
        go.AddComponent<PredictedObject>(p => p.GraphicalObject = graphic.Transform);
        go.AddComponent<Health>();
        go.AddComponent<PlayerBehavior>();
        go.AddComponent<PlayerMovement>();
        go.AddComponent<BenchWalker>();
    });

    public static NetworkManager Manager => NetworkManager.Instance!;

    public static void Create(MemoryExchange exchange, bool host)
    {
        RecordSerializers.Register();
        var floor = new GameObject("Floor");
        // A box 1 high centred at -0.5 has its top face at y = 0, the level Spawn relies on.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(200, 1, 200));
        var root = new GameObject("NetworkManager");
        root.AddComponent<MemoryTransport>(t => t.Exchange = exchange);
        var manager = root.AddComponent<NetworkManager>();
        manager.Templates.Add(Player);
        manager.BodyStepper = new BenchBodyStepper();
        // A host runs both connections, a pure client only the second.
        if (host) manager.ServerManager.StartConnection();
        manager.ClientManager.StartConnection();
    }

    public static int ClientId => Manager.ClientManager.Connection.ClientId;

    public static void Spawn(int owner)
    {
        var go = Manager.GetPooledInstantiated(Player, asServer: true);
        // Half the capsule's 1.8 height, which puts its foot on the floor's top.
        go.Transform.Position = new Vector3(0, 0.9f, 0);
        Manager.Spawn(go, Manager.ServerManager.Clients[owner]);
    }

    /// <summary>
    /// The flag is static, so it must be set inside the peer that owns the player.
    /// </summary>
    public static void SetWalking(bool walking) => BenchWalker.Walking = walking;

    /// <summary>This client's endpoint and the server's, as the exchange numbers them.</summary>
    public static (int Client, int Server) Endpoints()
    {
        var transport = (MemoryTransport)Manager.Transport!;
        // Reads private fields by name, so renaming one in MemoryTransport still compiles and
        // fails here at run time.
        static int Field(MemoryTransport t, string name)
            => (int)typeof(MemoryTransport).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(t)!;
        return (Field(transport, "_clientEndpoint"), Field(transport, "_serverPeer"));
    }
}
