namespace Blackout.Net.Messaging;

/// <summary>First byte of every message; the payload that follows is fixed by the type.</summary>
internal enum MessageType : byte
{
    Welcome = 1,
    Disconnect = 2,
    Broadcast = 3,
    Spawn = 4,
    Despawn = 5,
    SyncState = 6,
    Rpc = 7,
    LoadScenes = 8,
    SceneLoaded = 9,
    Replicate = 10,
    // 11 was a reconcile record of its own; records now go with the tick's poses.
    // 12 was a single object's pose, before poses went out once a tick per client.
    Poses = 13,
    PosesAcknowledged = 14,
}
