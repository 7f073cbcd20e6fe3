namespace Blackout.Game.Tests.Support;

/// <summary>Counts the requests of a test's clients that have not been answered yet.</summary>
public sealed class InFlightRequests
{
    private int _count;

    public int Count => Volatile.Read(ref _count);

    /// <summary>A handler for one client (a client disposes its handler, so each needs its own).</summary>
    public HttpMessageHandler NewHandler() => new Counting(this);

    private sealed class Counting(InFlightRequests owner) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref owner._count);
            try
            {
                var response = await base.SendAsync(request, cancellationToken);
                // The body too: the answer counts as back once the client has it all.
                await response.Content.LoadIntoBufferAsync(cancellationToken);
                return response;
            }
            finally
            {
                Interlocked.Decrement(ref owner._count);
            }
        }
    }
}
