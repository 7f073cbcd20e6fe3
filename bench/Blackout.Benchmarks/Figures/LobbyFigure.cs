using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Blackout.Benchmarks.Cloud;

namespace Blackout.Benchmarks.Figures;

/// <summary>
/// Lobby reads per second from the stand-alone host against the echo serving the same body, 64 connections,
/// host, echo and load generator each a process of its own; five rounds alternate echo and host, and the
/// medians are compared, so that a burst of other work on the machine lands on one run, not on the figure.
/// </summary>
internal static class LobbyFigure
{
    private const int Connections = 64;
    private const int Rounds = 5;
    private const string Seconds = "3";

    public static async Task<Figure> MeasureAsync()
    {
        await using var host = await ServiceProcess.StartHostAsync();
        await using var echo = await ServiceProcess.StartEchoAsync(await LobbyBodyAsync(host));
        var hostReads = new List<double>();
        var echoReads = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            echoReads.Add(await ReadsAsync(echo));
            hostReads.Add(await ReadsAsync(host));
        }
        Console.WriteLine(FormattableString.Invariant(
            $"// lobby reads/s, medians of {Rounds}: host {Median(hostReads):0} ({hostReads.Min():0} to {hostReads.Max():0}), echo {Median(echoReads):0} ({echoReads.Min():0} to {echoReads.Max():0})"));
        return new Figure("lobby_over_echo", Median(hostReads) / Median(echoReads), 0.5, AtMost: false);
    }

    private static async Task<double> ReadsAsync(ServiceProcess target)
    {
        var (line, _, _) = await LoadChild.RunAsync(target, "reads", target.BaseAddress.ToString(), Connections.ToString(CultureInfo.InvariantCulture), Seconds);
        return LoadChild.Value(line, "reads");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>What a member reading a lobby gets back from <paramref name="host"/>, so the echo sends as many bytes.</summary>
    internal static async Task<string> LobbyBodyAsync(ServiceProcess host)
    {
        using var http = new HttpClient { BaseAddress = host.BaseAddress };
        using var signIn = await http.PostAsJsonAsync("/v1/auth/anonymous", new { profile = "BodyHost" });
        var answer = await signIn.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<JsonElement>();
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer.GetProperty("accessToken").GetString());
        using var created = await http.PostAsJsonAsync("/v1/lobbies", BenchLobby.CreateBody("Bench lobby BodyHost", 4, answer.GetProperty("playerId").GetString()!));
        var lobby = await created.EnsureSuccessStatusCode().Content.ReadFromJsonAsync<JsonElement>();
        return await http.GetStringAsync("/v1/lobbies/" + lobby.GetProperty("id").GetString());
    }
}
