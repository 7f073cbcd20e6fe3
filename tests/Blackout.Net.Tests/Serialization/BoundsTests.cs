/*
 * Checks the limits of NetReader and NetWriter: reads beyond the data or with bad lengths must
 * throw NetReadException, reads ending on the last byte must succeed, and growth of the writer
 * must lose nothing. The refusal test picks its read by name from a table, while the other two
 * write values and read them back in the same order.
 */
using Blackout.Net.Serialization;

namespace Blackout.Net.Tests.Serialization;

public sealed class BoundsTests
{
    /// <summary>
    /// Action cannot take a ref parameter, and the reader is passed by ref because reading advances
    /// it.
    /// </summary>
    private delegate void Read(ref NetReader reader);

    /// <summary>
    /// Attribute arguments must be constants, so the test data names a read and this table supplies
    /// the code for it.
    /// </summary>
    private static readonly Dictionary<string, Read> Reads = new()
    {
        ["byte"] = static (ref NetReader r) => r.ReadByte(),
        ["bytes -1"] = static (ref NetReader r) => r.ReadBytes(-1),
        ["bytes 4"] = static (ref NetReader r) => r.ReadBytes(4),
        ["single"] = static (ref NetReader r) => r.ReadSingle(),
        ["double"] = static (ref NetReader r) => r.ReadDouble(),
        ["fixed"] = static (ref NetReader r) => r.ReadUInt32Fixed(),
        ["string"] = static (ref NetReader r) => r.ReadString(),
        ["array"] = static (ref NetReader r) => r.ReadArray<float>(),
        ["object"] = static (ref NetReader r) => r.ReadNetworkObject(),
        ["behaviour"] = static (ref NetReader r) => r.ReadNetworkBehaviour<NetworkBehaviour>(),
        ["connection"] = static (ref NetReader r) => r.ReadConnection(),
        ["uint32"] = static (ref NetReader r) => r.ReadUInt32(),
        ["int32"] = static (ref NetReader r) => r.ReadInt32(),
        ["uint64"] = static (ref NetReader r) => r.ReadUInt64(),
    };

