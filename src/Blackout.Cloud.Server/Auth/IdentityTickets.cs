using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Blackout.Cloud.Server.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Short-lived statements "this signed-in player, for this audience (an allocation id), until then", signed with
/// an ECDSA P-256 key of this process. A match host checks them offline against <see cref="PublicKey"/>, so a
/// client cannot claim another player's id. Format: base64url("v1|playerId|audience|expires unix s") "." base64url(signature).
/// On a shared database every host signs with one key kept there (the first host to start makes it), so a ticket from
/// one host checks against the key any other host hands out. With Cloud:Auth:IdentityKeySecret set, that row holds the
/// key sealed (<see cref="SigningKeyProtection"/>); a key stored unsealed earlier is sealed where it lies.
/// </summary>
public sealed class IdentityTickets : IDisposable
{
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(5);

    private readonly TimeProvider _time;
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public IdentityTickets(TimeProvider time, Database database, IOptions<CloudSettings> settings, ILogger<IdentityTickets> logger)
    {
        _time = time;
        if (database.IsShared)
            _key.ImportPkcs8PrivateKey(SharedKey(database, _key.ExportPkcs8PrivateKey(), settings.Value.Auth.IdentityKeySecret, logger), out _);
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
        return new TicketView(Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(signature), (int)Lifetime.TotalSeconds);
    }

    public void Dispose() => _key.Dispose();

    // Offers this process's fresh key; whichever host offered first wins, and everybody reads that one back.
    private static byte[] SharedKey(Database database, byte[] fresh, string? secret, ILogger logger)
    {
        secret = string.IsNullOrEmpty(secret) ? null : secret;
        var offered = secret is null ? fresh : SigningKeyProtection.Seal(fresh, secret);
        var stored = database.InTransaction((c, t) =>
        {
            c.Execute("INSERT INTO signing_keys (name, value, created) VALUES ('identity', $v, 0) ON CONFLICT DO NOTHING", t, ("$v", offered));
            return c.Query("SELECT value FROM signing_keys WHERE name = 'identity'", r => (byte[])r[0], t).Single();
        });

        var key = SigningKeyProtection.OpenStored(stored, secret, "shared identity signing key", out var reseal);
        if (secret is null)
        {
            logger.LogWarning("Cloud:Auth:IdentityKeySecret is not set: the identity signing key is stored unsealed in the shared database.");
            return key;
        }
        // Stored before a secret was set. Only the first host to get here reseals it; the key stays the same.
        if (reseal)
            database.InTransaction((c, t) => c.Execute("UPDATE signing_keys SET value = $s WHERE name = 'identity' AND value = $v", t, ("$s", SigningKeyProtection.Seal(stored, secret)), ("$v", stored)));
        return key;
    }
}
