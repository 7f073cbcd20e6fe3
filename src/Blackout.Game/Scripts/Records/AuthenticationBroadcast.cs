namespace Blackout.Game.Records;

/// <summary>Client to server, once per connection start: who is asking to join, and the services' word for it.</summary>
/// <param name="UserID">The sender's cloud player id; none is sent as none.</param>
/// <param name="Ticket">The services' identity ticket for <paramref name="UserID"/> and this match's allocation; without it the id is only a claim.</param>
public readonly record struct AuthenticationBroadcast(string? UserID, string? Ticket = null);
