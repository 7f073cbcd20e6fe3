using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Api;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Short-lived statements "this signed-in player, for this audience (an allocation id), until then", signed with
/// an ECDSA P-256 key of this process. A match host checks them offline against <see cref="PublicKey"/>, so a
/// client cannot claim another player's id. Format: base64url("v1|playerId|audience|expires unix s") "." base64url(signature).
/// </summary>
public sealed class IdentityTickets(TimeProvider time) : IDisposable
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>SubjectPublicKeyInfo (DER) of the signing key.</summary>
    public byte[] PublicKey => _key.ExportSubjectPublicKeyInfo();

    public TicketView Issue(string playerId, string? audience)
    {
        var aud = Require.Text(audience, "audience", 64);
        if (aud.Contains('|'))
            throw ServiceException.BadRequest("'audience' must not contain '|'.");
        var expires = time.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        var payload = Encoding.UTF8.GetBytes($"v1|{playerId}|{aud}|{expires}");
        var signature = _key.SignData(payload, HashAlgorithmName.SHA256);
        return new TicketView(Base64Url(payload) + "." + Base64Url(signature), (int)Lifetime.TotalSeconds);
    }

    public void Dispose() => _key.Dispose();

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
