namespace Blackout.Benchmarks.Cloud;

/// <summary>Two loopback endpoints that bounce one small unreliable message: A sends, B echoes, A receives.</summary>
internal interface IRoundTripper : IDisposable
{
    /// <summary>Round trips whose message or echo was lost and had to be sent again.</summary>
    int Resends { get; }

    void RoundTrip();
}
