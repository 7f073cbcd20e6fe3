using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Blackout.Engine.Physics;

/// <summary>
/// The runtime's physics world, on a Jitter2 world. It steps once per fixed step (once per network
/// tick) after FixedUpdate. A step runs in this order: static colliders and teleported bodies follow
/// their transforms; pending forces and moves are applied; Jitter steps (single-threaded, sub-stepped
/// to at most 1/60 s); poses are written back into the transforms; trigger contacts are recomputed and
/// their exits, then entries, are sent to the behaviours of both objects.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private const float MaxSubstep = 1f / 60f;
    private const float Skin = 0.005f;

    private readonly EngineRuntime _runtime;
    private readonly World _world;
    private readonly Action _fixedStep;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly uint[] _layerCollisions = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<TriggerContact> _entered = [];
    private readonly List<TriggerContact> _exited = [];
    private readonly List<long> _scratchKeys = [];
    private readonly List<Behaviour> _receivers = [];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly DynamicTree.SweepCastFilterPre _bodySweepPre;
    private Dictionary<long, TriggerContact> _contacts = [];
    private Dictionary<long, TriggerContact> _nextContacts = [];
    private int _nextColliderId;
    private int _queryMask;
    private bool _queryTriggers;
    private int _queryLayer;
    private RigidBody? _queryIgnore;
    private bool _disposed;

    private PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        _world = new World { AllowDeactivation = false, BroadPhaseFilter = new CollisionFilter(this) };
        _rayPre = p => p is ColliderShape s && AcceptQuery(s);
        _rayPost = static r => r.Lambda > 0 || r.Normal.LengthSquared() > 0;
        _sweepPre = p => p is ColliderShape s && AcceptQuery(s);
        _sweepPost = static r => r.Lambda > 0;
        _bodySweepPre = p => p is ColliderShape s && AcceptObstacle(s);
        _fixedStep = () => Step(_runtime.FixedDeltaTime);
        runtime.AddFixedStepSystem(_fixedStep);
    }

    /// <summary>The current runtime's world.</summary>
    public static PhysicsWorld Current => For(EngineRuntime.Current);

    /// <summary>A runtime's world, created on first use.</summary>
    public static PhysicsWorld For(EngineRuntime runtime) => runtime.GetSystem(static r => new PhysicsWorld(r));

    /// <summary>Gravity acceleration in m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Colliders currently in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            _layerCollisions[layer1] &= ~(1u << layer2);
            _layerCollisions[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollisions[layer1] |= 1u << layer2;
            _layerCollisions[layer2] |= 1u << layer1;
        }
    }

    /// <summary>True when the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return !LayersCollide(layer1, layer2);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _runtime.RemoveFixedStepSystem(_fixedStep);
        foreach (var c in _colliders)
        {
            c.Shape = null;
            c.StaticBody = null;
            c.AttachedRigidbody = null;
            c.World = null;
        }
        foreach (var b in _bodies)
        {
            b.Body = null;
            b.World = null;
            b.Colliders.Clear();
        }
        _colliders.Clear();
        _bodies.Clear();
        _contacts.Clear();
        _world.Dispose();
    }

    internal bool LayersCollide(int layer1, int layer2) => (_layerCollisions[layer1 & 31] & (1u << (layer2 & 31))) != 0;

    private static void CheckLayer(int layer)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
    }
}
