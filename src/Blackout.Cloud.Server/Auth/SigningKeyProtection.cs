using System.Security.Cryptography;
using System.Text;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Seals a signing key for storage with AES-256-GCM under a key derived (HKDF-SHA256) from a configured secret.
/// Layout: "BKK1" | 12-byte nonce | 16-byte tag | ciphertext. A key stored before a secret was set is its bare
/// PKCS#8 (DER, so it starts with 0x30) and never carries the prefix.
/// </summary>
internal static class SigningKeyProtection
{
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private static ReadOnlySpan<byte> Prefix => "BKK1"u8;

    public static bool IsSealed(ReadOnlySpan<byte> stored) => stored.StartsWith(Prefix);

    public static byte[] Seal(ReadOnlySpan<byte> key, string secret)
    {
        var sealedKey = new byte[Prefix.Length + NonceSize + TagSize + key.Length];
        Prefix.CopyTo(sealedKey);
        var nonce = sealedKey.AsSpan(Prefix.Length, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(KeyFrom(secret), TagSize);
        aes.Encrypt(nonce, key, sealedKey.AsSpan(Prefix.Length + NonceSize + TagSize), sealedKey.AsSpan(Prefix.Length + NonceSize, TagSize), Prefix);
        return sealedKey;
    }

    /// <summary>The key inside; throws <see cref="CryptographicException"/> for another secret or altered bytes.</summary>
    public static byte[] Open(ReadOnlySpan<byte> stored, string secret)
    {
        if (!IsSealed(stored) || stored.Length < Prefix.Length + NonceSize + TagSize)
            throw new CryptographicException("The stored key is not sealed.");
        var body = stored[Prefix.Length..];
        var key = new byte[body.Length - NonceSize - TagSize];
        using var aes = new AesGcm(KeyFrom(secret), TagSize);
        aes.Decrypt(body[..NonceSize], body[(NonceSize + TagSize)..], body.Slice(NonceSize, TagSize), key, Prefix);
        return key;
    }

    /// <summary>
    /// A key read back from the database under the configured <paramref name="secret"/> (null when unset);
    /// <paramref name="reseal"/> says it was stored unsealed though a secret is set now. Throws, naming the setting,
    /// when the secret is missing or does not open it, so such a host stops at start.
    /// </summary>
    public static byte[] OpenStored(byte[] stored, string? secret, string what, out bool reseal)
    {
        reseal = false;
        if (!IsSealed(stored))
        {
            reseal = secret is not null;
            return stored;
        }
        if (secret is null)
            throw new InvalidOperationException($"The database holds the {what} sealed: set Cloud:Auth:IdentityKeySecret to the value its other hosts use.");
        try
        {
            return Open(stored, secret);
        }
        catch (CryptographicException)
        {
            throw new InvalidOperationException($"Cloud:Auth:IdentityKeySecret does not open the database's {what}: every host of one database needs the same value.");
        }
    }

    private static byte[] KeyFrom(string secret) =>
        HKDF.DeriveKey(HashAlgorithmName.SHA256, Encoding.UTF8.GetBytes(secret), 32, info: "blackout identity signing key"u8.ToArray());
}
