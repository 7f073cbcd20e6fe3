namespace Blackout.Net.Serialization;

/// <summary>Reads one value of <typeparamref name="T"/>; throws <see cref="NetReadException"/> on a short or malformed message.</summary>
public delegate T NetRead<out T>(ref NetReader reader);
