using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Blackout.Cloud.Relay;
using Blackout.Cloud.Server.Relay;
using Blackout.Cloud.Tests.Support;
using Blackout.Relay.Client;
using Blackout.Relay.Protocol;

namespace Blackout.Cloud.Tests.Outage;

// A host (HTTP API and relay in one process) on a PostgreSQL server of this class's own, which each test stops under
// it and starts again: the host answers an outage as one, the relay keeps what it holds and owes, and both are back
// once the database is.
public sealed class StorageOutageTests(StorageOutageTests.Cluster cluster) : IClassFixture<StorageOutageTests.Cluster>
{
    private static readonly TimeSpan Prompt = TimeSpan.FromSeconds(2);

    // Relay events ride UDP between polling loops: on a busy machine they take longer, still well inside the 5 s a
    // connect waits for an answer before it gives up.
    private static readonly TimeSpan PromptOverUdp = TimeSpan.FromSeconds(4);

    public sealed class Cluster : IDisposable
    {
        public PostgresCluster Server { get; } = new();

        public void Dispose() => Server.Dispose();
    }

    private PostgresCluster Postgres => cluster.Server;

    [OwnPostgresFact]
    public async Task WhileTheDatabaseIsDownEveryRouteAnswers503WithRetryAfterAndEachIsBackOnceItIs()
    {
        using var factory = Host();
        using var http = await factory.SignedInHttpAsync("Anna");
        var lobby = (await (await http.PostAsJsonAsync("/v1/lobbies", new { name = "Room", maxPlayers = 4, player = new { data = new { } } }))
            .Content.ReadFromJsonAsync<JsonElement>()).GetProperty("id").GetString();
        (HttpMethod Method, string Path, object? Body)[] requests =
        [
            (HttpMethod.Get, "/healthz", null),
            (HttpMethod.Post, "/v1/auth/anonymous", new { profile = "Bob" }),
            (HttpMethod.Get, "/v1/lobbies/" + lobby, null),
            (HttpMethod.Patch, "/v1/lobbies/" + lobby, new { data = new { map = new { value = "Catacombs", visibility = "public" } } }),
            (HttpMethod.Post, "/v1/economy/purchases/virtual", new { id = "Doctor_PURCHASE" }),
            (HttpMethod.Post, "/v1/relay/allocations", new { maxConnections = 2 }),
        ];

        Postgres.Stop();
        try
        {
            foreach (var (method, path, body) in requests)
            {
                var (response, took) = await SendAsync(http, method, path, body);
                Assert.True(response.Status == 503 && response.Code == "storage_unavailable", $"{method} {path}: {response.Status} {response.Text}");
                Assert.Equal(StorageRetryAfter, response.RetryAfter);
                Assert.True(took < Prompt, $"{method} {path} took {took}");
            }
        }
        finally
        {
            Postgres.Start();
        }
        foreach (var (method, path, body) in requests)
        {
            var (response, took) = await SendAsync(http, method, path, body);
            Assert.True(response.Status is >= 200 and < 300, $"{method} {path} after the return: {response.Status} {response.Text}");
            Assert.True(took < Prompt, $"{method} {path} took {took} after the return");
        }
        Assert.Empty(factory.Log.Errors);
    }

    // A member who came before the host makes the relay hold the allocation; the idle sweep then frees it with the
    // database down. The relay lives on, and the free reaches the database once it is back.
    [OwnPostgresFact]
    public async Task AnIdleSweepDuringAnOutageFreesTheAllocationWhenTheDatabaseIsBack()
    {
        using var factory = Host();
        using var pair = await JoinedAllocation.CreateAsync(factory);
        using var early = new RelayClient();
        RelayDisconnectReason? earlyReason = null;
        early.DisconnectedFromRelay += r => earlyReason = r;
        early.ConnectAsMember(pair.Joined.MemberEndpoint());
        await RelayPump.Until(() => earlyReason is not null, early);
        Assert.Equal(RelayDisconnectReason.HostAbsent, earlyReason);

        Postgres.Stop();
        try
        {
            factory.Time.Advance(TimeSpan.FromSeconds(61)); // fires the relay's sweep timer
        }
        finally
        {
            Postgres.Start();
        }
        await UntilAsync(async () => await JoinStatusAsync(pair.MemberCloud, pair.Code) == 404);
        Assert.Empty(factory.Log.Errors);
    }

