using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Storage;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Short-lived statements "this signed-in player, for this audience (an allocation id), until then", signed with
/// an ECDSA P-256 key of this process. A match host checks them offline against <see cref="PublicKey"/>, so a
/// client cannot claim another player's id. Format: base64url("v1|playerId|audience|expires unix s") "." base64url(signature).
/// On a shared database every host signs with one key kept there (the first host to start makes it), so a ticket from
/// one host checks against the key any other host hands out.
/// </summary>
public sealed class IdentityTickets : IDisposable
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    private readonly TimeProvider _time;
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public IdentityTickets(TimeProvider time, Database database)
    {
        _time = time;
        if (database.IsShared)
            _key.ImportPkcs8PrivateKey(SharedKey(database, _key.ExportPkcs8PrivateKey()), out _);
    }

    /// <summary>SubjectPublicKeyInfo (DER) of the signing key.</summary>
    public byte[] PublicKey => _key.ExportSubjectPublicKeyInfo();

    public TicketView Issue(string playerId, string? audience)
    {
        var aud = Require.Text(audience, "audience", 64);
        if (aud.Contains('|'))
            throw ServiceException.BadRequest("'audience' must not contain '|'.");
        var expires = _time.GetUtcNow().Add(Lifetime).ToUnixTimeSeconds();
        var payload = Encoding.UTF8.GetBytes($"v1|{playerId}|{aud}|{expires}");
        var signature = _key.SignData(payload, HashAlgorithmName.SHA256);
        return new TicketView(Base64Url(payload) + "." + Base64Url(signature), (int)Lifetime.TotalSeconds);
    }

    public void Dispose() => _key.Dispose();

    // Offers this process's fresh key; whichever host offered first wins, and everybody reads that one back.
    private static byte[] SharedKey(Database database, byte[] offered) => database.InTransaction((c, t) =>
    {
        c.Execute("INSERT INTO signing_keys (name, value, created) VALUES ('identity', $v, 0) ON CONFLICT DO NOTHING", t, ("$v", offered));
        return c.Query("SELECT value FROM signing_keys WHERE name = 'identity'", r => (byte[])r[0], t).Single();
    });

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
