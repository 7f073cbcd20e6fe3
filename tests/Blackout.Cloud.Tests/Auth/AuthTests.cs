/*
 * Exercises sign-in and the token check around it, partly through the client library and partly
 * with plain HTTP requests where the raw status matters. A session token store plays the part of a
 * device: clients that share one store and profile must come back as the same player. Other tests
 * look at what is left behind, in the token files on disk and in the sessions table, and at how
 * bad input and an unreachable host are reported.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Blackout.Cloud.Authentication;
using Blackout.Cloud.Core;
using Blackout.Cloud.Server.Storage;
using Blackout.Cloud.Tests.Support;
using Microsoft.Data.Sqlite;

namespace Blackout.Cloud.Tests.Auth;

public sealed class AuthTests : IDisposable
{
    /// <summary>
    /// One factory per test, as xUnit makes a new instance of the class for each, so players and
    /// sessions of one test are created through its own factory.
    /// </summary>
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    [Fact]
    public async Task HealthAnswersWithoutToken()
    {
        var http = _factory.CreateClient();
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/healthz")).StatusCode);
        // Port 1 on the loopback address is expected to have no listener. The probe must then
        // answer false, as an exception would fail the test too.
        Assert.True(await ServicesEndpoint.IsAliveAsync(new Uri("http://127.0.0.1:1/")) is false);
    }

    [Fact]
    public void AClientKeepsItsFilesInTheGameDataFolder()
    {
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block. A null old value removes the variable again.
        var previous = Environment.GetEnvironmentVariable("BLACKOUT_DATA_DIR");
        // A new Guid in the name keeps files of earlier runs out, which the check for exactly one
        // token file depends on.
        var folder = Path.Combine(Path.GetTempPath(), "blackout-data-" + Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("BLACKOUT_DATA_DIR", folder);
        try
        {
            new FileSessionTokenStore().Save("Player123", "token");
            Assert.Single(Directory.GetFiles(Path.Combine(folder, "sessions"), "*.token"));
            // A second store instance does the loading, so the token has to come from the file and
            // not from the memory of the first.
            Assert.Equal("token", new FileSessionTokenStore().Load("Player123"));
            Assert.Equal(Path.Combine(folder, "analytics-queue.jsonl"), Blackout.Cloud.Analytics.AnalyticsClient.DefaultQueuePath);
        }
        finally
        {
            Environment.SetEnvironmentVariable("BLACKOUT_DATA_DIR", previous);
            // When the test fails before anything is saved the folder doesn't exist, and deleting
            // it would throw and hide the real failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows cover lobbies, economy, relay and analytics. The POST rows send no body, so the 401
    /// also shows that the token is checked before the request's content is.
    /// </summary>
    [Theory]
    [InlineData("GET", "/v1/lobbies/abc")]
    [InlineData("POST", "/v1/lobbies/query")]
    [InlineData("GET", "/v1/economy/config")]
    [InlineData("POST", "/v1/relay/allocations")]
    [InlineData("POST", "/v1/analytics/events")]
    public async Task EveryRouteButSignInNeedsAValidToken(string method, string path)
    {
        var http = _factory.CreateClient();
        var none = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));
        Assert.Equal(HttpStatusCode.Unauthorized, none.StatusCode);
        Assert.Equal("unauthorized", (await none.Content.ReadFromJsonAsync<ErrorAnswer>())!.Code);

        // A request message can be sent only once, so the try with a bad token needs a new one.
        var bad = new HttpRequestMessage(new HttpMethod(method), path);
        bad.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "not-a-token");
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(bad)).StatusCode);
    }

    [Fact]
    public async Task SameProfileOnSameDeviceSignsInAsSamePlayer()
    {
        // This store is the device. Sharing it between clients is what lets a later one find the
        // token saved by the first.
        var device = new MemorySessionTokenStore();
        using var first = _factory.NewClient(device);
        await first.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
        var signedIn = 0;
        // Subscribed before signing in, or the event would be missed and the count would stay at
        // 0.
        first.Authentication.SignedIn += () => signedIn++;
        await first.Authentication.SignInAnonymouslyAsync();

        using var again = _factory.NewClient(device);
        await again.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
        await again.Authentication.SignInAnonymouslyAsync();

        using var otherProfile = _factory.NewClient(device);
        await otherProfile.InitializeAsync(new InitializationOptions().SetProfile("Boris"));
        await otherProfile.Authentication.SignInAnonymouslyAsync();

        // No store is passed in, so this client doesn't see the saved token and gets a new player
        // despite the same profile name.
        using var otherDevice = _factory.NewClient();
        await otherDevice.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
        await otherDevice.Authentication.SignInAnonymouslyAsync();

        // The later sign-ins happen on other clients and must not raise the event on this one, so
        // the count stays at 1.
        Assert.Equal(1, signedIn);
        Assert.True(first.Authentication.IsSignedIn);
        Assert.Equal(first.Authentication.PlayerId, again.Authentication.PlayerId);
        Assert.NotEqual(first.Authentication.PlayerId, otherProfile.Authentication.PlayerId);
        Assert.NotEqual(first.Authentication.PlayerId, otherDevice.Authentication.PlayerId);
    }

    [Fact]
    public async Task TokensAreStoredOnlyAsHashes()
    {
        var store = new MemorySessionTokenStore();
        using var client = _factory.NewClient(store);
        await client.InitializeAsync(new InitializationOptions().SetProfile("Anna"));
        await client.Authentication.SignInAnonymouslyAsync();
        // The store is read directly because it holds the plain token that the client sends, to be
        // compared with what the database keeps.
        var token = store.Load("Anna")!;
        Assert.True(token.Length >= 40);

        using var connection = _factory.Service<Database>().Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT token_hash FROM sessions";
        using var reader = command.ExecuteReader();
        Assert.True(reader.Read());
        var stored = (byte[])reader[0];
        // 32 bytes are too few to hold a token of 40 or more characters as text, so the column
        // can't contain the token itself.
        Assert.Equal(32, stored.Length);
        Assert.DoesNotContain(token, System.Text.Encoding.UTF8.GetString(stored));
    }

    [Fact]
    public async Task SignInRefusesBadInputWith400()
    {
        var http = _factory.CreateClient();
        // Four kinds of bad body must all give 400: no profile, a profile of 500 characters, JSON
        // cut off before its closing brace, and valid JSON with a number where a string belongs.
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsJsonAsync("/v1/auth/anonymous", new { })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = new string('x', 500) })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("/v1/auth/anonymous", new StringContent("{\"profile\": 5", System.Text.Encoding.UTF8, "application/json"))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await http.PostAsync("/v1/auth/anonymous", new StringContent("{\"profile\": 5}", System.Text.Encoding.UTF8, "application/json"))).StatusCode);
    }

    [Fact]
    public async Task InitializeFailsWhenNothingAnswers()
    {
        // Built without the factory's handler, so the request really goes to the loopback port,
        // where nothing is expected to listen.
        using var client = new CloudServices(new Uri("http://127.0.0.1:1/"), new MemorySessionTokenStore(), Path.Combine(_factory.Directory_, "q.jsonl"));
        // ThrowsAnyAsync also accepts subclasses of CloudServiceException; the code, not the exact
        // type, is what callers are promised here.
        var e = await Assert.ThrowsAnyAsync<CloudServiceException>(() => client.InitializeAsync(new InitializationOptions().SetProfile("x")));
        Assert.Equal("network", e.Code);
        Assert.Equal(ServicesInitializationState.Uninitialized, client.State);
        _ = typeof(SqliteConnection);
    }

    /// <summary>
    /// The error body's shape. ReadFromJsonAsync ignores the case of property names by default, so
    /// a lower-case "code" fills Code.
    /// </summary>
    private sealed record ErrorAnswer(string Code, string Message);
}
