/*
 * Posts lobby queries to a test server and compares the returned names, in order, with the names
 * expected. KnownLobbies builds the lobbies once for the whole class, stepping the server's clock
 * by hand between creations, and hands the tests a signed-in Seeker to send queries with. The
 * tests only read, so they can share those lobbies and run in any order. Filters supplies the rows
 * for the theory, and Names turns an answer into the list that is compared.
 */
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Lobbies;

/// <summary>
/// Every query operator on every filterable field, against four known lobbies made a second apart:
/// Alpha (4 places, 3 free), Bravo (2 places, full), Charlie (8 places, 7 free) and a private Delta
/// that no query may list. Alpha's host sends a heartbeat later, so its last heartbeat is not its creation time.
/// </summary>
public sealed class LobbyQueryTests(LobbyQueryTests.KnownLobbies lobbies) : IClassFixture<LobbyQueryTests.KnownLobbies>
{
    /// <summary>
    /// Must equal the time at which the factory's clock begins, which InitializeAsync asserts. The
    /// literal timestamps in Filters depend on it: Bravo is made one second later, at 12:00:01.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Ms(1) is Bravo's creation time in Unix milliseconds, the numeric form of the same instant
    /// that other rows write as text.
    /// </summary>
    private static long Ms(int seconds) => Start.AddSeconds(seconds).ToUnixTimeMilliseconds();

