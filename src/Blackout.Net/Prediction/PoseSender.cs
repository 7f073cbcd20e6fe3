using Blackout.Net.Messaging;
using Blackout.Net.Serialization;

namespace Blackout.Net.Prediction;

/// <summary>
/// Server side, one per remote client: the poses of the objects it observes and its reconcile records as
/// they are at a send, written as one unreliable message. A pose goes as a difference from the newest
/// pose of that object the client has acknowledged; an object whose pose the client has acknowledged
/// and that has not changed since is left out, and so is a record the client has acknowledged that has
/// not changed since (a standing owner whose inputs have all been run).
/// </summary>
/// <remarks>
/// Message: <c>[Poses][tick][pose count]</c>, each pose <c>[object id][flags][age?][x?][y?][z?][rotation?]</c>,
/// then the reconcile records to the end, each <c>[object id][component, method][record tick - tick][record]</c>.
/// Flags: bits 0-2 which axes follow, bit 3 the rotation follows, bits 4-7 the age in ticks of the
/// acknowledged pose the axes are relative to (0: absolute, every axis and the rotation follow).
/// </remarks>
internal sealed class PoseSender
{
    /// <summary>Poses older than this are never a base: the client keeps no more than these.</summary>
    public const int MaximumAge = 15;

    private readonly Dictionary<int, ObjectTrack> _tracks = [];
    private readonly List<(int ObjectId, Pose Pose)> _poses = [];
    private readonly Dictionary<(int ObjectId, int Component, int Method), RecordTrack> _records = [];
    private readonly List<RecordTrack> _pendingRecords = [];
    private readonly NetWriter _record = new(64);
    private readonly NetWriter _scratch = new(64);
    private RecordTrack? _current;
    private uint _acknowledged;

    public bool IsEmpty => _poses.Count == 0 && _pendingRecords.Count == 0;

    public void AddPose(int objectId, Pose pose) => _poses.Add((objectId, pose));

    /// <summary>Starts the object's reconcile record for the next send; the caller writes the record on the writer returned, then calls <see cref="EndReconcile"/>.</summary>
    public NetWriter BeginReconcile(int objectId, int component, int method, uint recordTick)
    {
        var key = (objectId, component, method);
        if (!_records.TryGetValue(key, out var track)) _records[key] = track = new RecordTrack(key);
        if (!track.IsPending) _pendingRecords.Add(track);
        track.IsPending = true;
        track.PendingTick = recordTick;
        _current = track;
        _record.Reset();
        return _record;
    }

    /// <summary>Keeps the record written since <see cref="BeginReconcile"/>, in place of an older one of the same tick's send.</summary>
    public void EndReconcile()
    {
        if (_current is null) return;
        // A standing owner's record repeats every tick: keep the bytes already held rather than copy them again.
        if (_current.Pending is not { } held || !_record.Written.SequenceEqual(held)) _current.Pending = _record.Written.ToArray();
        _current = null;
    }

    /// <summary>Drops what the tick gathered: no send follows it.</summary>
    public void Discard()
    {
        _poses.Clear();
        foreach (var track in _pendingRecords) track.IsPending = false;
        _pendingRecords.Clear();
    }

    /// <summary>The client has every pose of <paramref name="tick"/>.</summary>
    public void Acknowledge(uint tick)
    {
        if (tick <= _acknowledged) return;
        _acknowledged = tick;
        foreach (var track in _tracks.Values) track.Acknowledge(tick);
    }

    /// <summary>The object left the client's view: its next pose goes whole, its next record goes whatever it holds.</summary>
    public void Forget(int objectId)
    {
        _tracks.Remove(objectId);
        foreach (var key in _records.Keys.Where(k => k.ObjectId == objectId).ToArray()) _records.Remove(key);
    }

    public void Clear()
    {
        _tracks.Clear();
        Discard();
        _records.Clear();
        _acknowledged = 0;
    }

    /// <summary>Writes the tick's message and clears the tick's entries; false (and nothing to send) when nothing changed.</summary>
    public bool TryWrite(NetWriter w, uint tick)
    {
        var written = 0;
        foreach (var (id, pose) in _poses)
        {
            if (!_tracks.TryGetValue(id, out var track)) _tracks[id] = track = new ObjectTrack();
            if (track.IsKnown(pose)) continue;
            WritePose(_scratch, id, pose, track.BaseFor(tick));
            track.Sent(tick, pose);
            written++;
        }
        _poses.Clear();
        var reconciles = _scratch.Length;
        foreach (var track in _pendingRecords)
        {
            track.IsPending = false;
            if (track.Pending is not { } record || track.IsKnown(_acknowledged)) continue;
            _scratch.WriteInt32(track.Key.ObjectId);
            WriteCompact(_scratch, track.Key.Component, track.Key.Method);
            // The owner's ticks run near the server's, so the difference is short.
            _scratch.WriteInt32(unchecked((int)(track.PendingTick - tick)));
            _scratch.WriteBytes(record);
            track.Sent(tick);
        }
        _pendingRecords.Clear();
        var any = written > 0 || _scratch.Length > reconciles;
        if (any)
        {
            w.WriteByte((byte)MessageType.Poses);
            w.WriteUInt32(tick);
            w.WriteInt32(written);
            w.WriteBytes(_scratch.Written);
        }
        _scratch.Reset();
        return any;
    }

