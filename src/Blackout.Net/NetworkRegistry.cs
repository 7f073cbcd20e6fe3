using Blackout.Net.Prediction;
using Blackout.Net.Rpc;
using Blackout.Net.Sync;

namespace Blackout.Net;

/// <summary>
/// What a behaviour declares in <see cref="NetworkBehaviour.RegisterNetworked"/>: its synchronized fields
/// and its remote and prediction methods, each with its handler. The order of the calls is the index on
/// the wire, separately for synchronized state, remote calls and prediction methods, so every peer must
/// register the same things in the same order.
/// </summary>
public sealed class NetworkRegistry
{
    private readonly NetworkBehaviour _behaviour;

    internal NetworkRegistry(NetworkBehaviour behaviour) => _behaviour = behaviour;

    /// <summary>Registers a synchronized variable with an optional change callback.</summary>
    public void SyncVar<T>(SyncVar<T> variable, SyncVarChanged<T>? onChange = null)
    {
        variable.SetCallback(onChange);
        variable.Bind(_behaviour, _behaviour.SyncStates.Count);
        _behaviour.SyncStates.Add(variable);
    }

    /// <summary>Registers a synchronized dictionary with an optional change callback.</summary>
    public void SyncDictionary<TKey, TValue>(SyncDictionary<TKey, TValue> dictionary, SyncDictionaryChanged<TKey, TValue>? onChange = null) where TKey : notnull
    {
        dictionary.SetCallback(onChange);
        dictionary.Bind(_behaviour, _behaviour.SyncStates.Count);
        _behaviour.SyncStates.Add(dictionary);
    }

    /// <summary>Registers a server call; the handler gets the calling connection.</summary>
    public void Rpc(ServerRpc call, Action<NetworkConnection> handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(ServerRpc, Action{NetworkConnection})"/>
    public void Rpc<T1>(ServerRpc<T1> call, Action<T1, NetworkConnection> handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(ServerRpc, Action{NetworkConnection})"/>
    public void Rpc<T1, T2>(ServerRpc<T1, T2> call, Action<T1, T2, NetworkConnection> handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(ServerRpc, Action{NetworkConnection})"/>
    public void Rpc<T1, T2, T3>(ServerRpc<T1, T2, T3> call, Action<T1, T2, T3, NetworkConnection> handler) => Add(call, handler);

    /// <summary>Registers an observers call.</summary>
    public void Rpc(ObserversRpc call, Action handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(ObserversRpc, Action)"/>
    public void Rpc<T1>(ObserversRpc<T1> call, Action<T1> handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(ObserversRpc, Action)"/>
    public void Rpc<T1, T2>(ObserversRpc<T1, T2> call, Action<T1, T2> handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(ObserversRpc, Action)"/>
    public void Rpc<T1, T2, T3>(ObserversRpc<T1, T2, T3> call, Action<T1, T2, T3> handler) => Add(call, handler);

    /// <summary>Registers a target call.</summary>
    public void Rpc(TargetRpc call, Action handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(TargetRpc, Action)"/>
    public void Rpc<T1>(TargetRpc<T1> call, Action<T1> handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(TargetRpc, Action)"/>
    public void Rpc<T1, T2>(TargetRpc<T1, T2> call, Action<T1, T2> handler) => Add(call, handler);

    /// <inheritdoc cref="Rpc(TargetRpc, Action)"/>
    public void Rpc<T1, T2, T3>(TargetRpc<T1, T2, T3> call, Action<T1, T2, T3> handler) => Add(call, handler);

    /// <summary>Registers a replicated input method.</summary>
    public void Replicate<T>(Replicate<T> method, ReplicateHandler<T> handler) where T : struct, IReplicateData<T> => Add(method, handler);

    /// <summary>Registers a reconcile method.</summary>
    public void Reconcile<T>(Reconcile<T> method, ReconcileHandler<T> handler) where T : struct, IReconcileData<T> => Add(method, handler);

    private void Add(RemoteCall call, Delegate handler)
    {
        call.Bind(_behaviour, _behaviour.RemoteCalls.Count, handler);
        _behaviour.RemoteCalls.Add(call);
    }

    private void Add(PredictionHandle method, Delegate handler)
    {
        method.Bind(_behaviour, _behaviour.PredictionMethods.Count, handler);
        _behaviour.PredictionMethods.Add(method);
    }
}
