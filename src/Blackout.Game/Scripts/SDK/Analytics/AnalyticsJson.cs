using System.Text;

namespace Blackout.Game.SDK.Analytics;

/// <summary>
/// The analytics JSON form: an object of string members without whitespace, where every character
/// outside 32..126 is escaped, so the text is pure ASCII.
/// </summary>
public static class AnalyticsJson
{
    /// <summary>Writes the pairs as one JSON object.</summary>
    public static string Write(IReadOnlyDictionary<string, string> members)
    {
        var sb = new StringBuilder(32).Append('{');
        var first = true;
        foreach (var (key, value) in members)
        {
            if (!first) sb.Append(',');
            first = false;
            AppendString(sb, key);
            sb.Append(':');
            AppendString(sb, value);
        }
        return sb.Append('}').ToString();
    }

    private static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 32 || c > 126) sb.Append("\\u").Append(((int)c).ToString("x4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
