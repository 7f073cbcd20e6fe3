namespace Blackout.Net.Serialization;

/// <summary>
/// A message was shorter than its contents or held a value its reader refuses. The receiving side
/// drops that one message; nothing of it has been applied.
/// </summary>
public sealed class NetReadException(string message) : Exception(message);
