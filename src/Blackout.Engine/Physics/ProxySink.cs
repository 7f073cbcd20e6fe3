using Jitter2.Collision;
using Jitter2.DataStructures;

namespace Blackout.Engine.Physics;

/// <summary>Collects tree query candidates into a reused list, so queries allocate nothing.</summary>
internal struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
{
    public readonly void Add(in IDynamicTreeProxy item) => into.Add(item);
}
