namespace Blackout.Net.Exchange;

/// <summary>
/// The in-memory network between peers in one process. Endpoints listen on or connect to an address;
/// packets travel per direction with a one-way <see cref="Latency"/> plus up to <see cref="Jitter"/>,
/// and unreliable ones are lost with probability <see cref="Loss"/> from a seeded generator, so a run
/// is repeatable. Reliable packets keep their order. Time only moves through <see cref="Advance"/>.
/// Every peer reaches the same instance: this assembly stays in the default load context.
/// </summary>
public sealed class MemoryExchange
{
    private readonly object _gate = new();
    private readonly Random _random;
    private readonly Dictionary<string, int> _listeners = [];
    private readonly Dictionary<int, List<Pending>> _inboxes = [];
    private readonly Dictionary<(int From, int To), double> _lastReliable = [];
    private readonly Dictionary<(int From, int To), long> _bytes = [];
    private readonly Dictionary<(int From, int To), long> _reliablePackets = [];
    private readonly HashSet<(int, int)> _links = [];
    private int _nextEndpoint = 1;
    private long _sequence;

    /// <summary>Creates an exchange whose loss and jitter follow <paramref name="seed"/>.</summary>
    public MemoryExchange(int seed = 1) => _random = new Random(seed);

    /// <summary>One-way delay in seconds.</summary>
    public double Latency { get; set; }

    /// <summary>Extra one-way delay, uniform in [0, Jitter] seconds.</summary>
    public double Jitter { get; set; }

    /// <summary>Chance that an unreliable packet is lost.</summary>
    public double Loss { get; set; }

    /// <summary>The exchange's clock in seconds.</summary>
    public double Now { get; private set; }

    /// <summary>Moves the clock on.</summary>
    public void Advance(double seconds)
    {
        lock (_gate) Now += seconds;
    }

    /// <summary>Opens a server endpoint at an address; -1 when the address is taken.</summary>
    public int Listen(string address)
    {
        lock (_gate)
        {
            if (_listeners.ContainsKey(address)) return -1;
            var id = NewEndpoint();
            _listeners[address] = id;
            return id;
        }
    }

    /// <summary>Opens a client endpoint linked to the server at an address; -1 when nobody listens there.</summary>
    public int Connect(string address)
    {
        lock (_gate)
        {
            if (!_listeners.TryGetValue(address, out var server)) return -1;
            var id = NewEndpoint();
            _links.Add((id, server));
            _links.Add((server, id));
            Enqueue(server, new ExchangeEvent(ExchangeEventKind.Connected, id, [], true), Delay(id, server, reliable: true));
            // The client hears back after a round trip.
            var back = Delay(server, id, reliable: true) + Latency;
            _lastReliable[(server, id)] = back;
            Enqueue(id, new ExchangeEvent(ExchangeEventKind.Connected, server, [], true), back);
            return id;
        }
    }

    /// <summary>Sends a packet; nothing happens when the two are not linked.</summary>
    public void Send(int from, int to, ReadOnlySpan<byte> data, bool reliable)
    {
        lock (_gate)
        {
            if (!_links.Contains((from, to))) return;
            _bytes[(from, to)] = _bytes.GetValueOrDefault((from, to)) + data.Length;
            if (reliable) _reliablePackets[(from, to)] = _reliablePackets.GetValueOrDefault((from, to)) + 1;
            if (!reliable && Loss > 0 && _random.NextDouble() < Loss) return;
            Enqueue(to, new ExchangeEvent(ExchangeEventKind.Data, from, data.ToArray(), reliable), Delay(from, to, reliable));
        }
    }

    /// <summary>Cuts the link between two endpoints; the other side is told after the latency, after what was already sent.</summary>
    public void Disconnect(int from, int to)
    {
        lock (_gate)
        {
            if (!_links.Remove((from, to))) return;
            _links.Remove((to, from));
            Enqueue(to, new ExchangeEvent(ExchangeEventKind.Disconnected, from, [], true), Delay(from, to, reliable: true));
        }
    }

    /// <summary>Closes an endpoint: every link is cut and a listened address freed.</summary>
    public void Close(int endpoint)
    {
        lock (_gate)
        {
            foreach (var (a, b) in _links.Where(l => l.Item1 == endpoint).ToArray()) Disconnect(a, b);
            foreach (var address in _listeners.Where(p => p.Value == endpoint).Select(p => p.Key).ToArray()) _listeners.Remove(address);
            _inboxes.Remove(endpoint);
        }
    }

    /// <summary>The next delivery due for an endpoint at the current time.</summary>
    public bool TryReceive(int endpoint, out ExchangeEvent delivery)
    {
        lock (_gate)
        {
            delivery = default;
            if (!_inboxes.TryGetValue(endpoint, out var inbox) || inbox.Count == 0) return false;
            var best = -1;
            for (var i = 0; i < inbox.Count; i++)
            {
                if (inbox[i].DueAt > Now + 1e-9) continue;
                if (best < 0 || inbox[i].DueAt < inbox[best].DueAt || (inbox[i].DueAt == inbox[best].DueAt && inbox[i].Sequence < inbox[best].Sequence)) best = i;
            }
            if (best < 0) return false;
            delivery = inbox[best].Event;
            inbox.RemoveAt(best);
            return true;
        }
    }

    /// <summary>Bytes handed to the exchange from one endpoint to another (lost ones included).</summary>
    public long BytesSent(int from, int to)
    {
        lock (_gate) return _bytes.GetValueOrDefault((from, to));
    }

    /// <summary>Reliable packets handed to the exchange from one endpoint to another.</summary>
    public long ReliablePacketsSent(int from, int to)
    {
        lock (_gate) return _reliablePackets.GetValueOrDefault((from, to));
    }

    /// <summary>The server endpoint listening at an address, or -1.</summary>
    public int EndpointAt(string address)
    {
        lock (_gate) return _listeners.GetValueOrDefault(address, -1);
    }

    private int NewEndpoint()
    {
        var id = _nextEndpoint++;
        _inboxes[id] = [];
        return id;
    }

    private double Delay(int from, int to, bool reliable)
    {
        var due = Now + Latency + (Jitter > 0 ? _random.NextDouble() * Jitter : 0);
        if (!reliable) return due;
        // Reliable traffic never overtakes itself.
        var last = _lastReliable.GetValueOrDefault((from, to), double.MinValue);
        if (due < last) due = last;
        _lastReliable[(from, to)] = due;
        return due;
    }

    private void Enqueue(int to, ExchangeEvent e, double dueAt)
    {
        if (_inboxes.TryGetValue(to, out var inbox)) inbox.Add(new Pending(e, dueAt, _sequence++));
    }

    private readonly record struct Pending(ExchangeEvent Event, double DueAt, long Sequence);
}
