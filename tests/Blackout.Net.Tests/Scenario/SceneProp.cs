/*
 * Records, when its client side starts, the scene position, object id and current Repaired value,
 * so a test can check identity and synchronized state in one line.
 */
using Blackout.Net.Sync;

namespace Blackout.Net.Tests.Scenario;

/// <summary>A network object placed in a scene.</summary>
public sealed class SceneProp : NetworkBehaviour
{
    public readonly SyncVar<bool> Repaired = new();

    protected override void RegisterNetworked(NetworkRegistry r) => r.SyncVar(Repaired);

    public override void OnStartClient() => Recorder.Add($"prop {GameObject.Name} {NetworkObject.SceneName}#{NetworkObject.SceneOrder} id={ObjectId} repaired={Repaired.Value}");
}