    // The pair keeps relaying through the outage; the host leaves during it. Its member is told at once, and the
    // allocation is freed in the database once it is back: its code is refused and it no longer counts for its owner.
    [OwnPostgresFact]
    public async Task AHostLeavingDuringAnOutageDisconnectsItsMembersAtOnceAndFreesItsAllocation()
    {
        using var factory = Host(("Cloud:Relay:MaxAllocationsPerPlayer", "1"));
        using var pair = await JoinedAllocation.CreateAsync(factory);
        var (hostCloud, memberCloud, allocation, code, joined) = pair;
        using var host = new RelayClient();
        using var member = new RelayClient();
        var hostSaw = new List<string>();
        host.DataReceived += (id, payload, _) => hostSaw.Add($"{id}:{System.Text.Encoding.UTF8.GetString(payload)}");
        RelayDisconnectReason? memberReason = null;
        member.DisconnectedFromRelay += r => memberReason = r;
        host.ConnectAsHost(allocation.HostEndpoint());
        await RelayPump.Until(() => host.State == RelayConnectionState.Started, host);
        member.ConnectAsMember(joined.MemberEndpoint());
        await RelayPump.Until(() => member.State == RelayConnectionState.Started, host, member);

        Postgres.Stop();
        try
        {
            Assert.True(member.Send(0, "still here"u8, reliable: true));
            await RelayPump.Until(() => hostSaw.Contains($"{member.LocalPeerId}:still here"), host, member);
            var left = Stopwatch.StartNew();
            host.Disconnect();
            await RelayPump.Until(() => memberReason is not null, member);
            Assert.Equal(RelayDisconnectReason.HostLeft, memberReason);
            Assert.True(left.Elapsed < PromptOverUdp, $"the member heard after {left.Elapsed}");
        }
        finally
        {
            Postgres.Start();
        }
        await UntilAsync(async () => await JoinStatusAsync(memberCloud, code) == 404);
        Assert.Equal(0, factory.Service<RelayServer>().LiveAllocations);
        await hostCloud.Relay.CreateAllocationAsync(3); // the quota of one is free again
        Assert.Empty(factory.Log.Errors);
    }

    // The first connect to an allocation needs the database; during an outage it is refused with a reason at once,
    // not left to time out, and the same connect succeeds once the database is back.
    [OwnPostgresFact]
    public async Task AConnectThatNeedsTheDatabaseIsRefusedAsUnavailableAtOnceAndAdmittedOnceItIsBack()
    {
        using var factory = Host();
        using var hostCloud = await factory.SignedInAsync("Host");
        var allocation = await hostCloud.Relay.CreateAllocationAsync(3);
        var relay = factory.Service<RelayServer>();
        var id = allocation.AllocationId;
        using var peer = new RawRelayPeer("127.0.0.1", relay.Port);

        Postgres.Stop();
        try
        {
            var asked = Stopwatch.StartNew();
            await ConnectAsHostAsync(peer, id, allocation.HostKey);
            Assert.Equal(RelayProtocol.ReasonUnavailable, peer.Refusal);
            Assert.True(asked.Elapsed < PromptOverUdp, $"refused after {asked.Elapsed}");
        }
        finally
        {
            Postgres.Start();
        }
        await ConnectAsHostAsync(peer, id, allocation.HostKey);
        Assert.Equal(RelayProtocol.HostPeerId, peer.Id);
        Assert.Empty(factory.Log.Errors);
    }

    private static readonly TimeSpan StorageRetryAfter = Blackout.Cloud.Server.Storage.StorageFailure.RetryAfter;

    private CloudFactory Host(params (string Key, string Value)[] extra)
    {
        var settings = new Dictionary<string, string?>
        {
            ["Cloud:Storage:Provider"] = "Postgres",
            ["Cloud:Storage:ConnectionString"] = Postgres.CreateDatabase(),
        };
        foreach (var (key, value) in extra)
            settings[key] = value;
        var factory = new CloudFactory(settings);
        _ = factory.Server;
        return factory;
    }

    private static async Task ConnectAsHostAsync(RawRelayPeer peer, Guid allocation, byte[] hostKey)
    {
        peer.RequestChallenge(allocation);
        await Pump.UntilAsync(() => peer.Cookie is not null, peer.Poll);
        peer.Connect(RawRelayPeer.HostConnectData(allocation, peer.Cookie, hostKey));
        await Pump.UntilAsync(() => peer.Id is not null || peer.Refusal is not null, peer.Poll);
    }

    private static async Task<int> JoinStatusAsync(CloudServices player, string code)
    {
        try
        {
            await player.Relay.JoinAllocationAsync(code);
            return 200;
        }
        catch (RelayServiceException e)
        {
            return e.Status;
        }
    }

    private static async Task UntilAsync(Func<Task<bool>> done)
    {
        var end = Environment.TickCount64 + 8_000;
        while (!await done())
        {
            Assert.True(Environment.TickCount64 < end, "timed out waiting for the database's return to show");
            await Task.Delay(50);
        }
    }

    private static async Task<(Answer Answer, TimeSpan Took)> SendAsync(HttpClient http, HttpMethod method, string path, object? body)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType());
        var took = Stopwatch.StartNew();
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        took.Stop();
        var code = response.Content.Headers.ContentType?.MediaType == "application/json" && JsonDocument.Parse(text).RootElement is { ValueKind: JsonValueKind.Object } json
            && json.TryGetProperty("code", out var c) ? c.GetString() : null;
        return (new Answer((int)response.StatusCode, code, response.Headers.RetryAfter?.Delta, text), took.Elapsed);
    }

    private sealed record Answer(int Status, string? Code, TimeSpan? RetryAfter, string Text);
}
