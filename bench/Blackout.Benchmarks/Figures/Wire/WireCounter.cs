namespace Blackout.Benchmarks.Figures.Wire;

/// <summary>Datagrams and UDP payload bytes of one direction, in all and by the transport's packet kind (the low five bits of the first byte).</summary>
internal sealed class WireCounter
{
    private readonly long[] _datagrams = new long[32];
    private readonly long[] _bytes = new long[32];

    public void Count(ReadOnlySpan<byte> datagram)
    {
        if (datagram.IsEmpty) return;
        var kind = datagram[0] & 31;
        lock (_bytes)
        {
            _datagrams[kind]++;
            _bytes[kind] += datagram.Length;
        }
    }

    public WireCount Take()
    {
        lock (_bytes) return new WireCount((long[])_datagrams.Clone(), (long[])_bytes.Clone());
    }
}

/// <summary>Counts at one moment; subtract two for a window.</summary>
internal sealed record WireCount(long[] Datagrams, long[] Bytes)
{
    // The transport's packet kinds, as its first byte numbers them.
    private static readonly string[] Kinds = Enum.GetNames(typeof(LiteNetLib.NetManager).Assembly.GetType("LiteNetLib.PacketProperty")!);

    public long TotalBytes => Bytes.Sum();

    public long TotalDatagrams => Datagrams.Sum();

    public static WireCount operator -(WireCount a, WireCount b)
        => new(a.Datagrams.Zip(b.Datagrams, (x, y) => x - y).ToArray(), a.Bytes.Zip(b.Bytes, (x, y) => x - y).ToArray());

    /// <summary>"Unreliable 14.9/s x 97 B, ..." for the kinds that occurred.</summary>
    public string Breakdown(double seconds) => string.Join(", ", Enumerable.Range(0, 32).Where(k => Datagrams[k] > 0).Select(k =>
        $"{(k < Kinds.Length ? Kinds[k] : k.ToString())} {Datagrams[k] / seconds:0.0}/s x {Bytes[k] / (double)Datagrams[k]:0} B"));
}
