using System.Net.Http.Headers;
using Blackout.Benchmarks.Cloud;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// Lobby reads per second from the real host against the echo serving the same body, 64 connections,
/// the load generator in its own process; runs alternate, and the means are compared.
/// </summary>
internal static class LobbyFigure
{
    private const int Connections = 64;
    private const string Seconds = "3";

    public static async Task<Figure> MeasureAsync()
    {
        await using var cloud = await LoopbackCloud.StartAsync();
        await using var echo = await RouteEcho.StartAsync(await LobbyBodyAsync(cloud));
        var host = new List<double>();
        var baseline = new List<double>();
        for (var round = 0; round < 3; round++)
        {
            baseline.Add(await ReadsAsync(echo.BaseAddress));
            host.Add(await ReadsAsync(cloud.BaseAddress));
        }
        Console.WriteLine($"// lobby reads/s: host {host.Average():0}, echo {baseline.Average():0}");
        return new Figure("lobby_over_echo", host.Average() / baseline.Average(), 0.5, AtMost: false);
    }

    private static async Task<double> ReadsAsync(Uri target)
    {
        var (line, _, _) = await LoadChild.RunAsync("reads", target.ToString(), Connections.ToString(System.Globalization.CultureInfo.InvariantCulture), Seconds);
        return LoadChild.Value(line, "reads");
    }

    /// <summary>What a member reading a lobby gets back, so the echo sends as many bytes.</summary>
    internal static async Task<string> LobbyBodyAsync(LoopbackCloud cloud)
    {
        using var http = new HttpClient();
        var (playerId, token) = await cloud.SignInAsync(http, "BodyHost");
        var lobby = await cloud.PostAsync(http, "/v1/lobbies", BenchLobby.CreateBody("Bench lobby BodyHost", 4, playerId), token);
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(cloud.BaseAddress, "/v1/lobbies/" + lobby.GetProperty("id").GetString()));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadAsStringAsync();
    }
}
