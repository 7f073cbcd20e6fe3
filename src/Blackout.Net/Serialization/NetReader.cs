using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Blackout.Net.Serialization;

/// <summary>
/// Reads the framework's wire forms from one message. Every read is bounds-checked: a read past the
/// end, or a malformed value, throws <see cref="NetReadException"/> and never touches bytes beyond
/// the message.
/// </summary>
public ref struct NetReader
{
    private readonly ReadOnlySpan<byte> _data;
    private readonly INetReferenceResolver? _resolver;
    private int _position;

    /// <summary>A reader over <paramref name="data"/> with no object or connection lookup (references read as none).</summary>
    public NetReader(ReadOnlySpan<byte> data) : this(data, null) { }

    internal NetReader(ReadOnlySpan<byte> data, INetReferenceResolver? resolver)
    {
        _data = data;
        _resolver = resolver;
        _position = 0;
    }

    /// <summary>Bytes read so far.</summary>
    public readonly int Position => _position;

    /// <summary>Bytes left.</summary>
    public readonly int Remaining => _data.Length - _position;

    /// <summary>One raw byte.</summary>
    public byte ReadByte()
    {
        if (_position >= _data.Length) throw Short(1);
        return _data[_position++];
    }

    /// <summary>Raw bytes; the span points into the message.</summary>
    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if (count < 0 || count > Remaining) throw Short(count);
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    /// <summary>A boolean: true only when the byte is exactly 1.</summary>
    public bool ReadBoolean() => ReadByte() == 1;

    /// <summary>An unsigned varint of at most 10 bytes.</summary>
    public ulong ReadUInt64()
    {
        ulong result = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            var b = ReadByte();
            if (shift == 63 && b > 1) throw new NetReadException("Varint overflows 64 bits.");
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        throw new NetReadException("Varint longer than 10 bytes.");
    }

    /// <summary>An unsigned varint that must fit 32 bits.</summary>
    public uint ReadUInt32()
    {
        var v = ReadUInt64();
        if (v > uint.MaxValue) throw new NetReadException("Varint does not fit 32 bits.");
        return (uint)v;
    }

    /// <summary>The packed signed integer (zig-zag varint).</summary>
    public long ReadInt64()
    {
        var z = ReadUInt64();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>The packed signed integer that must fit 32 bits.</summary>
    public int ReadInt32()
    {
        var v = ReadInt64();
        if (v is < int.MinValue or > int.MaxValue) throw new NetReadException("Packed integer does not fit 32 bits.");
        return (int)v;
    }

    /// <summary>4 bytes, little-endian single.</summary>
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(ReadBytes(4));

    /// <summary>8 bytes, little-endian double.</summary>
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(ReadBytes(8));

    /// <summary>A fixed 4-byte little-endian unsigned integer.</summary>
    public uint ReadUInt32Fixed() => BinaryPrimitives.ReadUInt32LittleEndian(ReadBytes(4));

    /// <summary>A string in the length-prefixed UTF-8 form; null for length -1.</summary>
    public string? ReadString()
    {
        var count = ReadInt32();
        if (count == -1) return null;
        if (count < -1) throw new NetReadException($"Negative string length {count}.");
        var bytes = ReadBytes(count);
        try
        {
            return new UTF8Encoding(false, true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new NetReadException("String is not valid UTF-8.");
        }
    }

    /// <summary>Two floats.</summary>
    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());

    /// <summary>Three floats.</summary>
    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>The 4-byte packed quaternion.</summary>
    public Quaternion ReadQuaternion() => QuaternionPacker.Unpack(ReadUInt32Fixed());

    /// <summary>Four floats.</summary>
    public Quaternion ReadQuaternionFull() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    /// <summary>A network object reference; none when -1 or when this side does not know the object.</summary>
    public NetworkObject? ReadNetworkObject()
    {
        var id = ReadInt32();
        if (id < -1) throw new NetReadException($"Invalid object id {id}.");
        return id == -1 ? null : _resolver?.ResolveObject(id);
    }

    /// <summary>
    /// A networked component reference of type <typeparamref name="T"/>. None when the reference is none or
    /// the object is unknown here; a component of another type ends the message with an error.
    /// </summary>
    public T? ReadNetworkBehaviour<T>() where T : NetworkBehaviour
    {
        var id = ReadInt32();
        if (id == -1) return null;
        if (id < -1) throw new NetReadException($"Invalid object id {id}.");
        var index = ReadByte();
        var obj = _resolver?.ResolveObject(id);
        if (obj is null) return null;
        var behaviours = obj.Behaviours;
        if (index >= behaviours.Count) throw new NetReadException($"Object {id} has no networked component {index}.");
        return behaviours[index] as T ?? throw new NetReadException($"Component {index} of object {id} is a {behaviours[index].GetType().Name}, not a {typeof(T).Name}.");
    }

    /// <summary>A connection reference; none for -1 or an unknown client.</summary>
    public NetworkConnection? ReadConnection()
    {
        var id = ReadInt32();
        if (id < -1) throw new NetReadException($"Invalid client id {id}.");
        return id == -1 ? null : _resolver?.ResolveConnection(id);
    }

    /// <summary>An array with a packed count (-1 for none). A count larger than the bytes left is refused before allocating.</summary>
    public T[]? ReadArray<T>()
    {
        var count = ReadInt32();
        if (count == -1) return null;
        if (count < -1 || count > Remaining) throw new NetReadException($"Invalid array count {count}.");
        var read = NetSerializers.ReaderOf<T>();
        var result = new T[count];
        for (var i = 0; i < count; i++) result[i] = read(ref this);
        return result;
    }

    /// <summary>A value through the per-type table (<see cref="NetSerializers"/>).</summary>
    public T Read<T>() => NetSerializers.ReaderOf<T>()(ref this);

    /// <summary>Fails unless every byte has been read (messages carry nothing after their fields).</summary>
    public readonly void EnsureEnd()
    {
        if (Remaining != 0) throw new NetReadException($"{Remaining} unexpected bytes after the message.");
    }

    private readonly NetReadException Short(int wanted)
        => new($"Message too short: wanted {wanted} bytes at {_position}, {Remaining} left.");
}
