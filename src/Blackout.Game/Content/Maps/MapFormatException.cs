namespace Blackout.Game.Content.Maps;

/// <summary>A map file that cannot be read; the message names the line.</summary>
public sealed class MapFormatException(string message) : Exception(message);
