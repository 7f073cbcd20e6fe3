namespace Blackout.Net;

/// <summary>How a message travels: reliable and ordered, or unreliable (may be lost, may overtake).</summary>
public enum Channel : byte
{
    /// <summary>Arrives once, in send order.</summary>
    Reliable = 0,

    /// <summary>Sent once; may be lost or reordered.</summary>
    Unreliable = 1,
}