    /// <summary>
    /// Expected names are listed newest first, so Charlie precedes Bravo and Bravo precedes Alpha.
    /// For example, "availableSlots le 3" keeps Bravo with 0 free and Alpha with 3, and drops
    /// Charlie with 7.
    /// </summary>
    public static TheoryData<string, string, object, string[]> Filters => new()
    {
        { "availableSlots", "eq", 0, ["Bravo"] },
        { "availableSlots", "ne", 0, ["Charlie", "Alpha"] },
        { "availableSlots", "gt", 3, ["Charlie"] },
        { "availableSlots", "ge", 3, ["Charlie", "Alpha"] },
        { "availableSlots", "lt", 3, ["Bravo"] },
        { "availableSlots", "le", 3, ["Bravo", "Alpha"] },
        { "availableSlots", "gt", "0", ["Charlie", "Alpha"] }, // a number as a JSON string
        { "maxPlayers", "eq", 4, ["Alpha"] },
        { "maxPlayers", "ne", "4", ["Charlie", "Bravo"] },
        { "maxPlayers", "gt", 4, ["Charlie"] },
        { "maxPlayers", "ge", 4, ["Charlie", "Alpha"] },
        { "maxPlayers", "lt", 4, ["Bravo"] },
        { "maxPlayers", "le", 4, ["Bravo", "Alpha"] },
        { "name", "eq", "Bravo", ["Bravo"] },
        { "name", "ne", "Bravo", ["Charlie", "Alpha"] },
        { "name", "gt", "Bravo", ["Charlie"] },
        { "name", "ge", "Bravo", ["Charlie", "Bravo"] },
        { "name", "lt", "Bravo", ["Alpha"] },
        { "name", "le", "Bravo", ["Bravo", "Alpha"] },
        { "created", "eq", "2030-01-01T12:00:01Z", ["Bravo"] },
        { "created", "ne", Ms(1), ["Charlie", "Alpha"] },
        { "created", "gt", "2030-01-01T12:00:01Z", ["Charlie"] },
        { "created", "ge", Ms(1).ToString(System.Globalization.CultureInfo.InvariantCulture), ["Charlie", "Bravo"] },
        { "created", "lt", Ms(1), ["Alpha"] },
        { "created", "le", "2030-01-01T14:00:01+02:00", ["Bravo", "Alpha"] }, // the same instant with an offset
        { "created", "ge", "2030-01-01T12:00:00.001Z", ["Charlie", "Bravo"] }, // milliseconds count
        { "created", "lt", "2030-01-01T12:00:01", ["Alpha"] }, // no zone: UTC
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public async Task EachOperatorSelectsTheKnownLobbiesNewestFirst(string field, string op, object value, string[] expected)
    {
        // The count of 100 is far above the number of lobbies, so a missing name can only come
        // from the filter.
        var answer = await lobbies.Seeker.PostAsync("/v1/lobbies/query", new { count = 100, filters = new[] { new { field, op, value } } });
        Assert.Equal(expected, Names(answer));
    }

    [Fact]
    public async Task FiltersCombineAndPrivateLobbiesAreNeverListed()
    {
        // Both filters must hold: more than 0 free places leaves Charlie and Alpha, and fewer than
        // 8 places then removes Charlie.
        var both = await lobbies.Seeker.PostAsync("/v1/lobbies/query", new
        {
            filters = new object[] { new { field = "availableSlots", op = "gt", value = 0 }, new { field = "maxPlayers", op = "lt", value = 8 } },
        });
        Assert.Equal(["Alpha"], Names(both));
        // An empty body means no filter and the default order, newest first; Delta, the newest
        // lobby, must still be absent.
        Assert.Equal(["Charlie", "Bravo", "Alpha"], Names(await lobbies.Seeker.PostAsync("/v1/lobbies/query", new { })));
        Assert.Equal(["Alpha", "Bravo", "Charlie"], Names(await lobbies.Seeker.PostAsync("/v1/lobbies/query", new { order = new[] { new { field = "created", asc = true } } })));
    }

    private static string[] Names(ApiAnswer answer) =>
        [.. answer.Expect(200).GetProperty("results").EnumerateArray().Select(l => l.GetProperty("name").GetString()!)];

    public sealed class KnownLobbies : IAsyncLifetime
    {
        private readonly CloudFactory _factory = new();
        private readonly List<ApiPlayer> _players = [];

        /// <summary>
        /// Null until InitializeAsync has run, which xUnit awaits before the first test. It neither
        /// hosts nor joins a lobby.
        /// </summary>
        public ApiPlayer Seeker { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            Seeker = await PlayerAsync("Seeker");
            Assert.Equal(Start, _factory.Time.GetUtcNow());
            var (alphaHost, alpha) = await CreateAsync("Alpha", 4, isPrivate: false);
            // A second between creations gives each lobby its own creation time, so the order and
            // the "created" rows have one right answer.
            _factory.Time.Advance(TimeSpan.FromSeconds(1));
            // One member besides the host fills both places, which gives Bravo its 0 free places.
            var (_, bravo) = await CreateAsync("Bravo", 2, isPrivate: false);
            (await (await PlayerAsync("Member")).PostAsync($"/v1/lobbies/{bravo}/join", new { player = new { } })).Expect(200);
            _factory.Time.Advance(TimeSpan.FromSeconds(1));
            await CreateAsync("Charlie", 8, isPrivate: false);
            _factory.Time.Advance(TimeSpan.FromSeconds(1));
            await CreateAsync("Delta", 4, isPrivate: true);
            _factory.Time.Advance(TimeSpan.FromSeconds(1));
            // This heartbeat comes 4 s after Start, later than any creation, so ordering or
            // filtering by heartbeat instead of creation time would misplace Alpha.
            Assert.Equal(204, (await alphaHost.PostAsync($"/v1/lobbies/{alpha}/heartbeat")).Status);
        }

        public Task DisposeAsync()
        {
            foreach (var player in _players)
                player.Dispose();
            _factory.Dispose();
            return Task.CompletedTask;
        }

        private async Task<ApiPlayer> PlayerAsync(string profile)
        {
            var player = await ApiPlayer.SignInAsync(_factory, profile);
            _players.Add(player);
            return player;
        }

        /// <summary>
        /// Signs in a separate host for the lobby and returns it with the id, because Alpha's host
        /// is needed again for the heartbeat.
        /// </summary>
        private async Task<(ApiPlayer Host, string Id)> CreateAsync(string name, int maxPlayers, bool isPrivate)
        {
            var host = await PlayerAsync(name + "Host");
            var created = await host.PostAsync("/v1/lobbies", new { name, maxPlayers, isPrivate, player = new { } });
            return (host, created.Expect(200).GetProperty("id").GetString()!);
        }
    }
}
