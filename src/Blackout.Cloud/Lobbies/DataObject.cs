namespace Blackout.Cloud.Lobbies;

/// <summary>A lobby data entry.</summary>
public sealed record DataObject(DataVisibility Visibility, string Value);
