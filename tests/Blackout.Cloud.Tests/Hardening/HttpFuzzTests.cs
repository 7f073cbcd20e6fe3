/*
 * Sends 3000 requests with broken or random JSON to routes picked at random and checks that each
 * answer stays below 500 and that each refusal is JSON with a code. Body builds the bytes: either
 * a random value from Value, or a route's valid body in which Replace marks one spot for such a
 * value, and in one case of five the bytes are then damaged too. All choices come from one seeded
 * generator, so a run can be repeated, but one draw more or less changes every body after it.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Blackout.Cloud.Tests.Support;

namespace Blackout.Cloud.Tests.Hardening;

/// <summary>Random and mutated bodies on every route with a body: never a 5xx, always {code, message} on a refusal.</summary>
public sealed class HttpFuzzTests : IDisposable
{
    /// <summary>
    /// Property names the routes know, so that random objects can get past the lookup of names and
    /// reach the handling of their values.
    /// </summary>
    private static readonly string[] Fields =
        ["profile", "sessionToken", "name", "maxPlayers", "isPrivate", "isLocked", "player", "data", "id", "value", "visibility",
         "count", "filters", "field", "op", "order", "asc", "amount", "itemId", "events", "params", "time", "maxConnections",
         "region", "joinCode", "audience", "availableSlots", "created"];

    private static readonly string[] Strings =
        ["", " ", "x", "\ud800", "a\udc00b", "availableSlots", "created", "eq", "gt", "public", "member", "INGAME_MONEY", "Doctor_PURCHASE",
         "2030-01-01T00:00:00Z", "-1", "1e400", new string('w', 5000), "null", "ABCDEFGHJ", "\0"];

    /// <summary>
    /// Zero has to switch the allocation cap off, not forbid allocations: the test creates one
    /// right away and reads its id.
    /// </summary>
    private readonly CloudFactory _factory = new(new() { ["Cloud:Analytics:EventsPerPlayerPerHour"] = "0", ["Cloud:Relay:MaxAllocationsPerPlayer"] = "0" });
    private readonly System.Random _random = new(5);

    public void Dispose() => _factory.Dispose();

    [Fact]
    public async Task NoBodyMakesTheServiceFail()
    {
        var http = await _factory.SignedInHttpAsync("Fuzzer");
        // The lobby and the allocation are real, so the routes with an id in their path are tried
        // on something that exists.
        var lobby = await (await http.PostAsJsonAsync("/v1/lobbies", new { name = "L", maxPlayers = 4, player = new { } })).Content.ReadFromJsonAsync<JsonElement>();
        var lobbyId = lobby.GetProperty("id").GetString();
        var allocation = await (await http.PostAsJsonAsync("/v1/relay/allocations", new { maxConnections = 2 })).Content.ReadFromJsonAsync<JsonElement>();
        var allocationId = allocation.GetProperty("allocationId").GetString();
        // Each route with a body that it accepts, for the fuzzer to take apart one field at a time.
        (string Method, string Path, string Valid)[] routes =
        [
            ("POST", "/v1/auth/anonymous", "{\"profile\":\"p\"}"), ("POST", "/v1/auth/revoke", "{\"sessionToken\":\"x\"}"),
            ("POST", "/v1/identity/tickets", "{\"audience\":\"a\"}"),
            ("POST", "/v1/lobbies", "{\"name\":\"L\",\"maxPlayers\":4,\"isPrivate\":false,\"player\":{\"data\":{\"k\":{\"value\":\"v\",\"visibility\":\"public\"}}},\"data\":{\"m\":{\"value\":\"v\"}}}"),
            ("POST", "/v1/lobbies/query", "{\"count\":5,\"filters\":[{\"field\":\"availableSlots\",\"op\":\"gt\",\"value\":\"0\"}],\"order\":[{\"field\":\"created\",\"asc\":false}]}"),
            ("POST", "/v1/lobbies/quickjoin", "{\"player\":{}}"), ("POST", $"/v1/lobbies/{lobbyId}/join", "{\"player\":{}}"),
            ("PATCH", $"/v1/lobbies/{lobbyId}", "{\"data\":{\"k\":{\"value\":\"v\",\"visibility\":\"member\"},\"gone\":null},\"isLocked\":false}"),
            ("POST", $"/v1/lobbies/{lobbyId}/heartbeat", "{}"), ("DELETE", $"/v1/lobbies/{lobbyId}/players/x", "{}"),
            ("POST", "/v1/relay/allocations", "{\"maxConnections\":2,\"region\":\"r\"}"), ("POST", $"/v1/relay/allocations/{allocationId}/joincode", "{}"),
            ("POST", "/v1/relay/join", "{\"joinCode\":\"ABCDEFGHJ\"}"),
            ("POST", "/v1/economy/inventory", "{\"itemId\":\"Doctor\"}"), ("POST", "/v1/economy/balances/INGAME_MONEY/increment", "{\"amount\":1}"),
            ("POST", "/v1/economy/purchases/virtual", "{\"id\":\"Doctor_PURCHASE\"}"),
            ("POST", "/v1/analytics/events", "{\"events\":[{\"name\":\"e\",\"params\":{\"k\":1},\"time\":\"2030-01-01T00:00:00Z\"}]}"),
        ];

        for (var i = 0; i < 3000; i++)
        {
            var (method, path, valid) = routes[_random.Next(routes.Length)];
            var body = Body(valid);
            // Sent as raw bytes because a damaged body may not be valid UTF-8, and a string could
            // not carry it unchanged. This content type sets no Content-Type header itself, hence
            // the next line.
            var content = new ByteArrayContent(body);
            content.Headers.ContentType = new("application/json");
            using var response = await http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path) { Content = content });
            var text = await response.Content.ReadAsStringAsync();
            var status = (int)response.StatusCode;
            // The message holds what is needed to replay the failure, though bytes that are not
            // UTF-8 show up in it as replacement characters.
            Assert.True(status < 500, $"{method} {path} {Encoding.UTF8.GetString(body)} -> {status} {text}");
            // An empty or non-JSON refusal makes Parse throw, so that fails the test as well.
            if (status >= 400)
                Assert.True(JsonDocument.Parse(text).RootElement.TryGetProperty("code", out _), $"{method} {path} -> {status} {text}");
        }
        Assert.Empty(_factory.Log.Errors);
    }

    private byte[] Body(string valid)
    {
        var json = Encoding.UTF8.GetBytes(_random.Next(2) == 0
            ? Value(0)
            : Replace(JsonNode.Parse(valid)!).ToJsonString().Replace("\"" + Marker + "\"", Value(1), StringComparison.Ordinal));
        if (_random.Next(5) != 0) return json;
        // Mutated bytes: flips, cuts and stray bytes that are not UTF-8.
        var bytes = json.ToList();
        // Makes one to three changes, as the upper bound is exclusive. The count check is needed
        // because a cut at position 0 empties the list and leaves nothing to index; an empty body
        // is then sent.
        for (var n = _random.Next(1, 4); n > 0 && bytes.Count > 0; n--)
        {
            var at = _random.Next(bytes.Count);
            switch (_random.Next(3))
            {
                case 0: bytes[at] ^= (byte)(1 << _random.Next(8)); break;
                case 1: bytes.RemoveRange(at, bytes.Count - at); break;
                default: bytes.Insert(at, (byte)_random.Next(0x80, 0x100)); break;
            }
        }
        return [.. bytes];
    }

    /// <summary>
    /// Must be made of characters the serializer writes unescaped and must not occur in a valid
    /// body, or the text search in Body would miss it or hit the wrong place.
    /// </summary>
    private const string Marker = "@@fuzz@@";

    // The valid body with one value somewhere in it marked for a random one (JSON nodes cannot hold the invalid text).
    private JsonNode Replace(JsonNode node)
    {
        // The list grows while the loop walks it, so nested containers are found level by level.
        // This needs the index loop: a foreach would throw once the list changes.
        var containers = new List<JsonNode> { node };
        for (var i = 0; i < containers.Count; i++)
        {
            if (containers[i] is JsonObject o) containers.AddRange(o.Select(p => p.Value).OfType<JsonNode>().Where(v => v is JsonObject or JsonArray));
            if (containers[i] is JsonArray a) containers.AddRange(a.OfType<JsonNode>().Where(v => v is JsonObject or JsonArray));
        }
        // Each container is equally likely, not each value. For {"player":{}} the inner empty
        // object is chosen half the time; nothing is marked then and the valid body goes out as it
        // is.
        var target = containers[_random.Next(containers.Count)];
        var random = JsonValue.Create(Marker);
        if (target is JsonObject obj && obj.Count > 0)
            obj[obj.ElementAt(_random.Next(obj.Count)).Key] = random;
        else if (target is JsonArray array && array.Count > 0)
            array[_random.Next(array.Count)] = random;
        return node;
    }

    /// <summary>
    /// Returns JSON as text, since part of it could not be held by a serializer's types. Below
    /// depth 3 only the first four cases, the plain values, can be drawn, so the recursion ends:
    /// from depth 0 there are at most four containers inside each other.
    /// </summary>
    private string Value(int depth)
    {
        switch (depth > 3 ? _random.Next(4) : _random.Next(7))
        {
            case 0: return JsonSerializer.Serialize(Strings[_random.Next(Strings.Length)]).Replace("\\uD800", "\\ud800", StringComparison.Ordinal);
            // 1e400 is too large for a double, the long negative number lies outside the 64-bit
            // range, and 3.5 is no integer; the last case gives -5 to 29.
            case 1: return _random.Next(4) switch { 0 => "1e400", 1 => "-99999999999999999999", 2 => "3.5", _ => _random.Next(-5, 30).ToString(System.Globalization.CultureInfo.InvariantCulture) };
            case 2: return _random.Next(3) switch { 0 => "true", 1 => "false", _ => "null" };
            // Written by hand as an escape: the bytes are plain ASCII and the JSON is well formed,
            // but the string it stands for is a lone surrogate.
            case 3: return "\"\\ud800\"";
            case 4:
            case 5:
                // Up to five members, with names drawn independently, so the same key can appear
                // twice in one object.
                var members = Enumerable.Range(0, _random.Next(0, 6)).Select(_ => $"{JsonSerializer.Serialize(Fields[_random.Next(Fields.Length)])}:{Value(depth + 1)}");
                return "{" + string.Join(",", members) + "}";
            default:
                return "[" + string.Join(",", Enumerable.Range(0, _random.Next(0, 4)).Select(_ => Value(depth + 1))) + "]";
        }
    }
}
