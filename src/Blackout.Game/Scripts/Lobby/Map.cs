using Blackout.Engine.Rendering;

namespace Blackout.Game.Lobby;

/// <summary>One entry of the map picker: the map's scene name and its picture.</summary>
public sealed class Map(string mapName, Sprite? mapSprite)
{
    /// <summary>The map's name, which is also the name of its scene.</summary>
    public string MapName { get; } = mapName;

    /// <summary>The map's picture.</summary>
    public Sprite? MapSprite { get; } = mapSprite;
}
