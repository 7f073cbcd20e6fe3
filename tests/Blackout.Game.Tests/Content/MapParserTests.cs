/*
 * Checks the map parser on a small inline map, on malformed texts and on the shipped map files,
 * which are read from the repository's assets folder. The last test goes beyond parsing and walks
 * the grid to prove that a map can be played.
 */
using System.Numerics;
using Blackout.Game.Content.Maps;

namespace Blackout.Game.Tests.Content;

public sealed class MapParserTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, so the grid's first character is
    /// column 0.
    /// </summary>
    private const string Small = """
        ; a comment
        name: Test
        cell: 2
        ---
        #####
        #S.G#
        #E M#
        #####
        """;

    [Fact]
    public void PlacesCellsFromTheTopLineAtTheFarEdge()
    {
        var map = MapParser.Parse(Small);
        Assert.Equal(("Test", 4, 5), (map.Name, map.Rows, map.Columns));
        // Row 1 of 4 is the second line: its floor centre is at z = (4 - 1 - 0.5) * 2.
        Assert.Equal(new Vector3(3, 0, 5), Assert.Single(map.Spawns).Position);
        // Column 3, row 2: x = (3 + 0.5) * 2 = 7 and z = (4 - 2 - 0.5) * 2 = 3.
        Assert.Equal(new MapPlace(3, 2, new Vector3(7, 0, 3)), map.ManiacStart);
        Assert.Equal(MapCell.Void, map[2, 2]);
        Assert.False(map.IsWalkable(2, 2));
        Assert.True(map.IsWalkable(1, 2));
        // A position outside the grid reads as void instead of throwing.
        Assert.Equal(MapCell.Void, map[-1, 0]);
    }

    [Theory]
    [InlineData("cell: 2\n---\n#", "no 'name:'")]
    [InlineData("name: X\n---\n#?#", "Line 3: unknown cell '?' in column 2")]
    [InlineData("name: X\ncell: -1\n---\n#", "Line 2: 'cell' needs a positive number")]
    [InlineData("name: X\nsize 3\n---\n#", "Line 2: expected 'key: value'")]
    [InlineData("name: X\n---\nM.M", "at most one maniac")]
    [InlineData("name: X\n---\n", "no grid")]
    public void RejectsBadMapsWithTheLine(string text, string expected)
    {
        var error = Assert.Throws<MapFormatException>(() => MapParser.Parse(text));
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("Catacombs", 3)]
    [InlineData("Bunker", 3)]
    [InlineData("DeathRoom", 6)]
    public void ShippedMapsParseWithEnoughSpawnPoints(string name, int minimumSpawns)
    {
        var map = MapParser.Load(Path.Combine(RepositoryRoot(), "assets", "maps", name + ".map"));
        Assert.Equal(name, map.Name);
        Assert.True(map.Spawns.Count >= minimumSpawns);
        // DeathRoom needs only its spawn points; the other maps must also have a maniac start,
        // generators and exits.
        if (name != "DeathRoom")
        {
            Assert.NotNull(map.ManiacStart);
            Assert.NotEmpty(map.Generators);
            Assert.NotEmpty(map.Exits);
        }
    }

    [Theory]
    [InlineData("Catacombs")]
    [InlineData("Bunker")]
    public void EveryMarkedPlaceIsReachableFromTheFirstSpawn(string name)
    {
        var map = MapParser.Load(Path.Combine(RepositoryRoot(), "assets", "maps", name + ".map"));
        var seen = new HashSet<(int, int)>();
        var queue = new Queue<(int C, int R)>([(map.Spawns[0].Column, map.Spawns[0].Row)]);
        while (queue.TryDequeue(out var at))
        {
            // Neighbours are queued unchecked and filtered here; Add returns false for a cell
            // already seen, which ends the walk. Diagonal steps do not count.
            if (!map.IsWalkable(at.C, at.R) || !seen.Add(at)) continue;
            queue.Enqueue((at.C + 1, at.R));
            queue.Enqueue((at.C - 1, at.R));
            queue.Enqueue((at.C, at.R + 1));
            queue.Enqueue((at.C, at.R - 1));
        }
        var marked = map.Spawns.Concat(map.Generators).Concat(map.Exits).Append(map.ManiacStart!.Value);
        Assert.All(marked, p => Assert.Contains((p.Column, p.Row), seen));
    }

    /// <summary>
    /// Climbs from the test's output folder to the first one holding the solution file.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blackout.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Repository root not found.");
    }
}
