/*
 * Measures a bounce with no relay in the path: A sends a payload, B's receive handler returns the
 * same bytes on the same channel and delivery method, and A's handler reports them to the loop.
 * Connect must succeed before RoundTrip, because it sets the peer that the loop sends through.
 * Handlers run inside Poll, on the thread that runs the round trip.
 */
using System.Net;
using LiteNetLib;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// The relay's baseline: two LiteNetLib managers connected straight to each other on loopback, set up
/// and polled as the relay client sets up and polls its own (events on PollEvents, channel 0, unreliable).
/// </summary>
internal sealed class DirectPair : IRoundTripper
{
    private const string Key = "blackout-bench";

    private readonly EventBasedNetListener _aEvents = new();
    private readonly EventBasedNetListener _bEvents = new();
    private readonly NetManager _a;
    private readonly NetManager _b;
    private readonly RoundTripLoop _loop;
    private NetPeer? _aToB;

    public DirectPair()
    {
        _a = NewManager(_aEvents);
        _b = NewManager(_bEvents);
        _bEvents.ConnectionRequestEvent += request => request.AcceptIfKey(Key);
        _bEvents.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            peer.Send(reader.GetRemainingBytesSpan(), channel, method);
            _b.TriggerUpdate();
        };
        // The loop is assigned just below; no event can arrive before Connect starts the managers,
        // so the field is set by then.
        _aEvents.NetworkReceiveEvent += (_, reader, _, _) => _loop!.Echoed(reader.GetRemainingBytesSpan());
        // Flushed at once, as the relay client and server flush theirs.
        _loop = new RoundTripLoop(payload =>
        {
            _aToB!.Send(payload, 0, DeliveryMethod.Unreliable);
            _a.TriggerUpdate();
        }, Poll);
    }

    public int Resends => _loop.Resends;

    public void Connect(int tickMs)
    {
        _a.UpdateTime = tickMs;
        _b.UpdateTime = tickMs;
        // B starts first on port 0, so the system picks a port that LocalPort can supply to A.
        if (!_b.Start(IPAddress.Loopback, IPAddress.IPv6None, 0) || !_a.Start(IPAddress.Loopback, IPAddress.IPv6None, 0))
            throw new IOException("Could not open the loopback UDP sockets.");
        var peer = _a.Connect(new IPEndPoint(IPAddress.Loopback, _b.LocalPort), Key);
        // Waits for both ends, polling throughout because B accepts the request only inside
        // PollEvents.
        if (!Spin.Until(() => peer.ConnectionState == ConnectionState.Connected && _b.ConnectedPeersCount == 1, Poll, 5_000))
            throw new TimeoutException("The direct LiteNetLib connection did not come up.");
        _aToB = peer;
    }

    public void RoundTrip() => _loop.Run();

    private void Poll()
    {
        _b.PollEvents();
        _a.PollEvents();
    }

    /// <summary>
    /// AutoRecycle takes the reader back after the handler returns, so handlers must use its bytes
    /// before then.
    /// </summary>
    private static NetManager NewManager(EventBasedNetListener events) => new(events)
    {
        AutoRecycle = true,
        IPv6Enabled = false,
        DisconnectTimeout = 10_000,
    };

    public void Dispose()
    {
        _a.Stop();
        _b.Stop();
    }
}
