namespace Blackout.Game.Content.Maps;

/// <summary>A rectangle of grid cells: columns C0..C1 and rows R0..R1, inclusive.</summary>
internal readonly record struct GridRect(int C0, int C1, int R0, int R1)
{
    /// <summary>
    /// Covers every cell that passes <paramref name="include"/> with few rectangles: runs along each
    /// line, merged with the same run on the lines below.
    /// </summary>
    public static List<GridRect> Cover(MapDefinition map, Func<MapCell, bool> include)
    {
        var done = new List<GridRect>();
        var open = new Dictionary<(int, int), GridRect>();
        for (var r = 0; r <= map.Rows; r++)
        {
            var runs = new HashSet<(int, int)>();
            if (r < map.Rows)
            {
                var c = 0;
                while (c < map.Columns)
                {
                    if (!include(map[c, r])) { c++; continue; }
                    var start = c;
                    while (c + 1 < map.Columns && include(map[c + 1, r])) c++;
                    runs.Add((start, c));
                    c++;
                }
            }
            foreach (var key in open.Keys.ToArray())
            {
                if (runs.Remove(key)) open[key] = open[key] with { R1 = r };
                else
                {
                    done.Add(open[key]);
                    open.Remove(key);
                }
            }
            foreach (var (c0, c1) in runs) open[(c0, c1)] = new GridRect(c0, c1, r, r);
        }
        done.Sort(static (a, b) => a.R0 != b.R0 ? a.R0.CompareTo(b.R0) : a.C0.CompareTo(b.C0));
        return done;
    }
}
