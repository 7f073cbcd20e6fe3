/*
 * Pins the byte layout of the movement and authentication records, and the rules by which movement
 * values are compared. The constructor registers the serializers that Write and Read depend on.
 * Most layout tests compare Write's output with expected bytes built separately, then decode with
 * Read, so a mistake made alike in writing and reading still shows up. The tick is local to a
 * record: it is neither sent nor compared.
 */
using Blackout.Game.Network;
using Blackout.Game.Objects.Player;
using Blackout.Game.Objects.Player.Movement;
using Blackout.Game.Records;
using Blackout.Net.Serialization;
using System.Numerics;

namespace Blackout.Game.Tests.Movement;

public sealed class MovementRecordTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so Register runs repeatedly in one
    /// process and has to tolerate that.
    /// </summary>
    public MovementRecordTests() => RecordSerializers.Register();

    private static byte[] Write<T>(T value)
    {
        using var w = new NetWriter();
        w.Write(value);
        return w.ToArray();
    }

    private static T Read<T>(byte[] bytes)
    {
        var r = new NetReader(bytes);
        var value = r.Read<T>();
        // Leftover bytes fail the test too: in a longer message, a reader that stops early would
        // shift every value after it.
        Assert.Equal(0, r.Remaining);
        return value;
    }

    /// <summary>
    /// BitConverter follows the machine's byte order, so these bytes match the little-endian layout
    /// on a little-endian machine.
    /// </summary>
    private static byte[] Floats(params float[] values) => [.. values.SelectMany(BitConverter.GetBytes)];

    [Fact]
    public void MoveData_is_three_little_endian_floats_without_its_tick()
    {
        // The tick is set to 77 so that the 0 read back proves it was not sent; a record left at
        // tick 0 would prove nothing.
        var md = new MoveData(1f, -2f, 0.5f).WithTick(77);

        var bytes = Write(md);

        Assert.Equal(new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0, 0xC0, 0, 0, 0, 0x3F }, bytes);
        var back = Read<MoveData>(bytes);
        Assert.Equal((1f, -2f, 0.5f, 0u), (back.Horizontal, back.Vertical, back.Rotation, back.GetTick()));
    }

    /// <summary>
    /// Bits are compared because plain equality treats -0 and 0 as the same. Epsilon, the smallest
    /// positive float, would become 0 if tiny values were flushed.
    /// </summary>
    [Fact]
    public void MoveData_keeps_its_floats_bit_for_bit()
    {
        var md = new MoveData(-0f, float.Epsilon, 0.1f);
        var back = Read<MoveData>(Write(md));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(back.Horizontal));
        Assert.Equal(BitConverter.SingleToInt32Bits(float.Epsilon), BitConverter.SingleToInt32Bits(back.Vertical));
        Assert.Equal(BitConverter.SingleToInt32Bits(0.1f), BitConverter.SingleToInt32Bits(back.Rotation));
    }

    [Fact]
    public void ReconcileData_is_40_bytes_with_a_packed_rotation()
    {
        var rotation = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(1.2f, 0.1f, -0.3f));
        var rd = new ReconcileData(new Vector3(1, 2, 3), rotation, new Vector3(4, 5, 6), new Vector3(7, 8, 9));
        rd = rd.WithTick(5);

        var bytes = Write(rd);

        // Three vectors of 12 bytes and a rotation packed into 4 make the 40 bytes. The order is
        // position, rotation, velocity, angular velocity.
        byte[] expected = [.. Floats(1, 2, 3), .. BitConverter.GetBytes(QuaternionPacker.Pack(rotation)), .. Floats(4, 5, 6), .. Floats(7, 8, 9)];
        Assert.Equal(40, bytes.Length);
        Assert.Equal(expected, bytes);
        var back = Read<ReconcileData>(bytes);
        Assert.Equal(new Vector3(1, 2, 3), back.Position);
        Assert.Equal(new Vector3(4, 5, 6), back.Velocity);
        Assert.Equal(new Vector3(7, 8, 9), back.AngularVelocity);
        // Packing loses precision, and a quaternion and its negative describe the same rotation,
        // so the test takes the absolute dot product instead of equality. Above 0.9999 the two
        // differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back.Rotation)) > 0.9999f);
        Assert.Equal(0u, back.GetTick());
    }

    /// <summary>
    /// The count is zigzag encoded: n becomes 2n, and a negative n becomes -2n - 1. Two elements
    /// give 0x04, an empty array 0x00, and null is sent as -1, giving 0x01, so null and empty stay
    /// distinct.
    /// </summary>
    public static TheoryData<MoveData[]?, byte[]> Arrays => new()
    {
        { null, [0x01] },
        { [], [0x00] },
        { [new MoveData(1f, 0f, 0f), new MoveData(0f, 0f, 0.5f)], [0x04, .. Floats(1, 0, 0), .. Floats(0, 0, 0.5f)] },
    };

    [Theory]
    [MemberData(nameof(Arrays))]
    public void A_MoveData_array_is_a_packed_count_then_its_elements(MoveData[]? array, byte[] expected)
    {
        Assert.Equal(expected, Write(array));
        Assert.Equal(array, Read<MoveData[]?>(expected));
    }

    [Fact]
    public void A_reference_to_no_player_is_the_none_form()
    {
        Assert.Equal(new byte[] { 0x01 }, Write<PlayerBehavior?>(null));
        Assert.Null(Read<PlayerBehavior?>([0x01]));
    }

    // Short records, a count below -1 and a count the message cannot hold are errors, never a read past the end.
    [Theory]
    [InlineData(typeof(MoveData), new byte[] { 0, 0, 0x80, 0x3F, 0, 0, 0, 0xC0, 0, 0, 0 })]
    [InlineData(typeof(ReconcileData), new byte[] { 0, 0, 0x80, 0x3F })]
    [InlineData(typeof(MoveData[]), new byte[] { 0x03 })]
    [InlineData(typeof(MoveData[]), new byte[] { 0x04, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(typeof(MoveData[]), new byte[] { 0xFE, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void Malformed_records_are_errors(Type type, byte[] bytes)
    {
        // The rows in turn: 11 of the 12 bytes of a MoveData; 4 of the 40 of a ReconcileData;
        // 0x03, which decodes to a count of -2; a count of 2 with bytes for one element; and a
        // count of 2147483647 with nothing behind it.
        Assert.Throws<NetReadException>(() =>
        {
            var r = new NetReader(bytes);
            if (type == typeof(MoveData)) r.Read<MoveData>();
            else if (type == typeof(ReconcileData)) r.Read<ReconcileData>();
            else r.Read<MoveData[]?>();
        });
    }

    /// <summary>
    /// The comparison with zero is exact: -0 counts as default, 0.0001 does not, and neither does
    /// NaN, which equals nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0u, true)]
    [InlineData(0f, 0f, 0f, 123u, true)]
    [InlineData(0f, 0f, -0f, 9u, true)]
    [InlineData(0f, 0f, 0.0001f, 0u, false)]
    [InlineData(-0.5f, 0f, 0f, 0u, false)]
    [InlineData(float.NaN, 0f, 0f, 0u, false)]
    public void The_default_test_looks_at_the_three_floats_only(float h, float v, float r, uint tick, bool isDefault)
    {
        var md = new MoveData(h, v, r).WithTick(tick);
        Assert.Equal(isDefault, NetComparers.IsDefault(md));
    }

    [Theory]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f, true)]
    [InlineData(0f, 0f, 0f, -0f, -0f, -0f, true)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3.0001f, false)]
    [InlineData(float.NaN, 0f, 0f, float.NaN, 0f, 0f, false)]
    public void MoveData_equality_ignores_the_tick(float h1, float v1, float r1, float h2, float v2, float r2, bool equal)
    {
        // The ticks differ in every row, so each row that expects true also shows that they are
        // ignored.
        var a = new MoveData(h1, v1, r1).WithTick(1);
        var b = new MoveData(h2, v2, r2).WithTick(2);
        Assert.Equal(equal, NetComparers.AreEqual(a, b));
    }

    /// <summary>
    /// This follows the == operator, not float.Equals, which would call two NaN values equal.
    /// </summary>
    [Theory]
    [InlineData(0f, -0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(float.NaN, float.NaN, false)]
    public void Floats_compare_with_plain_equality(float a, float b, bool equal) => Assert.Equal(equal, NetComparers.AreEqual(a, b));

    /// <summary>
    /// The length prefix uses the same zigzag form as array counts: 3 characters give 0x06, and
    /// null gives 0x01, so a missing id does not come back as an empty one.
    /// </summary>
    [Theory]
    [InlineData(null, new byte[] { 0x01 })]
    [InlineData("", new byte[] { 0x00 })]
    [InlineData("abc", new byte[] { 0x06, 0x61, 0x62, 0x63 })]
    public void The_authentication_payload_is_the_user_id_string(string? id, byte[] expected)
    {
        Assert.Equal(expected, Write(new AuthenticationBroadcast(id)));
        Assert.Equal(id, Read<AuthenticationBroadcast>(expected).UserID);
    }

    [Theory]
    [InlineData(new byte[] { 0x01 }, true)]
    [InlineData(new byte[] { 0x00 }, false)]
    [InlineData(new byte[] { 0x02 }, false)]
    public void The_response_payload_is_one_byte_true_only_for_1(byte[] bytes, bool passed)
    {
        Assert.Equal(passed, Read<ResponseBroadcast>(bytes).Passed);
        // Writing yields only 0 or 1, so a payload of 0x02 reads as false and is written back as
        // 0x00.
        Assert.Equal(new byte[] { passed ? (byte)1 : (byte)0 }, Write(new ResponseBroadcast(passed)));
    }
}
