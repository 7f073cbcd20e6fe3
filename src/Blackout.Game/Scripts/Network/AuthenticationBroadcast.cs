namespace Blackout.Game.Network;

/// <summary>Client to server, once per connection start: who is asking to join.</summary>
/// <param name="UserID">The sender's cloud player id; none is sent as none.</param>
public readonly record struct AuthenticationBroadcast(string? UserID);
