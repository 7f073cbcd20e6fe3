using System.Buffers.Binary;
using System.Buffers.Text;
using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Blackout.Cloud.Server.Settings;
using Blackout.Cloud.Server.Storage;
using Microsoft.Extensions.Options;

namespace Blackout.Cloud.Server.Auth;

/// <summary>
/// Access tokens that carry what a request needs to know, so checking one asks no database:
/// base64url(body) "." base64url(HMAC-SHA256(key, body)), body = 1 | key id (4) | expires, Unix ms (8) |
/// session reference (16) | player id (UTF-8), integers big-endian. The keys live in the database (sealed under
/// Cloud:Auth:IdentityKeySecret when it is set) and are loaded at start; the newest signs, and a key replaced by a
/// newer one keeps checking what it signed until all of that has run out. Revoked sessions are held in memory,
/// loaded at start and, on a shared database, kept current by the other hosts' change notices.
/// </summary>
public sealed class AccessTokens
{
    /// <summary>Longer than any token issued here; a longer bearer is refused unread.</summary>
    internal const int MaxLength = 256;

    private const byte Version = 1;
    private const int KeySize = 32;
    private const int MacSize = 32;
    private const int HeaderSize = 1 + 4 + 8 + 16;
    private const string KeyPrefix = "access/";

    // A token signed with the key just replaced may live one token lifetime longer; a day covers hosts that learn late.
    private static readonly TimeSpan Retirement = TimeSpan.FromDays(1);

    // Bounds the database reads that bearers naming unknown keys can cause.
    private static readonly TimeSpan ReloadAtMostEvery = TimeSpan.FromSeconds(1);

    private readonly Database _database;
    private readonly TimeProvider _time;
    private readonly IOptions<CloudSettings> _settings;
    private readonly string? _secret;
    private readonly ConcurrentDictionary<UInt128, long> _revoked = new();
    private readonly SemaphoreSlim _reloading = new(1, 1);
    private volatile SigningKey[] _keys = [];
    private long _lastReload;

    public AccessTokens(Database database, TimeProvider time, IOptions<CloudSettings> settings, ILogger<AccessTokens> logger)
    {
        _database = database;
        _time = time;
        _settings = settings;
        _secret = string.IsNullOrEmpty(settings.Value.Auth.IdentityKeySecret) ? null : settings.Value.Auth.IdentityKeySecret;
        if (database.IsShared && _secret is null)
            logger.LogWarning("Cloud:Auth:IdentityKeySecret is not set: the access token keys are stored unsealed in the shared database.");
        // Start-up, before any request: a key this host's secret cannot open stops it here.
        RotateIfDueAsync().GetAwaiter().GetResult();
        ReloadRevocationsAsync().GetAwaiter().GetResult();
    }

    internal TimeSpan TokenLifetime => _settings.Value.Auth.AccessTokenLifetime is var span && span > TimeSpan.Zero ? span : TimeSpan.FromHours(1);

    private TimeSpan KeyLifetime => _settings.Value.Auth.AccessTokenKeyLifetime is var span && span > TimeSpan.Zero ? span : TimeSpan.FromDays(7);

    private long Now => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>What an access token names its session by: the first 16 bytes of the session token's hash.</summary>
    internal static UInt128 SessionRef(ReadOnlySpan<byte> sessionHash) => BinaryPrimitives.ReadUInt128BigEndian(sessionHash[..16]);

