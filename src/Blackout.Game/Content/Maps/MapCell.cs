namespace Blackout.Game.Content.Maps;

/// <summary>What one character of a map grid stands for.</summary>
public enum MapCell
{
    /// <summary>Solid rock: nothing is built.</summary>
    Void,
    /// <summary>A wall block.</summary>
    Wall,
    /// <summary>Walkable floor.</summary>
    Floor,
    /// <summary>Floor with a player spawn point.</summary>
    Spawn,
    /// <summary>Floor with a generator.</summary>
    Generator,
    /// <summary>Floor with an exit zone.</summary>
    Exit,
    /// <summary>Floor where the maniac starts.</summary>
    Maniac,
    /// <summary>Floor with a poster on the nearest wall.</summary>
    Poster,
    /// <summary>Floor under a hanging lamp.</summary>
    Light,
}
