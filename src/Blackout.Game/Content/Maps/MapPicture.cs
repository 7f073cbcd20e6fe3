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

    /// <summary>
    /// Draws <paramref name="map"/> into a <paramref name="width"/> x <paramref name="height"/> picture, the
    /// first grid line at the top, cells as large as fit and the grid centred on rock.
    /// </summary>
    public static Sprite Render(MapDefinition map, int width = 240, int height = 180)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var cell = Math.Max(1, Math.Min(width / Math.Max(1, map.Columns), height / Math.Max(1, map.Rows)));
        var left = (width - cell * map.Columns) / 2;
        var top = (height - cell * map.Rows) / 2;
        var texture = new Texture(width, height, "map-" + map.Name);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                int column = Math.DivRem(x - left, cell, out var inX), row = Math.DivRem(y - top, cell, out var inY);
                var kind = x < left || y < top ? MapCell.Void : map[column, row];
                // Things stand as a dot in the middle of their floor cell.
                var edge = inX == 0 || inY == 0 || inX == cell - 1 || inY == cell - 1;
                var colour = edge && kind is not (MapCell.Void or MapCell.Wall or MapCell.Floor) ? Floor : ColourOf(kind);
                texture.SetPixel(x, y, colour);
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
