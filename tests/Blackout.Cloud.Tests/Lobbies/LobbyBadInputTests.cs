using System.Net;
using System.Text;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Lobbies;

/// <summary>Malformed requests of every kind are a 400 with a code and a message, never a 500.</summary>
public sealed class LobbyBadInputTests : IDisposable
{
    private readonly CloudFactory _factory = new();

    public void Dispose() => _factory.Dispose();

    public static TheoryData<string, string, string> Cases => new()
    {
        { "POST", "/v1/lobbies", "{}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"player\":{}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":\"four\",\"player\":{}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":-1,\"player\":{}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":99999999999999,\"player\":{}}" },
        // One more than a relay allocation takes.
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":17,\"player\":{}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"" + new string('n', 300) + "\",\"maxPlayers\":4,\"player\":{}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"player\":{},\"data\":{\"k\":{\"value\":\"" + new string('v', 5000) + "\"}}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"player\":{},\"data\":{\"k\":{\"value\":\"v\",\"visibility\":\"secret\"}}}" },
        { "POST", "/v1/lobbies", "{\"name\":\"x\",\"maxPlayers\":4,\"player\":{},\"data\":{\"k\":5}}" },
        { "POST", "/v1/lobbies", "not json" },
        { "POST", "/v1/lobbies", "[1,2]" },
        { "POST", "/v1/lobbies/query", "{\"count\":-5}" },
        { "POST", "/v1/lobbies/query", "{\"count\":100000}" },
        { "POST", "/v1/lobbies/query", "{\"filters\":[{\"field\":\"password\",\"op\":\"eq\",\"value\":\"1\"}]}" },
        { "POST", "/v1/lobbies/query", "{\"filters\":[{\"field\":\"availableSlots\",\"op\":\"like\",\"value\":\"1\"}]}" },
        { "POST", "/v1/lobbies/query", "{\"filters\":[{\"field\":\"availableSlots\",\"op\":\"gt\",\"value\":\"many\"}]}" },
        { "POST", "/v1/lobbies/query", "{\"filters\":[{\"field\":\"availableSlots\",\"op\":\"gt\"}]}" },
        { "POST", "/v1/lobbies/query", "{\"filters\":[null]}" },
        { "POST", "/v1/lobbies/query", "{\"order\":[{\"field\":\"hostId\"}]}" },
        { "POST", "/v1/lobbies/quickjoin", "{}" },
        { "POST", "/v1/economy/balances/INGAME_MONEY/increment", "{}" },
        { "POST", "/v1/economy/balances/INGAME_MONEY/increment", "{\"amount\":1e40}" },
        { "POST", "/v1/economy/purchases/virtual", "{\"id\":7}" },
        { "POST", "/v1/relay/allocations", "{\"maxConnections\":0}" },
        { "POST", "/v1/relay/allocations", "{\"maxConnections\":1000}" },
        { "POST", "/v1/analytics/events", "{\"events\":[{\"name\":\"x\",\"params\":\"text\",\"time\":\"2030-01-01T00:00:00Z\"}]}" },
        { "POST", "/v1/analytics/events", "{\"events\":[{\"params\":{}}]}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task BadInputIsA400WithCodeAndMessage(string method, string path, string body)
    {
        var http = await _factory.SignedInHttpAsync("p");
        var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        });
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{(int)response.StatusCode}: {text}");
        var error = System.Text.Json.JsonSerializer.Deserialize<Refusal>(text, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web))!;
        Assert.Equal("bad_request", error.Code);
        Assert.False(string.IsNullOrWhiteSpace(error.Message));
    }

    [Fact]
    public async Task UnknownRouteIs404WithBody()
    {
        var http = await _factory.SignedInHttpAsync("p");
        var response = await http.GetAsync("/v1/nothing");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal("not_found", await Refusal.CodeAsync(response));
    }
}