    // Each read asks for more than the message holds, or for a negative length or id; -1 is "none"
    // for the length-prefixed forms, so -2 (zig-zag 0x03) is the first refused value.
    [Theory]
    [InlineData("byte", new byte[] { })]
    [InlineData("bytes -1", new byte[] { 1, 2, 3 })]
    [InlineData("bytes 4", new byte[] { 1, 2, 3 })]
    [InlineData("single", new byte[] { 0, 0, 0x80 })]
    [InlineData("double", new byte[] { 0, 0, 0, 0, 0, 0, 0xF0 })]
    [InlineData("fixed", new byte[] { 1, 2, 3 })]
    [InlineData("string", new byte[] { 0x03 })]
    [InlineData("string", new byte[] { 0x08, 0x61, 0x62, 0x63 })]
    [InlineData("array", new byte[] { 0x03 })]
    [InlineData("array", new byte[] { 0x04, 0, 0, 0x80, 0x3F, 0 })]
    [InlineData("object", new byte[] { 0x03 })]
    [InlineData("behaviour", new byte[] { 0x03, 0 })]
    [InlineData("connection", new byte[] { 0x03 })]
    [InlineData("uint32", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x10 })]
    [InlineData("int32", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x10 })]
    [InlineData("uint64", new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x02 })]
    [InlineData("uint64", new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80, 0x00 })]
    public void Reads_past_the_end_and_negative_lengths_are_refused(string read, byte[] message)
    {
        // Some cases are worth decoding. String 0x08 announces 4 bytes and 3 follow; array 0x04
        // announces 2 floats, 8 bytes, and 5 follow. In the 32-bit varints the fifth byte 0x10
        // sets bit 32, and in the first 64-bit one the tenth byte 0x02 sets bit 64, so neither
        // value fits. The last case runs to an eleventh byte.
        var ex = Record.Exception(() =>
        {
            var r = new NetReader(message);
            Reads[read](ref r);
        });
        // IsType wants exactly this type, so a read that succeeds fails the test, and so does one
        // that ends in an IndexOutOfRangeException.
        Assert.IsType<NetReadException>(ex);
    }

    // The edges that must still read: every byte left, the largest 32-bit values, none as -1.
    [Fact]
    public void Reads_that_end_exactly_at_the_last_byte_succeed()
    {
        ReadOnlySpan<byte> all = [1, 2, 3];
        var r = new NetReader(all);
        Assert.Equal(all, r.ReadBytes(3));
        Assert.Equal(0, r.Remaining);
        // EnsureEnd must accept a fully read message; the check further down shows it refusing an
        // unread one.
        r.EnsureEnd();

        using var w = NetWriter.Get();
        w.WriteUInt32(uint.MaxValue);
        w.WriteInt32(int.MinValue);
        // The three -1 values are read back below as a string, an array and an object, each of
        // which must be null.
        w.WriteInt32(-1);
        w.WriteInt32(-1);
        w.WriteInt32(-1);
        // This extra byte is never read, so that one byte remains at the end.
        w.WriteByte(7);
        var back = new NetReader(w.Written);
        Assert.Equal(uint.MaxValue, back.ReadUInt32());
        Assert.Equal(int.MinValue, back.ReadInt32());
        Assert.Null(back.ReadString());
        Assert.Null(back.ReadArray<float>());
        // No lookup was given to this reader, so none has to be recognised from the id alone.
        Assert.Null(back.ReadNetworkObject());
        // A new reader starts at the first byte, so EnsureEnd finds unread data; the position of
        // back is not touched.
        Assert.Throws<NetReadException>(() => new NetReader(w.Written).EnsureEnd());
        Assert.Equal(1, back.Remaining);
    }

    // Messages outgrow the writer's first buffer in small steps (a varint straddling the edge) and in
    // one large block; every byte written before a growth must survive it, and a reused writer starts empty.
    [Fact]
    public void The_writer_keeps_every_byte_when_it_grows()
    {
        // Multiplying by 31 and keeping the low byte runs through all 256 values before repeating,
        // so a lost or shifted piece shows up in the comparison.
        var block = Enumerable.Range(0, 5000).Select(i => (byte)(i * 31)).ToArray();
        // The block scope disposes this writer before the next Get, which may then hand out the
        // same one.
        using (var w = NetWriter.Get())
        {
            for (var i = 0; i < 300; i++)
            {
                // The products take one byte for 0, five for 1 to 34 and six from 35 on, so buffer
                // edges fall at varying places inside the values.
                w.WriteUInt64((ulong)i * 982451653UL);
                // Multiples of 0.5 in this range are exact floats, so plain equality works on
                // reading back.
                w.WriteSingle(i * 0.5f);
                w.WriteString("item" + i);
            }
            w.WriteBytes(block);
            w.WriteByte(0xAB);

            var r = new NetReader(w.Written);
            for (var i = 0; i < 300; i++)
            {
                Assert.Equal((ulong)i * 982451653UL, r.ReadUInt64());
                Assert.Equal(i * 0.5f, r.ReadSingle());
                Assert.Equal("item" + i, r.ReadString());
            }
            Assert.Equal(block, r.ReadBytes(block.Length).ToArray());
            Assert.Equal(0xAB, r.ReadByte());
            r.EnsureEnd();
        }
        using var again = NetWriter.Get();
        // Nothing from the earlier messages may remain, or it would lead the next message.
        Assert.Equal(0, again.Length);
        // Starting from 4, a single write of 5000 bytes needs far more than one doubling.
        using var fresh = new NetWriter(4);
        fresh.WriteBytes(block);
        Assert.Equal(block, fresh.ToArray());
    }
}
