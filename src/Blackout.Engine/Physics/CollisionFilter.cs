using Jitter2.Collision;

namespace Blackout.Engine.Physics;

/// <summary>Keeps triggers and layer pairs that ignore each other out of the contact solver.</summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Owner.IsTrigger || b.Owner.IsTrigger) return false;
        return world.LayersCollide(a.Owner.GameObject.Layer, b.Owner.GameObject.Layer);
    }
}
