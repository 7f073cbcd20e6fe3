using Blackout.Engine.Rendering;

namespace Blackout.Game.Content.Maps;

/// <summary>A map's picture for the menu: its grid seen from above, a square of pixels per cell.</summary>
public static class MapPicture
{
    private static readonly Color Rock = new(0.05f, 0.05f, 0.06f);
    private static readonly Color Wall = new(0.42f, 0.40f, 0.38f);
    private static readonly Color Floor = new(0.16f, 0.15f, 0.17f);
    private static readonly Color Spawn = new(0.30f, 0.55f, 0.95f);
    private static readonly Color Generator = new(1.00f, 0.75f, 0.20f);
    private static readonly Color Exit = new(0.30f, 0.85f, 0.40f);
    private static readonly Color Maniac = new(0.90f, 0.15f, 0.12f);
    private static readonly Color Lamp = new(0.95f, 0.92f, 0.70f);

    /// <summary>Draws <paramref name="map"/> with <paramref name="pixelsPerCell"/> pixels per cell edge; the first grid line at the top.</summary>
    public static Sprite Render(MapDefinition map, int pixelsPerCell = 8)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelsPerCell, 1);
        var texture = new Texture(map.Columns * pixelsPerCell, map.Rows * pixelsPerCell, "map-" + map.Name);
        for (var row = 0; row < map.Rows; row++)
        {
            for (var column = 0; column < map.Columns; column++)
            {
                var cell = map[column, row];
                var ground = ColourOf(cell);
                for (var y = 0; y < pixelsPerCell; y++)
                {
                    for (var x = 0; x < pixelsPerCell; x++)
                    {
                        // Objects are drawn as a dot in the middle of their floor cell.
                        var inner = x > 0 && y > 0 && x < pixelsPerCell - 1 && y < pixelsPerCell - 1;
                        var colour = inner || cell is MapCell.Wall or MapCell.Floor or MapCell.Void ? ground : Floor;
                        texture.SetPixel(column * pixelsPerCell + x, row * pixelsPerCell + y, colour);
                    }
                }
            }
        }
        texture.MarkChanged();
        return new Sprite(texture, null, "map-" + map.Name);
    }

    private static Color ColourOf(MapCell cell) => cell switch
    {
        MapCell.Void => Rock,
        MapCell.Wall => Wall,
        MapCell.Spawn => Spawn,
        MapCell.Generator => Generator,
        MapCell.Exit => Exit,
        MapCell.Maniac => Maniac,
        MapCell.Light => Lamp,
        _ => Floor,
    };
}
