namespace Blackout.Engine;

/// <summary>Process-wide registry of templates by name, filled by the game's content at start.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> ByName = new(StringComparer.Ordinal);

    /// <summary>Registers a template, replacing any of the same name, and returns it.</summary>
    public static Template Register(Template template)
    {
        lock (ByName) ByName[template.Name] = template;
        return template;
    }

    /// <summary>The template of that name.</summary>
    /// <exception cref="KeyNotFoundException">No such template.</exception>
    public static Template Get(string name)
    {
        lock (ByName)
            return ByName.TryGetValue(name, out var t) ? t : throw new KeyNotFoundException($"No template named '{name}'.");
    }

    /// <summary>Looks a template up by name.</summary>
    public static bool TryGet(string name, out Template template)
    {
        lock (ByName) return ByName.TryGetValue(name, out template!);
    }
}
