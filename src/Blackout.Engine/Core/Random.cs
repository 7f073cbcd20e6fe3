using System.Numerics;

namespace Blackout.Engine;

/// <summary>The engine's random source. Seed it with <see cref="InitState"/> for a repeatable run.</summary>
public static class Random
{
#pragma warning disable RS0030 // The one place allowed to create the generator.
    [ThreadStatic] private static System.Random? _generator;

    private static System.Random Generator => _generator ??= new System.Random();

    /// <summary>Reseeds the generator of this thread.</summary>
    public static void InitState(int seed) => _generator = new System.Random(seed);
#pragma warning restore RS0030

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : Generator.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float Range(float min, float max) => min + (float)Generator.NextDouble() * (max - min);

    /// <summary>A uniform float in [0, 1].</summary>
    public static float Value => (float)Generator.NextDouble();

    /// <summary>A uniform point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A uniform point inside the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
