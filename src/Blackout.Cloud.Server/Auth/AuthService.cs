using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Api;
using Blackout.Cloud.Server.Storage;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Anonymous sign-in. A session token is 32 random bytes (base64url); only its SHA-256 is stored.
/// A sign-in that presents a known token is the same player again; any other sign-in creates a player.
/// Tokens never expire or get revoked here, so a validated hash is cached for the life of the process.
/// </summary>
public sealed class AuthService(Database database, TimeProvider time)
{
    private readonly ConcurrentDictionary<string, string> _playerByHash = new();

    public SignInResponse SignIn(SignInRequest request)
    {
        var profile = Require.Text(request.Profile, "profile", 64);
        if (request.SessionToken is { Length: > 0 } token)
        {
            if (token.Length > 128)
                throw ServiceException.BadRequest("'sessionToken' is too long.");
            if (FindPlayer(token) is { } known)
                return new SignInResponse(known, token);
        }

        var playerId = Ids.New();
        var newToken = Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        database.InTransaction((c, t) =>
        {
            c.Execute("INSERT INTO players (id, profile, created) VALUES ($id, $profile, $now)", t, ("$id", playerId), ("$profile", profile), ("$now", now));
            c.Execute("INSERT INTO sessions (token_hash, player_id, created) VALUES ($h, $id, $now)", t, ("$h", Hash(newToken)), ("$id", playerId), ("$now", now));
            return 0;
        });
        return new SignInResponse(playerId, newToken);
    }

    /// <summary>The player a token belongs to, or null for an unknown token.</summary>
    public string? FindPlayer(string token)
    {
        if (token.Length is 0 or > 128)
            return null;
        var hash = Hash(token);
        var key = Convert.ToBase64String(hash);
        if (_playerByHash.TryGetValue(key, out var cached))
            return cached;
        using var connection = database.Open();
        var player = connection.Scalar<string?>("SELECT player_id FROM sessions WHERE token_hash = $h", null, ("$h", hash));
        if (player is not null)
            _playerByHash[key] = player;
        return player;
    }

    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
