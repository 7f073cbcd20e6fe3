using System.Collections.Concurrent;

namespace Blackout.Game.Tests.Lobby;

/// <summary>Counts what one player's device sends, and can hold its lobby reads until released.</summary>
public sealed class RecordingHandler : DelegatingHandler
{
    private readonly ConcurrentQueue<string> _sent = new();
    private volatile TaskCompletionSource? _readGate;
    private int _readsAnswered;

    public RecordingHandler() : base(new SocketsHttpHandler()) { }

    /// <summary>"METHOD /path" of every request, lobby ids replaced by "{id}".</summary>
    public IReadOnlyList<string> Sent => [.. _sent];

    public int ReadsAnswered => Volatile.Read(ref _readsAnswered);

    public int Count(string request) => _sent.Count(r => r == request);

    /// <summary>Lobby reads wait (after they were counted) until <see cref="ReleaseReads"/>.</summary>
    public void HoldReads() => _readGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void ReleaseReads() => _readGate?.TrySetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var line = request.Method.Method + " " + Shape(request.RequestUri!.AbsolutePath);
        _sent.Enqueue(line);
        if (line != "GET /v1/lobbies/{id}") return await base.SendAsync(request, cancellationToken);
        if (_readGate is { } gate) await gate.Task.WaitAsync(cancellationToken);
        var response = await base.SendAsync(request, cancellationToken);
        Interlocked.Increment(ref _readsAnswered);
        return response;
    }

    private static string Shape(string path)
    {
        var parts = path.Split('/');
        // /v1/lobbies/{id}/... except the fixed routes
        if (parts.Length > 3 && parts[2] == "lobbies" && parts[3] is not ("quickjoin" or "query")) parts[3] = "{id}";
        if (parts.Length > 5 && parts[4] == "players") parts[5] = "{player}";
        return string.Join('/', parts);
    }
}
