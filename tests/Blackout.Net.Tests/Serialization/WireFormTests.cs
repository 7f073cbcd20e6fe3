/*
 * Pins the exact bytes of the basic types, so a change of encoding that still reads back its own
 * output is caught. Most tests encode a value through the Bytes helper, compare the result with
 * literal bytes or a length, and decode it again with NetReader. The last two feed malformed input
 * and expect NetReadException.
 */
using System.Numerics;
using Blackout.Net.Serialization;

namespace Blackout.Net.Tests.Serialization;

public sealed class WireFormTests
{
    /// <summary>
    /// ToArray runs before the writer is disposed, so the result does not depend on a buffer that
    /// may be reused.
    /// </summary>
    private static byte[] Bytes(Action<NetWriter> write)
    {
        using var w = NetWriter.Get();
        write(w);
        return w.ToArray();
    }

    /// <summary>
    /// The count is in bytes, not characters: "abc" is 3, doubled by zigzag to 0x06, and "ё" is one
    /// character but 2 bytes, so 0x04. Null is count -1, or 0x01, which keeps it distinct from the
    /// empty string at 0x00.
    /// </summary>
    [Theory]
    [InlineData(null, new byte[] { 0x01 })]
    [InlineData("", new byte[] { 0x00 })]
    [InlineData("abc", new byte[] { 0x06, 0x61, 0x62, 0x63 })]
    [InlineData("ё", new byte[] { 0x04, 0xD1, 0x91 })]
    public void Strings_are_a_zigzag_byte_count_then_utf8(string? text, byte[] expected)
    {
        var bytes = Bytes(w => w.WriteString(text));
        Assert.Equal(expected, bytes);
        var r = new NetReader(bytes);
        Assert.Equal(text, r.ReadString());
        Assert.Equal(0, r.Remaining);
    }

    /// <summary>
    /// Zigzag maps n to 2n, and negative n to -2n - 1. So -64 becomes 127 and fits one byte, while
    /// 64 becomes 128 and needs two. long.MinValue becomes all 64 bits set, the longest form at ten
    /// bytes.
    /// </summary>
    [Theory]
    [InlineData(0L, new byte[] { 0x00 })]
    [InlineData(-1L, new byte[] { 0x01 })]
    [InlineData(1L, new byte[] { 0x02 })]
    [InlineData(-64L, new byte[] { 0x7F })]
    [InlineData(64L, new byte[] { 0x80, 0x01 })]
    [InlineData(long.MinValue, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 })]
    public void Packed_integers_are_zigzag_varints(long value, byte[] expected)
    {
        Assert.Equal(expected, Bytes(w => w.WriteInt64(value)));
        var r = new NetReader(expected);
        Assert.Equal(value, r.ReadInt64());
    }

    /// <summary>
    /// The reader compares with 1 and does not test for nonzero, so 0x02 and 0xFF are false.
    /// </summary>
    [Theory]
    [InlineData(0x01, true)]
    [InlineData(0x00, false)]
    [InlineData(0x02, false)]
    [InlineData(0xFF, false)]
    public void A_boolean_is_true_only_for_one(byte b, bool expected)
    {
        var r = new NetReader(new[] { b });
        Assert.Equal(expected, r.ReadBoolean());
    }

    [Fact]
    public void Floats_are_four_little_endian_bytes_and_arrays_carry_a_packed_count()
    {
        // 1f has the bits 0x3F800000, sent lowest byte first.
        Assert.Equal(new byte[] { 0x00, 0x00, 0x80, 0x3F }, Bytes(w => w.WriteSingle(1f)));
        Assert.Equal(new byte[] { 0x01 }, Bytes(w => w.WriteArray<float>(null)));
        // An empty array must not read back as null, so it has its own count.
        Assert.Equal(new byte[] { 0x00 }, Bytes(w => w.WriteArray<float>([])));
        var two = Bytes(w => w.WriteArray(new[] { 1f, -0f }));
        // One byte for the count of 2 and four for each float.
        Assert.Equal(9, two.Length);
        var r = new NetReader(two);
        var back = r.ReadArray<float>()!;
        // -0f equals 0f in a comparison, so the bits are compared to prove the sign survived.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back[1]));
    }

    /// <summary>
    /// The cases change which component is largest and its sign, and the second makes all four
    /// equal in size.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.5f, -0.5f, 0.5f, -0.5f)]
    [InlineData(0.1f, 0.7f, -0.2f, 0.3f)]
    [InlineData(-0.99f, 0.01f, 0.05f, 0.1f)]
    [InlineData(0f, 0f, -1f, 0f)]
    public void The_packed_quaternion_is_four_bytes_within_its_precision(float x, float y, float z, float w)
    {
        // Some of the rows are not unit length, and the comparison below needs a unit rotation.
        var q = Quaternion.Normalize(new Quaternion(x, y, z, w));
        var bytes = Bytes(wr => wr.WriteQuaternion(q));
        Assert.Equal(4, bytes.Length);
        var r = new NetReader(bytes);
        var back = r.ReadQuaternion();
        // q and -q are the same rotation.
        var sign = Quaternion.Dot(q, back) < 0 ? -1f : 1f;
        // The sign is aligned first, because the packed form may come back as the negated
        // quaternion; after that each component may be off by at most Precision.
        Assert.InRange(MathF.Abs(q.X - sign * back.X), 0f, QuaternionPacker.Precision);
        Assert.InRange(MathF.Abs(q.Y - sign * back.Y), 0f, QuaternionPacker.Precision);
        Assert.InRange(MathF.Abs(q.Z - sign * back.Z), 0f, QuaternionPacker.Precision);
        Assert.InRange(MathF.Abs(q.W - sign * back.W), 0f, QuaternionPacker.Precision);
    }

    /// <summary>
    /// In order: no count at all; a count of 3 with one byte left; a count of -2; a varint that
    /// never ends; and a count of 1 whose byte 0xC3 only begins a two-byte UTF-8 character.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { 0x06, 0x61 })]
    [InlineData(new byte[] { 0x03 })]
    [InlineData(new byte[] { 0x80, 0x80 })]
    [InlineData(new byte[] { 0x02, 0xC3, 0x28 })]
    public void Short_or_malformed_strings_throw_without_reading_past_the_end(byte[] bytes)
    {
        Assert.Throws<NetReadException>(() =>
        {
            var r = new NetReader(bytes);
            r.ReadString();
        });
    }

    [Fact]
    public void An_array_count_larger_than_the_message_is_refused_before_allocating()
    {
        // The message is a count of 2147483647 with no elements after it. At four bytes each that
        // is about 8 GB, beyond the range of int, so a size check done in 32 bits could overflow.
        var bytes = Bytes(w => w.WriteInt32(int.MaxValue));
        // Throws wants this exact type, so running out of memory would fail the test.
        Assert.Throws<NetReadException>(() =>
        {
            var r = new NetReader(bytes);
            r.ReadArray<float>();
        });
    }
}