    public string Issue(string playerId, UInt128 session, long expires)
    {
        var key = _keys[0];
        var player = Encoding.UTF8.GetBytes(playerId);
        var body = new byte[HeaderSize + player.Length];
        body[0] = Version;
        BinaryPrimitives.WriteUInt32BigEndian(body.AsSpan(1), key.Id);
        BinaryPrimitives.WriteInt64BigEndian(body.AsSpan(5), expires);
        BinaryPrimitives.WriteUInt128BigEndian(body.AsSpan(13), session);
        player.CopyTo(body.AsSpan(HeaderSize));
        return Base64Url.EncodeToString(body) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key.Secret, body));
    }

    /// <summary>
    /// A live token and its player, an expired one, or nothing usable (unsigned, altered, another key's, a revoked
    /// session's). Only a token naming a key this host has not loaded yet, on a shared database, waits for a read.
    /// </summary>
    public ValueTask<TokenCheck> CheckAsync(string token)
    {
        var check = Check(token, out var unknownKey);
        return unknownKey && _database.IsShared ? new ValueTask<TokenCheck>(CheckAfterReloadAsync(token)) : new ValueTask<TokenCheck>(check);
    }

    private async Task<TokenCheck> CheckAfterReloadAsync(string token)
    {
        await ReloadKeysAsync(rateLimited: true);
        return Check(token, out _);
    }

    private TokenCheck Check(string token, out bool unknownKey)
    {
        unknownKey = false;
        var dot = token.IndexOf('.');
        if (dot <= 0 || token.Length > MaxLength)
            return TokenCheck.Invalid;
        Span<byte> body = stackalloc byte[MaxLength];
        Span<byte> mac = stackalloc byte[MaxLength];
        if (!Base64Url.TryDecodeFromChars(token.AsSpan(0, dot), body, out var bodyLength) || bodyLength <= HeaderSize || body[0] != Version
            || !Base64Url.TryDecodeFromChars(token.AsSpan(dot + 1), mac, out var macLength) || macLength != MacSize)
            return TokenCheck.Invalid;
        body = body[..bodyLength];
        var key = Find(BinaryPrimitives.ReadUInt32BigEndian(body[1..]));
        if (key is null)
        {
            unknownKey = true;
            return TokenCheck.Invalid;
        }
        Span<byte> expected = stackalloc byte[MacSize];
        HMACSHA256.HashData(key.Secret, body, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, mac[..MacSize]))
            return TokenCheck.Invalid;
        if (_revoked.ContainsKey(BinaryPrimitives.ReadUInt128BigEndian(body[13..])))
            return TokenCheck.Invalid;
        if (BinaryPrimitives.ReadInt64BigEndian(body[5..]) <= Now)
            return TokenCheck.Expired;
        return new TokenCheck(TokenStatus.Valid, Encoding.UTF8.GetString(body[HeaderSize..]));
    }

    private SigningKey? Find(uint id)
    {
        foreach (var key in _keys)
        {
            if (key.Id == id)
                return key;
        }
        return null;
    }

    /// <summary>Stops the tokens of <paramref name="session"/> on this host; <paramref name="until"/> is when the last of them runs out anyway.</summary>
    internal void Revoked(UInt128 session, long until) => _revoked[session] = until;

    /// <summary>Makes a new signing key when the newest is older than Cloud:Auth:AccessTokenKeyLifetime (or there is none), then reloads the keys.</summary>
    public async Task RotateIfDueAsync()
    {
        await ReloadKeysAsync(rateLimited: false);
        var keys = _keys;
        if (keys.Length > 0 && Now - keys[0].Created < (long)KeyLifetime.TotalMilliseconds)
            return;
        await RotateAsync();
    }

    /// <summary>Adds a key after the newest this host knows; when another host got there first, its key stays and this one is dropped.</summary>
    public async Task RotateAsync()
    {
        var keys = _keys;
        var name = KeyName(keys.Length == 0 ? 1 : keys[0].Id + 1);
        var fresh = NewKey();
        var offered = _secret is null ? fresh : SigningKeyProtection.Seal(fresh, _secret);
        await _database.InTransactionAsync((c, t) => c.ExecuteAsync(
            $"INSERT INTO signing_keys (name, value, created) SELECT $name, $v, $now WHERE NOT EXISTS (SELECT 1 FROM signing_keys WHERE name LIKE '{KeyPrefix}%' AND name >= $name) ON CONFLICT DO NOTHING",
            t, ("$name", name), ("$v", offered), ("$now", Now)));
        await ReloadKeysAsync(rateLimited: false);
    }

    /// <summary>Reads every key again, after another host added one or at start.</summary>
    internal async Task ReloadKeysAsync(bool rateLimited)
    {
        await _reloading.WaitAsync();
        try
        {
            var now = _time.GetTimestamp();
            if (rateLimited && _lastReload != 0 && _time.GetElapsedTime(_lastReload, now) < ReloadAtMostEvery)
                return;
            _lastReload = now;
            await using var connection = await _database.OpenAsync();
            var rows = await connection.QueryAsync($"SELECT name, value, created FROM signing_keys WHERE name LIKE '{KeyPrefix}%' ORDER BY name DESC",
                r => (Name: r.GetString(0), Value: (byte[])r[1], Created: r.GetInt64(2)));
            var keys = new List<SigningKey>(rows.Count);
            foreach (var (name, value, created) in rows)
            {
                var secret = SigningKeyProtection.OpenStored(value, _secret, "access token key", out var reseal);
                if (reseal)
                    await Reseal(connection, name, value);
                keys.Add(new SigningKey(uint.Parse(name.AsSpan(KeyPrefix.Length), CultureInfo.InvariantCulture), secret, created));
            }
            _keys = [.. keys];
        }
        finally
        {
            _reloading.Release();
        }
    }

    /// <summary>Reads the revoked sessions whose tokens may still be live; on a shared database, after its notices may have been missed.</summary>
    internal async Task ReloadRevocationsAsync()
    {
        await using var connection = await _database.OpenAsync();
        foreach (var (session, until) in await connection.QueryAsync("SELECT session_ref, until FROM revoked_sessions WHERE until > $now",
                     r => (SessionRef((byte[])r[0]), r.GetInt64(1)), null, ("$now", Now)))
            Revoked(session, until);
    }

    /// <summary>Forgets revocations whose tokens have all run out, and keys whose tokens have.</summary>
    internal async Task PruneAsync()
    {
        var now = Now;
        foreach (var (session, until) in _revoked)
        {
            if (until <= now)
                _revoked.TryRemove(new KeyValuePair<UInt128, long>(session, until));
        }
        var keys = _keys;
        var retire = (long)(TokenLifetime + Retirement).TotalMilliseconds;
        await using var connection = await _database.OpenAsync();
        await connection.ExecuteAsync("DELETE FROM revoked_sessions WHERE until <= $now", null, ("$now", now));
        var retired = false;
        for (var i = 1; i < keys.Length; i++)
        {
            if (now - keys[i - 1].Created <= retire)
                continue;
            await connection.ExecuteAsync("DELETE FROM signing_keys WHERE name = $name", null, ("$name", KeyName(keys[i].Id)));
            retired = true;
        }
        if (retired)
            await ReloadKeysAsync(rateLimited: false);
    }

    private async Task Reseal(System.Data.Common.DbConnection connection, string name, byte[] value) =>
        await connection.ExecuteAsync("UPDATE signing_keys SET value = $s WHERE name = $name AND value = $v", null,
            ("$s", SigningKeyProtection.Seal(value, _secret!)), ("$name", name), ("$v", value));

    private static string KeyName(uint id) => KeyPrefix + id.ToString("D10", CultureInfo.InvariantCulture);

    // A bare key that began like a sealed one would be read as sealed.
    private static byte[] NewKey()
    {
        while (true)
        {
            var key = RandomNumberGenerator.GetBytes(KeySize);
            if (!SigningKeyProtection.IsSealed(key))
                return key;
        }
    }

    private sealed record SigningKey(uint Id, byte[] Secret, long Created);
}