    private static void WritePose(NetWriter w, int id, Pose pose, (uint Age, Pose Pose)? baseline)
    {
        w.WriteInt32(id);
        if (baseline is not { } b)
        {
            w.WriteByte(0b1111);
            w.WriteInt32(pose.X);
            w.WriteInt32(pose.Y);
            w.WriteInt32(pose.Z);
            w.WriteUInt32Fixed(pose.Rotation);
            return;
        }
        var (dx, dy, dz) = (pose.X - b.Pose.X, pose.Y - b.Pose.Y, pose.Z - b.Pose.Z);
        var flags = (dx != 0 ? 1 : 0) | (dy != 0 ? 2 : 0) | (dz != 0 ? 4 : 0) | (pose.Rotation != b.Pose.Rotation ? 8 : 0) | (int)(b.Age << 4);
        w.WriteByte((byte)flags);
        if (dx != 0) w.WriteInt32(dx);
        if (dy != 0) w.WriteInt32(dy);
        if (dz != 0) w.WriteInt32(dz);
        if (pose.Rotation != b.Pose.Rotation) w.WriteUInt32Fixed(pose.Rotation);
    }

    /// <summary>Component and method index in one byte when both are under 15, else an escape byte and two.</summary>
    internal static void WriteCompact(NetWriter w, int component, int method)
    {
        if (component < 15 && method < 16)
        {
            w.WriteByte((byte)(component << 4 | method));
            return;
        }
        w.WriteByte(0xF0);
        w.WriteByte((byte)component);
        w.WriteByte((byte)method);
    }

    internal static (int Component, int Method) ReadCompact(ref NetReader r)
    {
        var b = r.ReadByte();
        if (b != 0xF0) return (b >> 4, b & 15);
        return (r.ReadByte(), r.ReadByte());
    }

    // One reconcile method of one object: the record waiting for the send, and since which send the same one has gone.
    private sealed class RecordTrack((int ObjectId, int Component, int Method) key)
    {
        private byte[]? _sent;
        private uint _sentTick;
        private uint _sameSince;

        public (int ObjectId, int Component, int Method) Key { get; } = key;
        public bool IsPending { get; set; }
        public uint PendingTick { get; set; }
        public byte[]? Pending { get; set; }

        /// <summary>The client has acknowledged a send of this very record, and it has gone with every send since.</summary>
        public bool IsKnown(uint acknowledged)
            => _sent is { } sent && _sentTick == PendingTick && acknowledged >= _sameSince && sent.AsSpan().SequenceEqual(Pending);

        public void Sent(uint tick)
        {
            if (_sent is null || _sentTick != PendingTick || !_sent.AsSpan().SequenceEqual(Pending)) _sameSince = tick;
            (_sent, _sentTick) = (Pending, PendingTick);
        }
    }

    private sealed class ObjectTrack
    {
        private readonly (uint Tick, Pose Pose)[] _sent = new (uint, Pose)[MaximumAge + 1];
        private int _count;
        private (uint Tick, Pose Pose)? _acknowledged;
        private (uint Tick, Pose Pose)? _last;

        /// <summary>The client holds this pose and nothing different was sent after it.</summary>
        public bool IsKnown(Pose pose) => _last is { } last && _acknowledged is { } a && a.Tick == last.Tick && last.Pose == pose;

        public (uint Age, Pose Pose)? BaseFor(uint tick)
            => _acknowledged is { } a && tick - a.Tick is > 0 and <= MaximumAge ? (tick - a.Tick, a.Pose) : null;

        public void Sent(uint tick, Pose pose)
        {
            _last = (tick, pose);
            if (_count == _sent.Length)
            {
                Array.Copy(_sent, 1, _sent, 0, _count - 1);
                _count--;
            }
            _sent[_count++] = (tick, pose);
        }

        public void Acknowledge(uint tick)
        {
            for (var i = 0; i < _count; i++)
            {
                if (_sent[i].Tick != tick) continue;
                _acknowledged = _sent[i];
                return;
            }
        }
    }
}
