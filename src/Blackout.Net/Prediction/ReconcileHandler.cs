namespace Blackout.Net.Prediction;

/// <summary>The body of a reconcile method: puts the object into the server's state.</summary>
public delegate void ReconcileHandler<in T>(T data, bool asServer);
