using System.Net.Http.Headers;
using BenchmarkDotNet.Attributes;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// GET /v1/lobbies/{id} on the real host over loopback HTTP/1.1, <see cref="Concurrency"/> readers at once,
/// against the same load on a bare Kestrel echo. Time per operation is one read; reads per second = 1 / mean.
/// Allocations are the whole process (client and server alike), divided by the reads.
/// </summary>
[MemoryDiagnoser]
// Not sealed: BenchmarkDotNet runs a generated subclass.
public class LobbyReadBenchmarks
{
    private const int Reads = 512;

    private LoopbackCloud? _cloud;
    private EchoServer? _echo;
    private HttpClient? _http;
    private Uri? _target;

    /// <summary>Readers in flight; each does Reads / Concurrency reads back to back on its own connection.</summary>
    [Params(1, 16, 64)]
    public int Concurrency { get; set; }

    [GlobalSetup(Target = nameof(Echo))]
    public async Task SetupEchoAsync()
    {
        _http = NewClient();
        _echo = await EchoServer.StartAsync();
        _target = new Uri(_echo.BaseAddress, "/echo");
        // Same header as the lobby reads, so both requests are the same size on the wire.
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Convert.ToBase64String(new byte[32]));
        await CheckAsync();
    }

    [GlobalSetup(Target = nameof(LobbyRead))]
    public async Task SetupLobbyAsync()
    {
        _http = NewClient();
        _cloud = await LoopbackCloud.StartAsync();
        var (playerId, token) = await _cloud.SignInAsync(_http, "Bench");
        var lobby = await _cloud.PostAsync(_http, "/v1/lobbies", BenchLobby.CreateBody("Bench lobby", 8, playerId), token);
        _target = new Uri(_cloud.BaseAddress, "/v1/lobbies/" + lobby.GetProperty("id").GetString());
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token);
        await CheckAsync();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    public Task Echo() => ReadAllAsync();

    [Benchmark(OperationsPerInvoke = Reads)]
    public Task LobbyRead() => ReadAllAsync();

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        _http?.Dispose();
        if (_cloud is not null)
            await _cloud.DisposeAsync();
        if (_echo is not null)
            await _echo.DisposeAsync();
    }

    private static HttpClient NewClient() => new(new SocketsHttpHandler
    {
        // One connection per reader: the pool grows to Concurrency and is reused across iterations.
        MaxConnectionsPerServer = int.MaxValue,
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10),
        UseProxy = false,
    });

    private Task ReadAllAsync()
    {
        var readers = new Task[Concurrency];
        for (var i = 0; i < readers.Length; i++)
            readers[i] = ReadAsync(Reads / Concurrency);
        return Task.WhenAll(readers);
    }

    private async Task ReadAsync(int count)
    {
        for (var i = 0; i < count; i++)
        {
            using var response = await _http!.GetAsync(_target);
            if (!response.IsSuccessStatusCode)
                throw new InvalidOperationException($"GET {_target} answered {(int)response.StatusCode}.");
            await response.Content.ReadAsByteArrayAsync();
        }
    }

    /// <summary>Fails the setup, not the measurement, when the target does not answer as expected.</summary>
    private async Task CheckAsync()
    {
        var body = await _http!.GetStringAsync(_target);
        if (body.Length == 0)
            throw new InvalidOperationException($"GET {_target} answered an empty body.");
        Console.WriteLine($"// {_target} answers {body.Length} chars: {body}");
    }
}
