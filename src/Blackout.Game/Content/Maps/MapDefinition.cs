using System.Numerics;

namespace Blackout.Game.Content.Maps;

/// <summary>
/// A map read from a text grid: one character per cell, the first grid line is the far (+Z) edge,
/// columns grow along +X. Cell (c, r) has its floor centre at origin + ((c + 0.5) * cell, 0, (rows - r - 0.5) * cell).
/// </summary>
public sealed class MapDefinition
{
    private readonly MapCell[,] _cells;

    internal MapDefinition(string name, float cellSize, float wallHeight, Vector3 origin, MapCell[,] cells)
    {
        Name = name;
        CellSize = cellSize;
        WallHeight = wallHeight;
        Origin = origin;
        _cells = cells;
        Rows = cells.GetLength(0);
        Columns = cells.GetLength(1);
        for (var r = 0; r < Rows; r++)
            for (var c = 0; c < Columns; c++)
            {
                var place = new MapPlace(c, r, CellCenter(c, r));
                switch (cells[r, c])
                {
                    case MapCell.Spawn: Spawns.Add(place); break;
                    case MapCell.Generator: Generators.Add(place); break;
                    case MapCell.Exit: Exits.Add(place); break;
                    case MapCell.Maniac: ManiacStart = place; break;
                    case MapCell.Poster: Posters.Add(place); break;
                    case MapCell.Light: Lights.Add(place); break;
                }
            }
    }

    /// <summary>The scene name of the map.</summary>
    public string Name { get; }

    /// <summary>Edge length of one cell in metres.</summary>
    public float CellSize { get; }

    /// <summary>Height of walls and ceiling.</summary>
    public float WallHeight { get; }

    /// <summary>World position of the grid's bottom-left corner.</summary>
    public Vector3 Origin { get; }

    /// <summary>Number of grid lines.</summary>
    public int Rows { get; }

    /// <summary>Number of cells per line (the longest line).</summary>
    public int Columns { get; }

    /// <summary>Spawn points in reading order (left to right, top to bottom).</summary>
    public List<MapPlace> Spawns { get; } = [];

    /// <summary>Generator places in reading order.</summary>
    public List<MapPlace> Generators { get; } = [];

    /// <summary>Exit zone places in reading order.</summary>
    public List<MapPlace> Exits { get; } = [];

    /// <summary>Poster places in reading order.</summary>
    public List<MapPlace> Posters { get; } = [];

    /// <summary>Lamp places in reading order.</summary>
    public List<MapPlace> Lights { get; } = [];

    /// <summary>Where the maniac starts, if the map has one.</summary>
    public MapPlace? ManiacStart { get; }

    /// <summary>The cell at a grid position; outside the grid is void.</summary>
    public MapCell this[int column, int row]
        => column < 0 || row < 0 || column >= Columns || row >= Rows ? MapCell.Void : _cells[row, column];

    /// <summary>True for every cell a body can stand on.</summary>
    public bool IsWalkable(int column, int row) => this[column, row] is not (MapCell.Void or MapCell.Wall);

    /// <summary>The world centre of a cell's floor.</summary>
    public Vector3 CellCenter(int column, int row)
        => Origin + new Vector3((column + 0.5f) * CellSize, 0f, (Rows - row - 0.5f) * CellSize);
}
