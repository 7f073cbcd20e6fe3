using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Blackout.Net.Serialization;

/// <summary>
/// Appends the framework's wire forms to a growable buffer rented from the shared array pool.
/// Take one with <see cref="Get"/> and give it back with <see cref="Dispose"/>; it is not thread-safe.
/// </summary>
public sealed class NetWriter : IDisposable
{
    [ThreadStatic] private static Stack<NetWriter>? _pool;

    private byte[] _buffer;

    /// <summary>Creates a writer with its own rented buffer (prefer <see cref="Get"/>).</summary>
    public NetWriter(int capacity = 256) => _buffer = ArrayPool<byte>.Shared.Rent(capacity);

    /// <summary>Bytes written so far.</summary>
    public int Length { get; private set; }

    /// <summary>The bytes written so far; valid until the next write or reset.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    /// <summary>A writer from this thread's pool, emptied.</summary>
    public static NetWriter Get()
    {
        var pool = _pool ??= new Stack<NetWriter>();
        var writer = pool.Count > 0 ? pool.Pop() : new NetWriter();
        writer.Length = 0;
        return writer;
    }

    /// <summary>Forgets what was written; the buffer is kept.</summary>
    public void Reset() => Length = 0;

    /// <summary>Returns the writer to this thread's pool.</summary>
    public void Dispose()
    {
        Length = 0;
        var pool = _pool ??= new Stack<NetWriter>();
        if (pool.Count < 32) pool.Push(this);
    }

    /// <summary>A copy of what was written.</summary>
    public byte[] ToArray() => Written.ToArray();

    /// <summary>Space for <paramref name="count"/> more bytes, advanced past.</summary>
    public Span<byte> Reserve(int count)
    {
        Ensure(count);
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    /// <summary>Overwrites bytes already written (used for length fields written after their content).</summary>
    internal Span<byte> At(int offset, int count) => _buffer.AsSpan(offset, count);

    /// <summary>One raw byte.</summary>
    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[Length++] = value;
    }

    /// <summary>Raw bytes with no length.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    /// <summary>A boolean: one byte, 1 for true and 0 for false.</summary>
    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    /// <summary>An unsigned varint: 7 bits a byte, least significant group first, 0x80 on every byte but the last.</summary>
    public void WriteUInt64(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            _buffer[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[Length++] = (byte)value;
    }

    /// <summary>An unsigned 32-bit varint.</summary>
    public void WriteUInt32(uint value) => WriteUInt64(value);

    /// <summary>The packed signed integer: zig-zag on 64 bits, then an unsigned varint.</summary>
    public void WriteInt64(long value) => WriteUInt64((ulong)((value << 1) ^ (value >> 63)));

    /// <summary>The packed signed integer of a 32-bit value.</summary>
    public void WriteInt32(int value) => WriteInt64(value);

    /// <summary>4 bytes, IEEE-754 single, little-endian.</summary>
    public void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);

    /// <summary>8 bytes, IEEE-754 double, little-endian.</summary>
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>A 4-byte little-endian unsigned integer (fixed width).</summary>
    public void WriteUInt32Fixed(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);

    /// <summary>
    /// A string: its UTF-8 byte count L as a packed signed integer (-1 for none, 0 for empty), then the bytes.
    /// </summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteInt32(-1);
            return;
        }
        var count = Encoding.UTF8.GetByteCount(value);
        WriteInt32(count);
        Encoding.UTF8.GetBytes(value, Reserve(count));
    }

    /// <summary>Two floats: x, y.</summary>
    public void WriteVector2(Vector2 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
    }

    /// <summary>Three floats: x, y, z.</summary>
    public void WriteVector3(Vector3 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
    }

    /// <summary>The 4-byte smallest-three packed quaternion (<see cref="QuaternionPacker"/>).</summary>
    public void WriteQuaternion(Quaternion value) => WriteUInt32Fixed(QuaternionPacker.Pack(value));

    /// <summary>Four floats: x, y, z, w.</summary>
    public void WriteQuaternionFull(Quaternion value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
        WriteSingle(value.Z);
        WriteSingle(value.W);
    }

    /// <summary>A network object: its object id as a packed integer, -1 for none (or one not spawned).</summary>
    public void WriteNetworkObject(NetworkObject? value)
        => WriteInt32(value.IsAlive() && value.ObjectId >= 0 ? value.ObjectId : -1);

    /// <summary>
    /// A networked component: its object's id as a packed integer (-1 for none, and then nothing more),
    /// then the component's index on the object as one byte.
    /// </summary>
    public void WriteNetworkBehaviour(NetworkBehaviour? value)
    {
        var obj = value.IsAlive() ? value.NetworkObjectOrNull : null;
        if (obj is null || obj.ObjectId < 0 || value!.ComponentIndex < 0)
        {
            WriteInt32(-1);
            return;
        }
        WriteInt32(obj.ObjectId);
        WriteByte((byte)value.ComponentIndex);
    }

    /// <summary>A connection: its client id as a packed integer, -1 for none.</summary>
    public void WriteConnection(NetworkConnection? value) => WriteInt32(value?.ClientId ?? -1);

    /// <summary>An array: its count as a packed integer (-1 for none), then each element.</summary>
    public void WriteArray<T>(T[]? values)
    {
        if (values is null)
        {
            WriteInt32(-1);
            return;
        }
        WriteInt32(values.Length);
        var write = NetSerializers.WriterOf<T>();
        foreach (var v in values) write(this, v);
    }

    /// <summary>A value through the per-type table (<see cref="NetSerializers"/>).</summary>
    public void Write<T>(T value) => NetSerializers.WriterOf<T>()(this, value);

    private void Ensure(int count)
    {
        if (Length + count <= _buffer.Length) return;
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, Length + count));
        _buffer.AsSpan(0, Length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = bigger;
    }
}
