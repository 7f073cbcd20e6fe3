using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Blackout.Cloud.Authentication;

/// <summary>
/// The services' signed statement that a player is who it says, for one audience (the relay allocation of a match)
/// and a few minutes. A match host checks it offline with <see cref="TryVerify"/> against the key from
/// <see cref="AuthenticationClient.GetIdentityKeyAsync"/>: a client that claims another player's id has no
/// ticket for it. Format: base64url("v1|playerId|audience|expires unix s") "." base64url(ECDSA P-256 SHA-256 signature).
/// </summary>
public static class IdentityTicket
{
    private const int MaxLength = 1024;

    /// <summary>A ticket signed with <paramref name="key"/>; the services make them, tests and tools may too.</summary>
    public static string Create(ECDsa key, string playerId, string audience, DateTimeOffset expires)
    {
        ArgumentNullException.ThrowIfNull(key);
        var payload = Encoding.UTF8.GetBytes($"v1|{playerId}|{audience}|{expires.ToUnixTimeSeconds()}");
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(key.SignData(payload, HashAlgorithmName.SHA256));
    }

    /// <summary>The player of a ticket that <paramref name="publicKey"/> signed for <paramref name="audience"/> and that has not run out at <paramref name="now"/>.</summary>
    /// <param name="publicKey">SubjectPublicKeyInfo (DER) of the services' ticket key.</param>
    public static bool TryVerify(string? ticket, ReadOnlySpan<byte> publicKey, string audience, DateTimeOffset now, out string playerId)
    {
        playerId = "";
        if (ticket is null || ticket.Length > MaxLength || ticket.Split('.') is not [var encodedPayload, var encodedSignature])
            return false;
        if (FromBase64Url(encodedPayload) is not { } payload || FromBase64Url(encodedSignature) is not { } signature)
            return false;
        try
        {
            using var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(publicKey, out _);
            if (!key.VerifyData(payload, signature, HashAlgorithmName.SHA256))
                return false;
        }
        catch (CryptographicException)
        {
            return false;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(payload);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        if (text.Split('|') is not ["v1", var player, var aud, var expires] || player.Length == 0
            || !string.Equals(aud, audience, StringComparison.Ordinal)
            || !long.TryParse(expires, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var expiresSeconds)
            || now.ToUnixTimeSeconds() >= expiresSeconds)
            return false;
        playerId = player;
        return true;
    }

    private static byte[]? FromBase64Url(string text)
    {
        var padded = text.Replace('-', '+').Replace('_', '/');
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
