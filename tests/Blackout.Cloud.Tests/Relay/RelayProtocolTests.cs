using Blackout.Relay.Client;
using Blackout.Relay.Protocol;

namespace Blackout.Cloud.Tests.Relay;

/// <summary>
/// Known answers for the relay's connect proof and key id. Client and relay compile the same code, so a change
/// to it would pass every round trip and still lock out every peer of another build; these bytes were computed
/// apart from that code.
/// </summary>
public sealed class RelayProtocolTests
{
    private static readonly byte[] Secret = [.. Enumerable.Range(0x00, 32).Select(i => (byte)i)];
    private static readonly byte[] AllocationId = [.. Enumerable.Range(0x10, 16).Select(i => (byte)i)];
    private static readonly byte[] Cookie = [.. Enumerable.Range(0xA0, 24).Select(i => (byte)i)];

    [Theory]
    [InlineData(RelayProtocol.RoleHost, "811014b092ce0b0b527854dc876b239994793bb84f9f19e08042eafd80251b5f")]
    [InlineData(RelayProtocol.RoleMember, "82a4a5398515db52764007ec03fb87986a85a0e536c239bb110226d64a392a98")]
    public void ConnectProofHasKnownBytes(byte role, string proof) =>
        Assert.Equal(proof, Convert.ToHexStringLower(RelayProtocol.Proof(Secret, role, AllocationId, Cookie)));

    [Fact]
    public void KeyIdHasKnownBytes() =>
        Assert.Equal("6b5863fc1f22474d4beabc4d5a676fe7", Convert.ToHexStringLower(RelayProtocol.KeyId(Secret)));
}
