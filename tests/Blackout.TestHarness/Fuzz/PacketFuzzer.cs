/*
 * Builds packets for a test to feed to a server's message reader. Aim records the targets, then
 * each Next call frames a few messages, each made by Message and passed through Mutate. Every
 * choice draws from one seeded generator, so a run repeats only with the same order of calls,
 * aimed objects, broadcast keys and ticks. An added or removed draw changes everything after it.
 */
using Blackout.Net;
using Blackout.Net.Messaging;
using Blackout.Net.Rpc;
using Blackout.Net.Serialization;

namespace Blackout.TestHarness.Fuzz;

/// <summary>
/// Makes packets a hostile client could send to a match server: each holds one to three messages, some of the
/// framework's own shapes (server calls, replicated input, broadcasts, scene reports) aimed at live objects with
/// extreme values, some random, and a share of them mutated afterwards (bits flipped, cut short, stretched,
/// framed with a wrong length). Deterministic for a seed.
/// </summary>
public sealed class PacketFuzzer(int seed, IReadOnlyList<uint> broadcastKeys, Func<uint> tick)
{
    /// <summary>
    /// Ids of all aimed objects, used by Target when it makes up the rest of an address.
    /// </summary>
    private readonly List<int> _ids = [];
    private readonly List<(int Id, byte Component, int Index)> _inputs = [];
    private readonly List<(int Id, byte Component, int Index)> _calls = [];

    /// <summary>
    /// Besides NaN and the infinities, 1e30 is finite but its square overflows a float, and 1e-38
    /// is subnormal.
    /// </summary>
    private static readonly float[] Floats =
        [float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.MaxValue, float.MinValue, 1e30f, -1e30f, float.Epsilon, -0f, 0f, 1f, -1f, 20f, 1e-38f];

    /// <summary>
    /// Some uses narrow these to int: unchecked, long.MaxValue becomes -1 and long.MinValue becomes
    /// 0.
    /// </summary>
    private static readonly long[] Integers = [0, 1, -1, 2, 17, 18, 255, 256, int.MaxValue, int.MinValue, long.MaxValue, long.MinValue, 1 << 20];

    private readonly System.Random _random = new(seed);

    /// <summary>The wire key of a broadcast type, for <c>broadcastKeys</c>.</summary>
    public static uint KeyOf<T>() => BroadcastKey<T>.Value;

    /// <summary>Takes aim at these objects: their server calls, and the replicated input of those this client owns.</summary>
    public void Aim(IEnumerable<NetworkObject> objects)
    {
        // Each call replaces the previous aim. The lists are a snapshot, so call it again when
        // objects spawn, despawn or change owner.
        _ids.Clear();
        _inputs.Clear();
        _calls.Clear();
        foreach (var obj in objects)
        {
            _ids.Add(obj.ObjectId);
            for (var b = 0; b < obj.Behaviours.Count; b++)
            {
                var behaviour = obj.Behaviours[b];
                // The index counts all prediction methods, not just the replicated ones, so it
                // stays the method's position in the behaviour's own list.
                for (var i = 0; i < behaviour.PredictionMethods.Count; i++)
                    if (behaviour.PredictionMethods[i].IsReplicate && obj.IsOwner) _inputs.Add((obj.ObjectId, (byte)b, i));
                for (var i = 0; i < behaviour.RemoteCalls.Count; i++)
                    if (behaviour.RemoteCalls[i] is ServerRpcBase) _calls.Add((obj.ObjectId, (byte)b, i));
            }
        }
    }

    /// <summary>Messages made so far.</summary>
    public long Messages { get; private set; }

    public (byte[] Packet, Channel Channel) Next()
    {
        using var packet = new NetWriter(512);
        var messages = _random.Next(1, 4);
        Messages += messages;
        for (var i = 0; i < messages; i++)
        {
            var message = Mutate(Message());
            // Now and then the framing lies about the length.
            var length = _random.Next(40) == 0 ? (uint)_random.Next(0, message.Length * 2 + 2) : (uint)message.Length;
            // The length is taken after mutation, so damaged content usually still sits in a
            // correct frame and reaches the message parser. One time in 40 it is random: a 10-byte
            // message then claims 0 to 21 bytes.
            packet.WriteUInt32(length);
            packet.WriteBytes(message);
        }
        return (packet.ToArray(), _random.Next(3) == 0 ? Channel.Reliable : Channel.Unreliable);
    }

