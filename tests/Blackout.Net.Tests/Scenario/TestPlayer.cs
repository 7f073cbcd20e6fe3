/*
 * Declares synchronized variables, a dictionary and calls in each direction, and turns each
 * arrival into a Recorder line. The fields must be registered in RegisterNetworked, where each is
 * paired with the handler that runs for it. Lifecycle overrides record starts and stops in the
 * same way, so a test can follow the order of events on each peer.
 */
using Blackout.Net.Rpc;
using Blackout.Net.Sync;

namespace Blackout.Net.Tests.Scenario;

/// <summary>A player-like component with every kind of networked declaration.</summary>
public sealed class TestPlayer : NetworkBehaviour
{
    public readonly SyncVar<int> Health = new(100);
    /// <summary>
    /// Starts as null, to exercise a synchronized string with no value; the handler prints null as
    /// "none".
    /// </summary>
    public readonly SyncVar<string?> Title = new(null);
    public readonly SyncDictionary<int, string> Tags = new();
    public readonly ServerRpc<int> Damage = new();
    /// <summary>
    /// Accepts callers that do not own the object, while Damage keeps the default ownership
    /// setting.
    /// </summary>
    public readonly ServerRpc<string> Shout = new(requireOwnership: false);
    /// <summary>
    /// CreateModel, SetColor and Point buffer their last call; Ping does not, which gives tests an
    /// unbuffered call to compare with.
    /// </summary>
    public readonly ObserversRpc<string> CreateModel = new(bufferLast: true);
    public readonly ObserversRpc<int, float> SetColor = new(bufferLast: true);
    public readonly ObserversRpc Ping = new();
    public readonly TargetRpc<int> Finish = new();
    /// <summary>
    /// Carries an object reference that may be null, recorded as "none".
    /// </summary>
    public readonly ObserversRpc<NetworkObject?> Point = new(bufferLast: true);

    protected override void RegisterNetworked(NetworkRegistry r)
    {
        // The asServer flag ends the line as "server" or "client", which keeps the two sides of a
        // host apart.
        r.SyncVar(Health, (prev, next, asServer) => Recorder.Add($"health {prev}->{next} {(asServer ? "server" : "client")}"));
        r.SyncVar(Title, (prev, next, asServer) => Recorder.Add($"title {prev ?? "none"}->{next ?? "none"} {(asServer ? "server" : "client")}"));
        r.SyncDictionary(Tags, (op, key, value, asServer) => Recorder.Add($"tag {op} {key}={value} {(asServer ? "server" : "client")}"));
        // The line is recorded before Health changes. Damage of 30 on a new player takes Health
        // from 100 to 70 and so also triggers the health variable's change.
        r.Rpc(Damage, (amount, caller) => { Recorder.Add($"damage {amount} from {caller.ClientId}"); Health.Value -= amount; });
        r.Rpc(Shout, (text, caller) => Recorder.Add($"shout {text} from {caller.ClientId}"));
        r.Rpc(CreateModel, model => Recorder.Add($"model {ObjectId} {model}"));
        r.Rpc(SetColor, (index, shade) => Recorder.Add($"color {ObjectId} {index} {shade}"));
        r.Rpc(Ping, () => Recorder.Add($"ping {ObjectId}"));
        r.Rpc(Finish, reward => Recorder.Add($"finish {reward}"));
        r.Rpc(Point, target => Recorder.Add($"point {ObjectId}->{(target is null ? "none" : target.ObjectId)}"));
    }

    /// <summary>A server-only operation.</summary>
    public void Kill()
    {
        // When RequireServer returns false the method leaves Health unchanged.
        if (!RequireServer()) return;
        Health.Value = 0;
    }

    public override void OnStartServer() => Recorder.Add($"start server {ObjectId}");

    /// <summary>
    /// A missing owner is recorded as -1, the value Spawn takes for none.
    /// </summary>
    public override void OnStartClient() => Recorder.Add($"start client {ObjectId} owner={Owner?.ClientId ?? -1} mine={IsOwner}");

    public override void OnStopClient() => Recorder.Add($"stop client {ObjectId}");
}
