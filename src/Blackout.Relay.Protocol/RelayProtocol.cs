using System.Security.Cryptography;
using System.Text;

namespace Blackout.Relay.Protocol;

/// <summary>
/// The relay's wire protocol (Blackout.Cloud.Server README, "Relay protocol"), shared by the relay client
/// of Blackout.Net and the relay server of Blackout.Cloud.Server.
/// </summary>
public static class RelayProtocol
{
    public const byte Magic0 = (byte)'B';
    public const byte Magic1 = (byte)'R';
    public const byte Version = 1;

    // Unconnected messages.
    public const byte ChallengeRequest = 1;
    public const byte Challenge = 2;

    // Roles in the connect request.
    public const byte RoleHost = 1;
    public const byte RoleMember = 2;

    // Connected frames: the first byte of every message.
    public const byte Welcome = 1;
    public const byte PeerConnected = 2;
    public const byte PeerDisconnected = 3;
    public const byte Data = 4;
    public const byte Kick = 5;

    // Reasons, the one byte of a reject or disconnect.
    public const byte ReasonMalformed = 1;
    public const byte ReasonUnknownAllocation = 2;
    public const byte ReasonBadProof = 3;
    public const byte ReasonStaleChallenge = 4;
    public const byte ReasonHostTaken = 5;
    public const byte ReasonHostAbsent = 6;
    public const byte ReasonFull = 7;
    public const byte ReasonHostLeft = 8;
    public const byte ReasonKicked = 9;
    public const byte ReasonAllocationFreed = 10;
    public const byte ReasonUnavailable = 11;

    public const ushort HostPeerId = 0;
    public const int AllocationIdLength = 16;
    public const int CookieLength = 24;
    public const int ProofLength = 32;
    public const int HeaderLength = 3;
    public const int ChallengeRequestLength = HeaderLength + 1 + AllocationIdLength;
    public const int ChallengeLength = ChallengeRequestLength + CookieLength;
    public const int ConnectLength = ChallengeLength + ProofLength;

    /// <summary>Whether <paramref name="data"/> (at least <see cref="HeaderLength"/> bytes) starts with this protocol's magic and version.</summary>
    public static bool HasHeader(ReadOnlySpan<byte> data) =>
        data[0] == Magic0 && data[1] == Magic1 && data[2] == Version;

    /// <summary>Writes the magic and version into the first <see cref="HeaderLength"/> bytes of <paramref name="data"/>.</summary>
    public static void WriteHeader(Span<byte> data)
    {
        data[0] = Magic0;
        data[1] = Magic1;
        data[2] = Version;
    }

    private static readonly byte[] ProofLabel = Encoding.ASCII.GetBytes("blackout-relay-connect-v1");
    private static readonly byte[] KeyIdLabel = Encoding.ASCII.GetBytes("blackout-relay-keyid-v1");

    /// <summary>HMAC-SHA256 over label, role, allocation id and the relay's challenge cookie; under the host key for the host, the allocation's secret for members.</summary>
    public static byte[] Proof(ReadOnlySpan<byte> secret, byte role, ReadOnlySpan<byte> allocationId, ReadOnlySpan<byte> cookie)
    {
        var message = new byte[ProofLabel.Length + 1 + allocationId.Length + cookie.Length];
        ProofLabel.CopyTo(message, 0);
        message[ProofLabel.Length] = role;
        allocationId.CopyTo(message.AsSpan(ProofLabel.Length + 1));
        cookie.CopyTo(message.AsSpan(ProofLabel.Length + 1 + allocationId.Length));
        return HMACSHA256.HashData(secret, message);
    }

    /// <summary>A public 16-byte identifier of the allocation's key, handed out as the host connection data.</summary>
    public static byte[] KeyId(ReadOnlySpan<byte> secret) => HMACSHA256.HashData(secret, KeyIdLabel)[..16];
}