    /// <summary>
    /// Of ten equal draws, three give replicated input, three server calls, and one each a
    /// broadcast, a scene report, a random type byte and pure noise.
    /// </summary>
    private byte[] Message()
    {
        using var w = new NetWriter(128);
        switch (_random.Next(10))
        {
            case 0:
            case 1:
            case 2:
                w.WriteByte((byte)MessageType.Replicate);
                Target(w, _inputs);
                // One time in eight the count is extreme. The loop is clamped, so a count of
                // int.MaxValue is followed by only 20 records and -1 by none.
                var count = _random.Next(8) == 0 ? (int)Pick(Integers) : _random.Next(0, 4);
                w.WriteInt32(count);
                for (var i = 0; i < Math.Clamp(count, 0, 20); i++)
                {
                    // Ticks run from 3 behind to 29 ahead. The cast relies on unsigned wraparound:
                    // at tick 100, -3 gives 97, while at tick 1 it gives a value near
                    // uint.MaxValue.
                    w.WriteUInt32(tick() + (uint)_random.Next(-3, 30));
                    // Mostly a record of the right size (three floats), so the values reach the game.
                    if (_random.Next(4) != 0) Floats3(w);
                    else Payload(w, _random.Next(1, 5));
                }
                break;
            case 3:
            case 4:
            case 5:
                w.WriteByte((byte)MessageType.Rpc);
                Target(w, _calls);
                Payload(w, _random.Next(0, 6));
                break;
            case 6:
                w.WriteByte((byte)MessageType.Broadcast);
                // Three in four use a known key, so the payload gets past the key lookup; with no
                // keys given, the key is always random.
                w.WriteUInt32Fixed(broadcastKeys.Count > 0 && _random.Next(4) != 0 ? broadcastKeys[_random.Next(broadcastKeys.Count)] : (uint)_random.Next());
                Payload(w, _random.Next(0, 4));
                break;
            case 7:
                w.WriteByte((byte)MessageType.SceneLoaded);
                w.WriteString(_random.Next(3) switch { 0 => "Lair", 1 => "DeathRoom", _ => RandomText() });
                break;
            case 8:
                w.WriteByte((byte)_random.Next(256));
                Payload(w, _random.Next(0, 6));
                break;
            default:
                w.WriteBytes(RandomBytes(_random.Next(0, 64)));
                break;
        }
        return w.ToArray();
    }

    /// <summary>
    /// Seven in eight take a recorded triple whole, because its parts only fit together. Otherwise,
    /// or when nothing suitable was aimed at, each part is drawn separately, so a live id may come
    /// with a component or method it lacks.
    /// </summary>
    private void Target(NetWriter w, List<(int Id, byte Component, int Index)> aimed)
    {
        if (aimed.Count > 0 && _random.Next(8) != 0)
        {
            var (id, component, index) = aimed[_random.Next(aimed.Count)];
            w.WriteInt32(id);
            w.WriteByte(component);
            w.WriteInt32(index);
            return;
        }
        w.WriteInt32(_ids.Count > 0 && _random.Next(4) != 0 ? _ids[_random.Next(_ids.Count)] : (int)Pick(Integers));
        w.WriteByte((byte)(_random.Next(6) == 0 ? _random.Next(256) : _random.Next(8)));
        w.WriteInt32(_random.Next(6) == 0 ? (int)Pick(Integers) : _random.Next(12));
    }

    private void Floats3(NetWriter w)
    {
        // Each float has a one in three chance of being extreme; the others lie from -1 up to but
        // not including 1.
        for (var i = 0; i < 3; i++) w.WriteSingle(_random.Next(3) == 0 ? Pick(Floats) : (float)(_random.NextDouble() * 2 - 1));
    }

    /// <summary>
    /// Fields carry no type tag or count, so a reader expecting other types will misread them.
    /// </summary>
    private void Payload(NetWriter w, int fields)
    {
        for (var i = 0; i < fields; i++)
        {
            switch (_random.Next(7))
            {
                case 0: Floats3(w); break;
                case 1: w.WriteSingle(Pick(Floats)); break;
                case 2: w.WriteInt64(Pick(Integers)); break;
                case 3: w.WriteBoolean(_random.Next(2) == 0); break;
                case 4: w.WriteString(_random.Next(5) == 0 ? null : RandomText()); break;
                case 5: w.WriteByte((byte)_random.Next(256)); break;
                default: w.WriteBytes(RandomBytes(_random.Next(0, 16))); break;
            }
        }
    }

    /// <summary>
    /// Two in three messages return unchanged. The others get one to three edits, ending early if a
    /// cut at position 0 leaves nothing to index.
    /// </summary>
    private byte[] Mutate(byte[] message)
    {
        if (message.Length == 0 || _random.Next(3) != 0) return message;
        var copy = message.ToList();
        for (var n = _random.Next(1, 4); n > 0 && copy.Count > 0; n--)
        {
            var at = _random.Next(copy.Count);
            switch (_random.Next(4))
            {
                case 0: copy[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: copy.RemoveRange(at, copy.Count - at); break;
                case 2: copy.Insert(at, (byte)_random.Next(256)); break;
                default: copy.AddRange(RandomBytes(_random.Next(1, 32))); break;
            }
        }
        return [.. copy];
    }

    /// <summary>
    /// About one character in ten is a surrogate, usually unpaired and so not valid UTF-16, which
    /// tests the string encoding.
    /// </summary>
    private string RandomText()
    {
        var chars = new char[_random.Next(0, 24)];
        for (var i = 0; i < chars.Length; i++)
            chars[i] = _random.Next(10) == 0 ? (char)_random.Next(0xD800, 0xE000) : (char)_random.Next(0x20, 0x500);
        return new string(chars);
    }

    private byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        _random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The array must not be empty, or the index is out of range.
    /// </summary>
    private T Pick<T>(T[] values) => values[_random.Next(values.Length)];
}
