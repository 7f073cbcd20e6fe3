using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Blackout.Relay.Client;

/// <summary>
/// "dtls" payload protection: AES-256-GCM under a key derived with HKDF-SHA256 from the allocation's secret
/// (salt: the allocation id). The 12-byte nonce is sender peer id, receiver peer id and a 64-bit counter of
/// that direction; the relay never reuses a peer id within an allocation, so a nonce never repeats under a key.
/// A sealed payload is the counter's low 32 bits (4) + ciphertext + tag (16); the receiver takes the high bits
/// from the newest counter it opened, nearest to it. Opening checks the tag and a 64-frame replay window, so
/// tampered, misaddressed and replayed frames are dropped.
/// </summary>
internal sealed class RelayCrypto : IDisposable
{
    public const int Overhead = CounterLength + TagLength;
    private const int CounterLength = 4;
    private const int TagLength = 16;
    private static readonly byte[] Info = Encoding.ASCII.GetBytes("blackout-relay-dtls-v1");
    private static readonly byte[] Aad = Encoding.ASCII.GetBytes("BR1");

    private readonly AesGcm _aes;
    private readonly Dictionary<ushort, ulong> _sent = [];
    private readonly Dictionary<ushort, (ulong Highest, ulong Mask)> _received = [];

    public RelayCrypto(ReadOnlySpan<byte> secret, Guid allocationId)
    {
        var key = HKDF.DeriveKey(HashAlgorithmName.SHA256, secret.ToArray(), 32, allocationId.ToByteArray(), Info);
        _aes = new AesGcm(key, 16);
    }

    /// <summary>Our own peer id: set from the relay's welcome before anything is sealed or opened.</summary>
    public ushort Self { get; set; }

    public int Seal(ushort to, ReadOnlySpan<byte> plain, Span<byte> output)
    {
        var counter = _sent.GetValueOrDefault(to) + 1;
        _sent[to] = counter;
        Span<byte> nonce = stackalloc byte[12];
        Nonce(nonce, Self, to, counter);
        BinaryPrimitives.WriteUInt32LittleEndian(output, unchecked((uint)counter));
        _aes.Encrypt(nonce, plain, output.Slice(CounterLength, plain.Length), output.Slice(CounterLength + plain.Length, TagLength), Aad);
        return plain.Length + Overhead;
    }

    /// <summary>Decrypts into <paramref name="plain"/> (length of sealed minus <see cref="Overhead"/>); false for a forged, damaged or replayed frame.</summary>
    public bool TryOpen(ushort from, ReadOnlySpan<byte> sealedPayload, Span<byte> plain)
    {
        if (sealedPayload.Length < Overhead)
            return false;
        var (highest, mask) = _received.GetValueOrDefault(from);
        var counter = Reconstruct(highest, BinaryPrimitives.ReadUInt32LittleEndian(sealedPayload));
        if (counter == 0 || (counter <= highest && (highest - counter >= 64 || (mask & (1UL << (int)(highest - counter))) != 0)))
            return false;
        Span<byte> nonce = stackalloc byte[12];
        Nonce(nonce, from, Self, counter);
        var length = sealedPayload.Length - Overhead;
        try
        {
            _aes.Decrypt(nonce, sealedPayload.Slice(CounterLength, length), sealedPayload.Slice(CounterLength + length, TagLength), plain[..length], Aad);
        }
        catch (AuthenticationTagMismatchException)
        {
            return false;
        }
        if (counter > highest)
        {
            var shift = counter - highest;
            mask = shift >= 64 ? 1UL : (mask << (int)shift) | 1UL;
            highest = counter;
        }
        else
        {
            mask |= 1UL << (int)(highest - counter);
        }
        _received[from] = (highest, mask);
        return true;
    }

    /// <summary>The whole counter whose low 32 bits are <paramref name="low"/>, the one nearest <paramref name="highest"/>.</summary>
    internal static ulong Reconstruct(ulong highest, uint low)
    {
        const ulong Span = 1UL << 32;
        var candidate = (highest & ~(Span - 1)) | low;
        if (candidate + Span / 2 < highest) return candidate + Span;
        if (candidate > highest + Span / 2 && candidate >= Span) return candidate - Span;
        return candidate;
    }

    /// <summary>Forgets a departed peer's counters (its id is never reused).</summary>
    public void Forget(ushort peerId)
    {
        _sent.Remove(peerId);
        _received.Remove(peerId);
    }

    private static void Nonce(Span<byte> nonce, ushort sender, ushort receiver, ulong counter)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(nonce, sender);
        BinaryPrimitives.WriteUInt16LittleEndian(nonce[2..], receiver);
        BinaryPrimitives.WriteUInt64LittleEndian(nonce[4..], counter);
    }

    public void Dispose() => _aes.Dispose();
}
