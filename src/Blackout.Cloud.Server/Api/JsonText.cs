using System.Text.Json;

namespace Blackout.Cloud.Server.Api;

/// <summary>
/// Reads text out of fields kept as raw JSON. The JSON reader lets invalid UTF-8 and lone surrogate escapes
/// through inside such fields and only fails when they are decoded, so they are decoded here, as a 400.
/// </summary>
internal static class JsonText
{
    public static string String(JsonElement value, string field)
    {
        try
        {
            return value.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            throw ServiceException.BadRequest($"'{field}' is not valid Unicode text.");
        }
    }

    /// <summary>The element's JSON text, once every string and property name in it decodes.</summary>
    public static string Raw(JsonElement value, string field)
    {
        RequireValid(value, field);
        return value.GetRawText();
    }

    private static void RequireValid(JsonElement value, string field)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                String(value, field);
                break;
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    RequireValid(item, field);
                break;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    try
                    {
                        _ = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw ServiceException.BadRequest($"'{field}' has a key that is not valid Unicode text.");
                    }
                    RequireValid(property.Value, field);
                }
                break;
        }
    }
}
