/*
 * Breaks styled runs into lines and places them as segments in screen pixels, and finds the
 * caret's point among them. Build first gathers word and space tokens into lines with x counted
 * from zero, then merges matching neighbours and shifts each line to its aligned place.
 * CaretPosition reads those segments and undoes the vertical shift Build gave them, so both must
 * use the same 0.8 factor.
 */
using System.Numerics;
using Blackout.Engine.Mathematics;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>Lines of styled text broken at spaces to a width and aligned in a rectangle, in screen pixels.</summary>
internal sealed class TextLayout
{
    private const float LineHeightFactor = 1.2f;

    private TextLayout(List<TextSegment> segments, Vector2 size, float firstLineHeight)
    {
        Segments = segments;
        Size = size;
        FirstLineHeight = firstLineHeight;
    }

    public List<TextSegment> Segments { get; }

    /// <summary>Width of the widest line and the height of all lines.</summary>
    public Vector2 Size { get; }

    public float FirstLineHeight { get; }

    /// <summary>Lays out runs whose sizes are already in pixels and whose colours and styles are resolved.</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, RectF rect, bool wrap, TextAlignment alignment, float lineSpacing, float baseSize, ITextMeasurer measurer)
    {
        var lines = new List<List<TextSegment>>();
        var lineHeights = new List<float>();
        var line = new List<TextSegment>();
        var x = 0f;
        var source = 0;
        var softBreak = false;

        void EndLine(bool soft)
        {
            // Trailing spaces take no room at a line's end.
            while (line.Count > 0 && string.IsNullOrWhiteSpace(line[^1].Text)) line.RemoveAt(line.Count - 1);
            lines.Add(line);
            // An empty line has no segment to take a size from, so baseSize keeps it open: 20 at
            // line spacing 1 gives a height of 24.
            var size = line.Count == 0 ? baseSize : line.Max(static s => s.FontSize);
            lineHeights.Add(size * LineHeightFactor * lineSpacing);
            line = [];
            x = 0;
            softBreak = soft;
        }

        foreach (var run in runs)
        {
            var size = run.Size ?? baseSize;
            var color = run.Color ?? Color.White;
            var i = 0;
            var text = run.Text;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    EndLine(false);
                    i++;
                    // The newline yields no segment but still counts, so that every Start stays an
                    // index into the joined text of the runs.
                    source++;
                    continue;
                }
                var space = char.IsWhiteSpace(text[i]);
                var j = i;
                while (j < text.Length && text[j] != '\n' && char.IsWhiteSpace(text[j]) == space) j++;
                var token = text[i..j];
                var start = source;
                source += token.Length;
                i = j;
                if (space && line.Count == 0 && softBreak) continue;
                var width = measurer.Measure(token, size, run.Style).X;
                // Only a word can start a new line, and only when the line already holds
                // something, so a word wider than the rectangle overflows whole. At x 80, a word
                // 30 wide wraps in a width of 100.
                if (!space && wrap && line.Count > 0 && x + width > rect.Width) EndLine(true);
                line.Add(new TextSegment(token, x, 0, width, size, size, run.Style, color, start));
                x += width;
            }
        }
        // Closes the last line; with no text at all this still gives one empty line.
        EndLine(false);

        var total = lineHeights.Sum();
        var (h, v) = Factors(alignment);
        var top = rect.Y + (rect.Height - total) * v;
        var segments = new List<TextSegment>();
        var widest = 0f;
        for (var li = 0; li < lines.Count; li++)
        {
            var merged = Merge(lines[li], measurer);
            var lineWidth = merged.Count == 0 ? 0 : merged[^1].X + merged[^1].Width;
            widest = Math.Max(widest, lineWidth);
            var left = rect.X + (rect.Width - lineWidth) * h;
            var height = lineHeights[li];
            // The 0.8 share of the spare height sets smaller text lower in a mixed line: in a
            // height of 48, size 40 starts 6.4 down and size 20 starts 22.4 down.
            foreach (var s in merged)
                segments.Add(s with { X = left + s.X, Y = top + (height - s.FontSize) * 0.8f, Height = height });
            top += height;
        }
        return new TextLayout(segments, new Vector2(widest, total), lineHeights.Count > 0 ? lineHeights[0] : 0);
    }

    /// <summary>The screen point of the top of the caret before plain-text index <paramref name="index"/>.</summary>
    public Vector2 CaretPosition(int index, RectF rect, TextAlignment alignment, ITextMeasurer measurer, float baseSize)
    {
        // Searching backwards finds the last segment starting at or before the index. An index
        // past its text, such as in dropped trailing spaces, is held to its end.
        for (var i = Segments.Count - 1; i >= 0; i--)
        {
            var s = Segments[i];
            if (index < s.Start) continue;
            var within = Math.Min(index - s.Start, s.Text.Length);
            var lineTop = s.Y - (s.Height - s.FontSize) * 0.8f;
            return new Vector2(s.X + measurer.Measure(s.Text[..within], s.FontSize, s.Style).X, lineTop + (s.Height - s.FontSize) / 2);
        }
        // With no segment at or before the index, the caret is placed as if on a single aligned
        // line of baseSize.
        var (h, v) = Factors(alignment);
        var lineHeight = baseSize * LineHeightFactor;
        return new Vector2(rect.X + rect.Width * h, rect.Y + (rect.Height - lineHeight) * v + (lineHeight - baseSize) / 2);
    }

    /// <summary>
    /// Reads the alignment's number as a cell in rows of three: 5 gives H 1 and V 0.5.
    /// </summary>
    private static (float H, float V) Factors(TextAlignment a) => ((int)a % 3 * 0.5f, (int)a / 3 * 0.5f);

    private static List<TextSegment> Merge(List<TextSegment> line, ITextMeasurer measurer)
    {
        var merged = new List<TextSegment>();
        foreach (var s in line)
        {
            // Start must follow on without a gap, because CaretPosition uses index minus Start as
            // an offset into the merged text.
            if (merged.Count > 0 && merged[^1] is var last && last.Style == s.Style && last.FontSize == s.FontSize && last.Color == s.Color && last.Start + last.Text.Length == s.Start)
            {
                var text = last.Text + s.Text;
                merged[^1] = last with { Text = text, Width = measurer.Measure(text, s.FontSize, s.Style).X };
            }
            else merged.Add(s);
        }
        return merged;
    }
}
