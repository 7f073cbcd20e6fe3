namespace Blackout.Game.Records;

/// <summary>Server to one client: the verdict on its <see cref="AuthenticationBroadcast"/>.</summary>
/// <param name="Passed">True when the server admits the connection.</param>
public readonly record struct ResponseBroadcast(bool Passed);
