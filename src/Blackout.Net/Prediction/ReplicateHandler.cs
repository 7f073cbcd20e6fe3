namespace Blackout.Net.Prediction;

/// <summary>The body of a replicated input method: runs one tick of input; <paramref name="replaying"/> is true during a correction's replay.</summary>
public delegate void ReplicateHandler<in T>(T data, bool asServer, bool replaying);
