using Blackout.Net.Serialization;

namespace Blackout.Net.Prediction;

/// <summary>
/// Client side of <see cref="PoseSender"/>: rebuilds each pose from the one it was written against,
/// hands poses to the objects' prediction components and reconcile records to their methods, and
/// remembers the newest tick to acknowledge.
/// </summary>
internal sealed class PoseReceiver
{
    private readonly Dictionary<int, History> _history = [];
    private readonly List<(int Id, Pose Pose)> _decoded = [];
    private uint _newest;
    private uint _acknowledged;

    /// <summary>Poses and reconcile records read so far, for measuring what the traffic carries.</summary>
    public (long Poses, long Records) Read { get; private set; }

    /// <summary>The newest complete tick not yet acknowledged, if any.</summary>
    public bool TakeAcknowledgement(out uint tick)
    {
        tick = _newest;
        if (_newest <= _acknowledged) return false;
        _acknowledged = _newest;
        return true;
    }

    public void Forget(int objectId) => _history.Remove(objectId);

    public void Clear()
    {
        _history.Clear();
        _newest = 0;
        _acknowledged = 0;
    }

    /// <summary>Reads a whole message; every pose is read before any is applied.</summary>
    public void Receive(ref NetReader reader, IReadOnlyDictionary<int, NetworkObject> objects)
    {
        var tick = reader.ReadUInt32();
        var count = reader.ReadInt32();
        if (count < 0 || count > reader.Remaining) throw new NetReadException($"Invalid pose count {count}.");
        _decoded.Clear();
        var complete = true;
        for (var i = 0; i < count; i++)
        {
            var id = reader.ReadInt32();
            var flags = reader.ReadByte();
            var age = (uint)(flags >> 4);
            Pose baseline = default;
            var known = age == 0 || TryFind(id, tick - age, out baseline);
            var x = (flags & 1) != 0 ? reader.ReadInt32() : 0;
            var y = (flags & 2) != 0 ? reader.ReadInt32() : 0;
            var z = (flags & 4) != 0 ? reader.ReadInt32() : 0;
            var rotation = (flags & 8) != 0 ? reader.ReadUInt32Fixed() : baseline.Rotation;
            if (age == 0 && (flags & 0b1111) != 0b1111) throw new NetReadException("An absolute pose lacks an axis.");
            if (!known)
            {
                // Written against a pose this client does not hold: leave the tick unacknowledged so the server starts afresh.
                complete = false;
                continue;
            }
            _decoded.Add((id, new Pose(baseline.X + x, baseline.Y + y, baseline.Z + z, rotation)));
        }
        var records = 0;
        foreach (var (id, pose) in _decoded)
        {
            Remember(id, tick, pose);
            if (objects.TryGetValue(id, out var obj) && obj.PredictedObject is { } predicted)
                predicted.ReceivePose(tick, pose.Position, pose.Orientation);
        }
        while (reader.Remaining > 0)
        {
            var id = reader.ReadInt32();
            var (component, method) = PoseSender.ReadCompact(ref reader);
            var recordTick = unchecked(tick + (uint)reader.ReadInt32());
            // A record's length is its type's: with the object gone (a despawn on the other channel) the rest cannot be read.
            if (!objects.TryGetValue(id, out var obj)) break;
            if (component >= obj.Behaviours.Count) throw new NetReadException($"Object {id} has no networked component {component}.");
            var behaviour = obj.Behaviours[component];
            if (method >= behaviour.PredictionMethods.Count || behaviour.PredictionMethods[method].IsReplicate)
                throw new NetReadException($"No reconcile method {method} on {behaviour}.");
            behaviour.PredictionMethods[method].ReceiveRecord(ref reader, recordTick, tick, apply: behaviour.IsOwner);
            records++;
        }
        Read = (Read.Poses + _decoded.Count, Read.Records + records);
        if (complete && tick > _newest) _newest = tick;
    }

    private bool TryFind(int id, uint tick, out Pose pose)
    {
        pose = default;
        if (!_history.TryGetValue(id, out var history)) return false;
        foreach (var (t, p) in history.Ring)
        {
            if (t != tick) continue;
            pose = p;
            return true;
        }
        return false;
    }

    private void Remember(int id, uint tick, Pose pose)
    {
        if (!_history.TryGetValue(id, out var history)) _history[id] = history = new History();
        history.Ring[history.Next] = (tick, pose);
        history.Next = (history.Next + 1) % history.Ring.Length;
    }

    // The last poses of one object, as many as the sender may write against.
    private sealed class History
    {
        public readonly (uint Tick, Pose Pose)[] Ring = new (uint, Pose)[PoseSender.MaximumAge + 1];
        public int Next;
    }
}
