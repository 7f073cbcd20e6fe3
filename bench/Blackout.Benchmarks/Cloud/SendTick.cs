using System.Reflection;
using LiteNetLib;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// LiteNetLib sends what was queued on its logic thread's tick (<see cref="LiteNetManager.UpdateTime"/>),
/// so every hop of a round trip waits for the next tick of the sender. Neither the relay client nor the
/// relay exposes its manager; the benchmark reaches in to set the same tick on every manager in the path.
/// </summary>
internal static class SendTick
{
    public static void Set(object owner, int milliseconds) => ManagerOf(owner).UpdateTime = milliseconds;

    private static NetManager ManagerOf(object owner)
    {
        var field = owner.GetType().GetField("_manager", BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new MissingFieldException(owner.GetType().FullName, "_manager");
        return field.GetValue(owner) as NetManager
            ?? throw new InvalidOperationException($"{owner.GetType().Name}._manager is not a NetManager.");
    }
}
