namespace Blackout.Net.Serialization;

/// <summary>Writes one value of <typeparamref name="T"/> in its wire form.</summary>
public delegate void NetWrite<in T>(NetWriter writer, T value);
