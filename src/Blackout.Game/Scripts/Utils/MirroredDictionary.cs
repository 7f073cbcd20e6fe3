namespace Blackout.Game.Utils;

/// <summary>
/// A dictionary that a serializer of plain lists can store: its pairs are copied into
/// <see cref="keyData"/> and <see cref="valueData"/> before serialization and read back after it.
/// </summary>
public class MirroredDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keyData = [];
    public List<TValue> valueData = [];

    /// <summary>Copies the pairs into the two lists, in the dictionary's order.</summary>
    public void OnBeforeSerialize()
    {
        keyData.Clear();
        valueData.Clear();
        foreach (var (key, value) in this)
        {
            keyData.Add(key);
            valueData.Add(value);
        }
    }

    /// <summary>Rebuilds the pairs from the two lists; a repeated key keeps its last value.</summary>
    /// <exception cref="InvalidOperationException">The lists differ in length; the dictionary is left empty.</exception>
    public void OnAfterDeserialize()
    {
        Clear();
        if (keyData.Count != valueData.Count)
            throw new InvalidOperationException($"{keyData.Count} keys but {valueData.Count} values were stored.");
        for (var i = 0; i < keyData.Count; i++) this[keyData[i]] = valueData[i];
    }
}
