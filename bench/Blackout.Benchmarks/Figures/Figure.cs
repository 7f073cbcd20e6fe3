using System.Globalization;

namespace Blackout.Benchmarks.Figures;

/// <summary>One measured row: its value against its goal, at most or at least.</summary>
internal readonly record struct Figure(string Name, double Value, double Goal, bool AtMost)
{
    public bool Held => AtMost ? Value <= Goal : Value >= Goal;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"figure {Name} {Value:0.###} {(AtMost ? "<=" : ">=")}{Goal:0.###} {(Held ? "held" : "short")}");
}
