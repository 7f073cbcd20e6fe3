using Blackout.Engine;

namespace Blackout.Game.Data;

/// <summary>
/// The skin catalogue: skin name to the template of its model, in the catalogue's order. The first
/// entry is the skin used offline. Skin names are the economy's inventory item names.
/// </summary>
public sealed class CharactersData
{
    /// <summary>Creates the catalogue from its entries, in order.</summary>
    public CharactersData(IEnumerable<KeyValuePair<string, Template>> characters)
    {
        foreach (var (name, model) in characters) Characters.Add(name, model);
    }

    /// <summary>Skin name to model template; enumerates in catalogue order.</summary>
    public OrderedDictionary<string, Template> Characters { get; } = new(StringComparer.Ordinal);

    /// <summary>Number of skins.</summary>
    public int Count => Characters.Count;

    /// <summary>The model template of a skin.</summary>
    /// <exception cref="KeyNotFoundException">No skin of that name.</exception>
    public Template this[string name] => Characters[name];

    /// <summary>The model template of a skin, or none.</summary>
    public Template? GetModel(string name) => Characters.GetValueOrDefault(name);
}
