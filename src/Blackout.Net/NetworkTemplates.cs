namespace Blackout.Net;

/// <summary>
/// The templates the network can spawn, each with an id (its place in the collection). Every peer must
/// add the same templates in the same order; clients instantiate spawned objects by id.
/// </summary>
public sealed class NetworkTemplates
{
    private readonly List<Template> _byId = [];
    private readonly Dictionary<Template, int> _ids = [];

    /// <summary>Number of templates.</summary>
    public int Count => _byId.Count;

    /// <summary>Adds a template (once) and returns its id.</summary>
    public int Add(Template template)
    {
        if (_ids.TryGetValue(template, out var id)) return id;
        id = _byId.Count;
        _byId.Add(template);
        _ids[template] = id;
        return id;
    }

    /// <summary>The template of an id, or none.</summary>
    public Template? Get(int id) => id >= 0 && id < _byId.Count ? _byId[id] : null;

    /// <summary>The id of a template.</summary>
    public bool TryGetId(Template template, out int id) => _ids.TryGetValue(template, out id);
}
