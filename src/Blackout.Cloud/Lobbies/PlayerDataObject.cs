namespace Blackout.Cloud.Lobbies;

/// <summary>A player data entry.</summary>
public sealed record PlayerDataObject(DataVisibility Visibility, string Value);
