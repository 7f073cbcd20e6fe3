/*
 * Turns a label's marked-up string into a list of runs, each with one style, colour and size, in a
 * single left-to-right scan. Parse gathers plain characters in a buffer and hands whatever lies
 * between '<' and the next '>' to Apply, which either changes the open-tag state or refuses the
 * tag. Flush turns the buffer into a run under the state in force, so it has to run before each
 * state change and once more at the end. All of this state is local to one Parse call.
 */
using System.Globalization;
using System.Text;
using Blackout.Engine.Rendering;

namespace Blackout.Engine.UI;

/// <summary>
/// Parses the markup of rich labels: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name,
/// &lt;size=N&gt; (canvas units), each closed by its &lt;/tag&gt;; tags nest. Anything else that looks
/// like a tag, and a closing tag with nothing open, is kept as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Ignores case because Apply lowercases the tag's name but not its value, so &lt;color=Red&gt;
    /// reaches this lookup as "Red".
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("00FFFF"), ["black"] = Color.Black, ["blue"] = Color.FromHex("0000FF"),
        ["brown"] = Color.FromHex("A52A2A"), ["cyan"] = Color.FromHex("00FFFF"), ["darkblue"] = Color.FromHex("0000A0"),
        ["fuchsia"] = Color.FromHex("FF00FF"), ["green"] = Color.FromHex("008000"), ["grey"] = Color.FromHex("808080"),
        ["gray"] = Color.FromHex("808080"), ["lightblue"] = Color.FromHex("ADD8E6"), ["lime"] = Color.FromHex("00FF00"),
        ["magenta"] = Color.FromHex("FF00FF"), ["maroon"] = Color.FromHex("800000"), ["navy"] = Color.FromHex("000080"),
        ["olive"] = Color.FromHex("808000"), ["orange"] = Color.FromHex("FFA500"), ["purple"] = Color.FromHex("800080"),
        ["red"] = Color.FromHex("FF0000"), ["silver"] = Color.FromHex("C0C0C0"), ["teal"] = Color.FromHex("008080"),
        ["white"] = Color.White, ["yellow"] = Color.FromHex("FFFF00"),
    };

    /// <summary>Splits marked-up text into styled runs, dropping empty ones.</summary>
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var current = new StringBuilder();
        // Each kind of tag keeps its own depth, so tags may close out of order: "<b><i>x</b>y</i>"
        // gives x bold and italic, then y italic only.
        var bold = 0;
        var italic = 0;
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();

        void Flush()
        {
            if (current.Length == 0) return;
            var style = (bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (italic > 0 ? FontStyle.Italic : FontStyle.Normal);
            // The innermost colour and size win; null means no such tag is open, and the label
            // then uses its own value.
            runs.Add(new TextRun(current.ToString(), style, colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            current.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var end = c == '<' ? text.IndexOf('>', i + 1) : -1;
            if (end < 0)
            {
                current.Append(c);
                i++;
                continue;
            }
            var tag = text.Substring(i + 1, end - i - 1);
            if (!Apply(tag))
            {
                // Only the '<' becomes text and the scan resumes right after it, so a real tag
                // further on is still found: in "<<b>" the first try reads "<b" and is refused,
                // the second reads "b" and opens bold.
                current.Append(c);
                i++;
                continue;
            }
            i = end + 1;
        }
        Flush();
        return runs;

        // Returns false with the state and buffer untouched, so the caller can keep the tag as
        // text. For color="red" the name is color and the value, stripped of its quotes, is red.
        bool Apply(string tag)
        {
            var closing = tag.StartsWith('/');
            var body = closing ? tag[1..] : tag;
            var eq = body.IndexOf('=');
            var name = (eq < 0 ? body : body[..eq]).Trim().ToLowerInvariant();
            var value = eq < 0 ? null : body[(eq + 1)..].Trim().Trim('"', '\'');
            if (closing)
            {
                if (eq >= 0) return false;
                switch (name)
                {
                    case "b" when bold > 0: Flush(); bold--; return true;
                    case "i" when italic > 0: Flush(); italic--; return true;
                    case "color" when colors.Count > 0: Flush(); colors.Pop(); return true;
                    case "size" when sizes.Count > 0: Flush(); sizes.Pop(); return true;
                    default: return false;
                }
            }
            switch (name)
            {
                case "b" when value is null: Flush(); bold++; return true;
                case "i" when value is null: Flush(); italic++; return true;
                case "color" when value is not null && TryColor(value, out var color): Flush(); colors.Push(color); return true;
                // The invariant culture makes "1.5" parse alike on every system; a refused size
                // such as 0 pushes nothing, so it leaves its closing tag without a partner.
                case "size" when value is not null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0:
                    Flush(); sizes.Push(size); return true;
                default: return false;
            }
        }
    }

    /// <summary>The text without any of the tags <see cref="Parse"/> understands.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(static r => r.Text));

    private static bool TryColor(string value, out Color color)
    {
        if (Named.TryGetValue(value, out color)) return true;
        var hex = value.StartsWith('#') ? value[1..] : null;
        // Length and digits are checked before FromHex, so "#FFF" is refused here and its tag
        // stays visible.
        if (hex is { Length: 6 or 8 } && hex.All(Uri.IsHexDigit))
        {
            color = Color.FromHex(hex);
            return true;
        }
        return false;
    }
}
