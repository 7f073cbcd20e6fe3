using System.Collections.Concurrent;
using System.Net;

namespace Blackout.Game.Tests.Menu;

/// <summary>Counts what a device sends and answers chosen requests with 503, as services still starting up would.</summary>
public sealed class RefusingHandler : DelegatingHandler
{
    private readonly ConcurrentQueue<string> _sent = new();
    private readonly ConcurrentDictionary<string, int> _refusals = new();

    public RefusingHandler() : base(new SocketsHttpHandler()) { }

    /// <summary>Answers the next <paramref name="times"/> requests "METHOD /path" with 503.</summary>
    public void Refuse(string request, int times = int.MaxValue) => _refusals[request] = times;

    public int Count(string request) => _sent.Count(r => r == request);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var line = request.Method.Method + " " + request.RequestUri!.AbsolutePath;
        _sent.Enqueue(line);
        if (_refusals.TryGetValue(line, out var left) && left > 0)
        {
            _refusals[line] = left - 1;
            return new HttpResponseMessage(HttpStatusCode.ServiceUnavailable) { RequestMessage = request };
        }
        return await base.SendAsync(request, cancellationToken);
    }
}
