namespace Blackout.Net.Tests.Scenario;

/// <summary>What happened on this peer, as lines (each peer has its own copy of this static).</summary>
public static class Recorder
{
    public static List<string> Lines { get; } = [];

    public static void Add(string line) => Lines.Add(line);

    public static string[] Matching(string prefix) => [.. Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))];
}
