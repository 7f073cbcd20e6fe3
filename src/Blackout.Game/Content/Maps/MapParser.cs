/*
 * Parsing walks the lines once with a shared index: the header loop stops after '---', and the
 * grid loop goes on from there. Rows are first gathered with their line indexes, because the
 * grid's width is known only when the last row is read and errors must still name the line in the
 * file. Then each character becomes a cell, and Error turns zero-based indexes into the one-based
 * numbers in messages.
 */
using System.Globalization;
using System.Numerics;

namespace Blackout.Game.Content.Maps;

/// <summary>
/// Reads the map text format: comment lines start with ';', a header of "key: value" lines
/// (name, cell, height, origin), a line "---", then the grid.
/// </summary>
public static class MapParser
{
    /// <summary>Reads a map file.</summary>
    /// <exception cref="MapFormatException">The text is not a valid map; the message names the line.</exception>
    public static MapDefinition Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string? name = null;
        var cell = 2.5f;
        var height = 3f;
        var origin = Vector3.Zero;
        var i = 0;
        for (; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith(';')) continue;
            // Steps past the separator before leaving, as break skips the loop's own i++. Without
            // a separator the loop uses up the text and the empty grid is rejected below.
            if (line == "---") { i++; break; }
            var colon = line.IndexOf(':');
            // Zero is refused too, since it means an empty key. Only the first colon splits, so a
            // value may contain more.
            if (colon <= 0) throw Error(i, $"expected 'key: value' or '---', found '{line}'");
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "name": name = value; break;
                case "cell": cell = PositiveFloat(value, i, key); break;
                case "height": height = PositiveFloat(value, i, key); break;
                case "origin": origin = Vector(value, i); break;
                default: throw Error(i, $"unknown key '{key}'");
            }
        }
        if (string.IsNullOrEmpty(name)) throw new MapFormatException("The map has no 'name:' line.");

        var grid = new List<(int Line, string Text)>();
        for (; i < lines.Length; i++)
        {
            // Leading spaces are Void cells that place the rest of the row, so only the end is
            // trimmed. Blank lines inside the grid stay as rows, while comment lines take up no
            // row.
            var raw = lines[i].TrimEnd();
            if (raw.StartsWith(';')) continue;
            grid.Add((i, raw));
        }
        while (grid.Count > 0 && grid[^1].Text.Length == 0) grid.RemoveAt(grid.Count - 1);
        if (grid.Count == 0) throw new MapFormatException($"Map '{name}' has no grid after '---'.");

        // The longest row sets the width; cells past the end of a shorter row keep the array's
        // default value.
        var columns = grid.Max(g => g.Text.Length);
        var cells = new MapCell[grid.Count, columns];
        var maniacs = 0;
        for (var r = 0; r < grid.Count; r++)
        {
            var (lineIndex, row) = grid[r];
            for (var c = 0; c < row.Length; c++)
            {
                var kind = Cell(row[c]) ?? throw Error(lineIndex, $"unknown cell '{row[c]}' in column {c + 1}");
                if (kind == MapCell.Maniac && ++maniacs > 1) throw Error(lineIndex, "a map has at most one maniac start 'M'");
                cells[r, c] = kind;
            }
        }
        return new MapDefinition(name, cell, height, origin, cells);
    }

    /// <summary>Reads a map file from disk.</summary>
    public static MapDefinition Load(string path) => Parse(File.ReadAllText(path));

    private static MapCell? Cell(char c) => c switch
    {
        ' ' => MapCell.Void,
        '#' => MapCell.Wall,
        '.' => MapCell.Floor,
        'S' => MapCell.Spawn,
        'G' => MapCell.Generator,
        'E' => MapCell.Exit,
        'M' => MapCell.Maniac,
        'P' => MapCell.Poster,
        'L' => MapCell.Light,
        _ => null,
    };

    private static float PositiveFloat(string value, int line, string key)
    {
        // The negated comparison also turns away NaN, for which f > 0 is false.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f > 0) || float.IsInfinity(f))
            throw Error(line, $"'{key}' needs a positive number, found '{value}'");
        return f;
    }

    private static Vector3 Vector(string value, int line)
    {
        var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var numbers = new float[3];
        // Each parse writes its own slot of numbers while All pulls the results, and the length
        // test comes first so that k stays below 3.
        if (parts.Length != 3 || !parts.Select((p, k) => float.TryParse(p, NumberStyles.Float, CultureInfo.InvariantCulture, out numbers[k])).All(ok => ok))
            throw Error(line, $"'origin' needs three numbers, found '{value}'");
        return new Vector3(numbers[0], numbers[1], numbers[2]);
    }

    private static MapFormatException Error(int line, string message) => new($"Line {line + 1}: {message}.");
}
