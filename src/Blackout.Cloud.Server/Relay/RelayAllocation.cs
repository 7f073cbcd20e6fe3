using LiteNetLib;

namespace Blackout.Cloud.Server.Relay;

/// <summary>One live allocation: its secret, its join code, and the peers connected to it. Guarded by the relay's lock.</summary>
internal sealed class RelayAllocation(Guid id, string ownerId, int maxConnections, byte[] secret, byte[] hostKey, long createdMs)
{
    public Guid Id { get; } = id;

    public string OwnerId { get; } = ownerId;

    /// <summary>Members allowed besides the host.</summary>
    public int MaxConnections { get; } = maxConnections;

    public byte[] Secret { get; } = secret;

    /// <summary>Handed only to the creator; the host's connect proof is made with it, so members cannot pose as host.</summary>
    public byte[] HostKey { get; } = hostKey;

    public string? JoinCode { get; set; }

    public long LastActivityMs { get; set; } = createdMs;

    public NetPeer? Host { get; set; }

    public Dictionary<ushort, NetPeer> Members { get; } = [];

    /// <summary>Member ids are never reused within an allocation, so an (id, counter) nonce never repeats under its key.</summary>
    public ushort NextMemberId { get; set; } = 1;
}
