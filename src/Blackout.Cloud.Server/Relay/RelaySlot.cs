namespace Blackout.Cloud.Server.Relay;

/// <summary>What a connected UDP peer is: its allocation, its peer id there (0 for the host), the challenge it was admitted with and when (relay clock, ms).</summary>
internal readonly record struct RelaySlot(RelayAllocation Allocation, ushort PeerId, string Cookie, long AcceptedMs);
