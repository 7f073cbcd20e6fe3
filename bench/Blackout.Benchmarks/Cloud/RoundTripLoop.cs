using System.Buffers.Binary;

namespace Blackout.Benchmarks.Cloud;

/// <summary>
/// The send-wait-resend loop shared by the direct and relayed round trips. The message carries a sequence
/// number, so a late echo of an earlier, resent message never ends a later round trip. Delegates are made
/// once, so a round trip allocates nothing of its own.
/// </summary>
internal sealed class RoundTripLoop
{
    private const int PayloadBytes = 32;
    private const long ResendAfterMs = 200;

    private readonly byte[] _payload = new byte[PayloadBytes];
    private readonly Action<byte[]> _send;
    private readonly Action _poll;
    private readonly Func<bool> _echoed;
    private long _sent;
    private long _received;

    public RoundTripLoop(Action<byte[]> send, Action poll)
    {
        _send = send;
        _poll = poll;
        _echoed = () => _received >= _sent;
    }

    public int Resends { get; private set; }

    /// <summary>Call from A's receive handler with the echoed bytes.</summary>
    public void Echoed(ReadOnlySpan<byte> payload)
    {
        if (payload.Length >= sizeof(long))
            _received = Math.Max(_received, BinaryPrimitives.ReadInt64LittleEndian(payload));
    }

    public void Run()
    {
        _sent++;
        BinaryPrimitives.WriteInt64LittleEndian(_payload, _sent);
        for (var tries = 0; ; tries++)
        {
            if (tries == 20)
                throw new TimeoutException($"No echo of message {_sent} after {tries} sends.");
            _send(_payload);
            if (Spin.Until(_echoed, _poll, ResendAfterMs))
                return;
            Resends++;
        }
    }
}
