using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Blackout.Benchmarks.Figures.Wire;

/// <summary>
/// Stands where the games think the relay is and passes every datagram on, counting it by the UDP socket it
/// came from before anything is lost. Each game's socket gets an upstream socket of its own, so the relay sees
/// one address per game. The link of a game marked impaired delays each datagram by the one-way time plus up to
/// the jitter, and drops the loss share, both ways; the other links pass at once.
/// </summary>
internal sealed class UdpProxy : IDisposable
{
    private readonly Socket _front;
    private readonly IPEndPoint _relay;
    private readonly List<Session> _sessions = [];
    private readonly PriorityQueue<(Socket Socket, EndPoint To, byte[] Data), long> _due = new();
    private readonly Random _random = new(24);
    private readonly Thread _receiver;
    private readonly Thread _sender;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private volatile bool _stopped;

    public UdpProxy(IPEndPoint listen, IPEndPoint relay)
    {
        _relay = relay;
        _front = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _front.Bind(listen);
        _receiver = new Thread(ReceiveFront) { IsBackground = true, Name = "proxy front" };
        _sender = new Thread(SendDue) { IsBackground = true, Name = "proxy sender" };
        _receiver.Start();
        _sender.Start();
    }

    /// <summary>One-way delay of an impaired link, in milliseconds.</summary>
    public double OneWayMs { get; init; } = 50;

    /// <summary>The most an impaired link adds or takes off the delay, in milliseconds (a round trip varies by twice this).</summary>
    public double JitterMs { get; init; } = 5;

    /// <summary>Share of datagrams an impaired link drops, each way.</summary>
    public double Loss { get; init; } = 0.02;

    /// <summary>The games' sockets in the order they first sent; null entries past the end.</summary>
    public Session? this[int index] { get { lock (_sessions) return index < _sessions.Count ? _sessions[index] : null; } }

    /// <summary>Which sessions (by order of arrival) have the impaired link.</summary>
    public Func<int, bool> Impaired { get; init; } = _ => true;

    public void Dispose()
    {
        _stopped = true;
        _front.Dispose();
        lock (_sessions) foreach (var s in _sessions) s.Upstream.Dispose();
        lock (_due) Monitor.PulseAll(_due);
    }

    private void ReceiveFront()
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int length;
            try { length = _front.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            var session = Find((IPEndPoint)from);
            var data = buffer.AsSpan(0, length).ToArray();
            session.Up.Count(data);
            Schedule(session, session.Upstream, _relay, data);
        }
    }

    private Session Find(IPEndPoint client)
    {
        lock (_sessions)
        {
            foreach (var s in _sessions)
                if (s.Client.Equals(client)) return s;
            var upstream = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            upstream.Bind(new IPEndPoint(_relay.Address, 0));
            var session = new Session(new IPEndPoint(client.Address, client.Port), upstream, Impaired(_sessions.Count));
            _sessions.Add(session);
            new Thread(() => ReceiveUpstream(session)) { IsBackground = true, Name = "proxy upstream" }.Start();
            return session;
        }
    }

    private void ReceiveUpstream(Session session)
    {
        var buffer = new byte[2048];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!_stopped)
        {
            int length;
            try { length = session.Upstream.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { continue; }
            catch (ObjectDisposedException) { return; }
            var data = buffer.AsSpan(0, length).ToArray();
            session.Down.Count(data);
            Schedule(session, _front, session.Client, data);
        }
    }

    private void Schedule(Session session, Socket socket, EndPoint to, byte[] data)
    {
        long due;
        lock (_due)
        {
            if (session.Impaired && _random.NextDouble() < Loss) return;
            var delay = session.Impaired ? OneWayMs + (_random.NextDouble() * 2 - 1) * JitterMs : 0;
            due = _clock.ElapsedTicks + (long)(delay * Stopwatch.Frequency / 1000);
            _due.Enqueue((socket, to, data), due);
            Monitor.Pulse(_due);
        }
    }

    private void SendDue()
    {
        while (!_stopped)
        {
            (Socket Socket, EndPoint To, byte[] Data) next;
            lock (_due)
            {
                if (!_due.TryPeek(out next, out var due))
                {
                    Monitor.Wait(_due, 50);
                    continue;
                }
                var wait = (due - _clock.ElapsedTicks) * 1000 / Stopwatch.Frequency;
                if (wait > 0)
                {
                    Monitor.Wait(_due, (int)Math.Min(wait, 50));
                    continue;
                }
                _due.Dequeue();
            }
            try { next.Socket.SendTo(next.Data, next.To); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    /// <summary>One game's socket: where it is, its socket towards the relay, and what passed each way.</summary>
    internal sealed class Session(IPEndPoint client, Socket upstream, bool impaired)
    {
        public IPEndPoint Client { get; } = client;
        public Socket Upstream { get; } = upstream;
        public bool Impaired { get; } = impaired;
        public WireCounter Up { get; } = new();
        public WireCounter Down { get; } = new();
    }
}
