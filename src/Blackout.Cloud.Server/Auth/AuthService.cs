using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Storage;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Anonymous sign-in. A session token (32 random bytes, base64url) only signs in again, and only its SHA-256 is
/// stored; every sign-in hands out a fresh access token (<see cref="AccessTokens"/>) that is the bearer of all other
/// routes until it expires. A sign-in that presents a known session token is the same player again; any other
/// sign-in creates a player. Revoking a session stops its access tokens on this host at once and on the others
/// sharing the database as their change notice arrives.
/// </summary>
public sealed class AuthService(Database database, TimeProvider time, AccessTokens tokens)
{
    private const int MaxSessionTokenLength = 128;
    private const int SessionTokenLength = 43;

    public async Task<SignInResponse> SignInAsync(SignInRequest request)
    {
        var profile = Require.Text(request.Profile, "profile", 64);
        if (request.SessionToken is { Length: > 0 } token)
        {
            if (token.Length > MaxSessionTokenLength)
                throw ServiceException.BadRequest("'sessionToken' is too long.");
            var sessionHash = Hash(token);
            await using var connection = await database.OpenAsync();
            if (await connection.ScalarAsync<string?>("SELECT player_id FROM sessions WHERE token_hash = $h", null, ("$h", sessionHash)) is { } known)
                return Issue(known, token, sessionHash);
        }

        var playerId = Ids.New();
        var newToken = NewToken();
        var newHash = Hash(newToken);
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        await database.InTransactionAsync(async (c, t) =>
        {
            await c.ExecuteAsync("INSERT INTO players (id, profile, created) VALUES ($id, $profile, $now)", t, ("$id", playerId), ("$profile", profile), ("$now", now));
            return await c.ExecuteAsync("INSERT INTO sessions (token_hash, player_id, created) VALUES ($h, $id, $now)", t, ("$h", newHash), ("$id", playerId), ("$now", now));
        });
        return Issue(playerId, newToken, newHash);
    }

    /// <summary>What a bearer token is: a live access token and its player, an expired one, a session token, or nothing. Asks no database.</summary>
    public ValueTask<TokenCheck> CheckAsync(string token)
    {
        if (token.Length is 0 or > AccessTokens.MaxLength)
            return ValueTask.FromResult(TokenCheck.Invalid);
        // An access token always has its dot; a session token is 43 base64url characters without one.
        if (!token.Contains('.'))
            return ValueTask.FromResult(token.Length == SessionTokenLength && Base64Url.IsValid(token) ? TokenCheck.SessionToken : TokenCheck.Invalid);
        return tokens.CheckAsync(token);
    }

    /// <summary>Ends a session: its token no longer signs in and its access tokens stop working. False when the token is unknown.</summary>
    public async Task<bool> RevokeAsync(string sessionToken)
    {
        if (sessionToken.Length is 0 or > MaxSessionTokenLength)
            return false;
        var hash = Hash(sessionToken);
        var session = AccessTokens.SessionRef(hash);
        var until = time.GetUtcNow().Add(tokens.TokenLifetime).AddDays(1).ToUnixTimeMilliseconds();
        var removed = await database.InTransactionAsync(async (c, t) =>
        {
            var deleted = await c.ExecuteAsync("DELETE FROM sessions WHERE token_hash = $h", t, ("$h", hash));
            // Access tokens of before the signed ones: rows that die with their session.
            await c.ExecuteAsync("DELETE FROM access_tokens WHERE session_hash = $h", t, ("$h", hash));
            if (deleted > 0)
                await c.ExecuteAsync("INSERT INTO revoked_sessions (session_ref, until) VALUES ($r, $u) ON CONFLICT DO NOTHING", t, ("$r", hash[..16]), ("$u", until));
            return deleted;
        });
        if (removed > 0)
            tokens.Revoked(session, until);
        return removed > 0;
    }

    /// <summary>Forgets revocations whose tokens have all run out; expired tokens stay refused as "token_expired".</summary>
    public async Task DeleteExpiredAsync()
    {
        await tokens.PruneAsync();
        var cutoff = time.GetUtcNow().AddDays(-1).ToUnixTimeMilliseconds();
        await using var connection = await database.OpenAsync();
        await connection.ExecuteAsync("DELETE FROM access_tokens WHERE expires <= $cutoff", null, ("$cutoff", cutoff));
    }

    private SignInResponse Issue(string playerId, string sessionToken, byte[] sessionHash)
    {
        var lifetime = tokens.TokenLifetime;
        var expires = time.GetUtcNow().Add(lifetime).ToUnixTimeMilliseconds();
        var accessToken = tokens.Issue(playerId, AccessTokens.SessionRef(sessionHash), expires);
        return new SignInResponse(playerId, sessionToken, accessToken, (int)Math.Ceiling(lifetime.TotalSeconds));
    }

    private static string NewToken() => Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32));

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));
}
