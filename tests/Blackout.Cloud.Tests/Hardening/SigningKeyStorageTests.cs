using System.Security.Cryptography;
using Blackout.Cloud.Server.Auth;
using Blackout.Cloud.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

namespace Blackout.Cloud.Tests.Hardening;

// Hosts sharing one PostgreSQL database keep the identity-ticket signing key in it; with a key secret set,
// the row holds it sealed, never as the bare private key.
public sealed class SigningKeyStorageTests : IAsyncLifetime
{
    private readonly PostgresHosts _hosts = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public Task DisposeAsync() => _hosts.DisposeAsync().AsTask();

    [Fact]
    public void ASealedKeyOpensOnlyWithItsSecret()
    {
        using var ecdsa = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var key = ecdsa.ExportPkcs8PrivateKey();
        var sealedKey = SigningKeyProtection.Seal(key, "one secret");

        Assert.True(SigningKeyProtection.IsSealed(sealedKey));
        Assert.False(SigningKeyProtection.IsSealed(key));
        Assert.Equal(-1, sealedKey.AsSpan().IndexOf(key.AsSpan(key.Length - 32)));
        Assert.Equal(key, SigningKeyProtection.Open(sealedKey, "one secret"));
        Assert.NotEqual(sealedKey, SigningKeyProtection.Seal(key, "one secret"));

        Assert.ThrowsAny<CryptographicException>(() => SigningKeyProtection.Open(sealedKey, "another secret"));
        var altered = (byte[])sealedKey.Clone();
        altered[^1] ^= 1;
        Assert.ThrowsAny<CryptographicException>(() => SigningKeyProtection.Open(altered, "one secret"));
        Assert.ThrowsAny<CryptographicException>(() => SigningKeyProtection.Open(key, "one secret"));
    }

    [PostgresFact]
    public async Task HostsWithOneSecretShareTheKeySealed()
    {
        var a = await StartAsync("s3cret-of-the-fleet");
        var b = await StartAsync("s3cret-of-the-fleet");

        Assert.Equal(PublicKey(a), PublicKey(b));
        Assert.True(SigningKeyProtection.IsSealed(StoredKey()));
    }

    [PostgresFact]
    public async Task AKeyStoredUnsealedIsSealedWhereItLiesAndAHostWithoutTheRightSecretDoesNotStart()
    {
        var plain = await StartAsync(null);
        Assert.False(SigningKeyProtection.IsSealed(StoredKey()));

        var withSecret = await StartAsync("s3cret-of-the-fleet");
        Assert.Equal(PublicKey(plain), PublicKey(withSecret));
        Assert.True(SigningKeyProtection.IsSealed(StoredKey()));

        foreach (var secret in new[] { null, "a wrong secret" })
        {
            var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(secret));
            Assert.Contains("Cloud:Auth:IdentityKeySecret", refused.Message);
        }
        Assert.Equal(PublicKey(plain), PublicKey(await StartAsync("s3cret-of-the-fleet")));
    }

    private Task<WebApplication> StartAsync(string? secret) =>
        _hosts.StartAsync(["--role=api", .. secret is null ? Array.Empty<string>() : ["--Cloud:Auth:IdentityKeySecret=" + secret]]);

    private static byte[] PublicKey(WebApplication app) => app.Services.GetRequiredService<IdentityTickets>().PublicKey;

    private byte[] StoredKey()
    {
        using var connection = new NpgsqlConnection(_hosts.Database);
        connection.Open();
        using var command = new NpgsqlCommand("SELECT value FROM signing_keys WHERE name = 'identity'", connection);
        return (byte[])command.ExecuteScalar()!;
    }
}
