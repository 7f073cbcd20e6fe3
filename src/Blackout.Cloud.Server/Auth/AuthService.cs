using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Settings;
using Blackout.Cloud.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Anonymous sign-in. A session token (32 random bytes, base64url) only signs in again; every sign-in hands out a
/// fresh access token of the same shape that is the bearer of all other routes until it expires. Only SHA-256
/// hashes of both are stored. A sign-in that presents a known session token is the same player again; any other
/// sign-in creates a player. Revoking a session drops its access tokens at once.
/// </summary>
public sealed class AuthService(Database database, TimeProvider time, IOptions<CloudSettings> settings)
{
    private const int MaxTokenLength = 128;

    private readonly ConcurrentDictionary<string, AccessToken> _accessByHash = new();

    private TimeSpan Lifetime => settings.Value.Auth.AccessTokenLifetime is var span && span > TimeSpan.Zero ? span : TimeSpan.FromHours(1);

    public async Task<SignInResponse> SignInAsync(SignInRequest request)
    {
        var profile = Require.Text(request.Profile, "profile", 64);
        if (request.SessionToken is { Length: > 0 } token)
        {
            if (token.Length > MaxTokenLength)
                throw ServiceException.BadRequest("'sessionToken' is too long.");
            var sessionHash = Hash(token);
            using var connection = database.Open();
            if (connection.Scalar<string?>("SELECT player_id FROM sessions WHERE token_hash = $h", null, ("$h", sessionHash)) is { } known)
                return Issue(known, token, sessionHash);
        }

        var playerId = Ids.New();
        var newToken = NewToken();
        var newHash = Hash(newToken);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        await database.InTransactionAsync((c, t) =>
        {
            c.Execute("INSERT INTO players (id, profile, created) VALUES ($id, $profile, $now)", t, ("$id", playerId), ("$profile", profile), ("$now", now));
            c.Execute("INSERT INTO sessions (token_hash, player_id, created) VALUES ($h, $id, $now)", t, ("$h", newHash), ("$id", playerId), ("$now", now));
            return 0;
        });
        return Issue(playerId, newToken, newHash);
    }

    /// <summary>What a bearer token is: a live access token and its player, an expired one, a session token, or nothing.</summary>
    public TokenCheck Check(string token)
    {
        if (token.Length is 0 or > MaxTokenLength)
            return TokenCheck.Invalid;
        var hash = Hash(token);
        var key = Convert.ToBase64String(hash);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        // Another host may revoke the session, so a shared database is asked every time.
        if (database.IsShared || !_accessByHash.TryGetValue(key, out var access))
        {
            using var connection = database.Open();
            var found = connection.Query("SELECT player_id, expires, session_hash FROM access_tokens WHERE token_hash = $h",
                r => new AccessToken(r.GetString(0), r.GetInt64(1), Convert.ToBase64String((byte[])r[2])), null, ("$h", hash));
            if (found.Count == 0)
            {
                var isSession = connection.Scalar<long>("SELECT COUNT(*) FROM sessions WHERE token_hash = $h", null, ("$h", hash)) > 0;
                return isSession ? TokenCheck.SessionToken : TokenCheck.Invalid;
            }
            access = found[0];
            if (access.Expires > now && !database.IsShared)
                _accessByHash[key] = access;
        }
        if (access.Expires <= now)
        {
            _accessByHash.TryRemove(key, out _);
            return TokenCheck.Expired;
        }
        return new TokenCheck(TokenStatus.Valid, access.PlayerId);
    }

    /// <summary>Ends a session: its token no longer signs in and its access tokens stop working. False when the token is unknown.</summary>
    public bool Revoke(string sessionToken)
    {
        if (sessionToken.Length is 0 or > MaxTokenLength)
            return false;
        var hash = Hash(sessionToken);
        var removed = database.InTransaction((c, t) =>
        {
            c.Execute("DELETE FROM access_tokens WHERE session_hash = $h", t, ("$h", hash));
            return c.Execute("DELETE FROM sessions WHERE token_hash = $h", t, ("$h", hash));
        });
        var sessionKey = Convert.ToBase64String(hash);
        foreach (var (key, access) in _accessByHash)
        {
            if (access.SessionKey == sessionKey)
                _accessByHash.TryRemove(key, out _);
        }
        return removed > 0;
    }

    /// <summary>Deletes access tokens that ran out a day ago; until then they answer "token_expired", afterwards a plain 401.</summary>
    public int DeleteExpired()
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var cutoff = time.GetUtcNow().AddDays(-1).ToUnixTimeMilliseconds();
        foreach (var (key, access) in _accessByHash)
        {
            if (access.Expires <= now)
                _accessByHash.TryRemove(key, out _);
        }
        using var connection = database.Open();
        return connection.Execute("DELETE FROM access_tokens WHERE expires <= $cutoff", null, ("$cutoff", cutoff));
    }

    private SignInResponse Issue(string playerId, string sessionToken, byte[] sessionHash)
    {
        var lifetime = Lifetime;
        var accessToken = NewToken();
        var expires = time.GetUtcNow().Add(lifetime).ToUnixTimeMilliseconds();
        using var connection = database.Open();
        connection.Execute("INSERT INTO access_tokens (token_hash, session_hash, player_id, expires) VALUES ($h, $s, $p, $e)", null,
            ("$h", Hash(accessToken)), ("$s", sessionHash), ("$p", playerId), ("$e", expires));
        return new SignInResponse(playerId, sessionToken, accessToken, (int)Math.Ceiling(lifetime.TotalSeconds));
    }

    private static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private sealed record AccessToken(string PlayerId, long Expires, string SessionKey);
}
