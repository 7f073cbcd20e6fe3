using System.Reflection;
using Blackout.Net.Exchange;

namespace Blackout.TestHarness;

/// <summary>
/// A host and its clients, each a <see cref="PeerHost"/>, joined by one <see cref="MemoryExchange"/> and
/// stepped in lockstep: each frame the exchange's clock moves on by the frame time, then every peer runs
/// one frame of that length, the host first.
/// </summary>
public sealed class PeerGroup : IDisposable
{
    private readonly List<PeerHost> _clients = [];
    private readonly Assembly[] _scenario;

    /// <summary>Creates the host and <paramref name="clients"/> pure clients; nothing is started yet.</summary>
    public PeerGroup(int clients, Assembly scenario, int seed = 1)
    {
        _scenario = [scenario];
        Exchange = new MemoryExchange(seed);
        Host = new PeerHost("host", _scenario);
        for (var i = 0; i < clients; i++) AddClient();
    }

    /// <summary>The shared network.</summary>
    public MemoryExchange Exchange { get; }

    /// <summary>The host peer.</summary>
    public PeerHost Host { get; }

    /// <summary>The pure clients, in creation order.</summary>
    public IReadOnlyList<PeerHost> Clients => _clients;

    /// <summary>Seconds of one frame.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Every peer, host first.</summary>
    public IEnumerable<PeerHost> All => _clients.Prepend(Host);

    /// <summary>Adds a pure client (for example a late joiner).</summary>
    public PeerHost AddClient()
    {
        var peer = new PeerHost("client" + (_clients.Count + 1), _scenario);
        _clients.Add(peer);
        return peer;
    }

    /// <summary>Runs <paramref name="frames"/> frames on every peer.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Exchange.Advance(FrameSeconds);
            foreach (var peer in All) peer.Step(FrameSeconds);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/> frames; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Disposes every peer, even past one that fails, then throws the first failure.</summary>
    public void Dispose()
    {
        Exception? first = null;
        foreach (var peer in All.ToArray())
        {
            try { peer.Dispose(); }
            catch (Exception e) { first ??= e; }
        }
        if (first is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(first).Throw();
    }
}
