namespace Blackout.Net.Serialization;

/// <summary>
/// Per-type equality and default tests the framework uses wherever it compares values: synchronized
/// variables (an equal write changes nothing) and prediction input records. Unregistered types use
/// <see cref="EqualityComparer{T}.Default"/>; floats and doubles use plain <c>==</c> (0 equals -0, NaN equals nothing).
/// </summary>
public static class NetComparers
{
    /// <summary>Installs the equality (and optionally the default test) of <typeparamref name="T"/>.</summary>
    public static void Register<T>(Func<T, T, bool> equals, Func<T, bool>? isDefault = null)
    {
        Table<T>.Equal = equals;
        if (isDefault is not null) Table<T>.IsDefault = isDefault;
    }

    /// <summary>True when the two values count as equal.</summary>
    public static bool AreEqual<T>(T a, T b) => Table<T>.Equal(a, b);

    /// <summary>True when the value is its type's default record.</summary>
    public static bool IsDefault<T>(T value) => Table<T>.IsDefault(value);

    private static class Table<T>
    {
        public static Func<T, T, bool> Equal = Initial();
        public static Func<T, bool> IsDefault = v => Equal(v, default!);

        private static Func<T, T, bool> Initial()
        {
            if (typeof(T) == typeof(float)) return (Func<T, T, bool>)(object)new Func<float, float, bool>(static (a, b) => a == b);
            if (typeof(T) == typeof(double)) return (Func<T, T, bool>)(object)new Func<double, double, bool>(static (a, b) => a == b);
            var c = EqualityComparer<T>.Default;
            return c.Equals;
        }
    }
}
