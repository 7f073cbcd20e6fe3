namespace Blackout.Cloud.Server.Relay;

/// <summary>What a connected UDP peer is: its allocation and its peer id there (0 for the host).</summary>
internal readonly record struct RelaySlot(RelayAllocation Allocation, ushort PeerId);
