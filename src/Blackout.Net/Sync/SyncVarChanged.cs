namespace Blackout.Net.Sync;

/// <summary>A synchronized variable's change callback: the previous and next value, and whether this run is the server's.</summary>
public delegate void SyncVarChanged<in T>(T previous, T next, bool asServer);
