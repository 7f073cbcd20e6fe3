/*
 * Maps a type to the pair of delegates that put its values on the wire and take them off, with one
 * generic static class per type as the storage, so a lookup is a field read and not a dictionary
 * search. The first use of a type runs that class's static constructor, which asks the built-in
 * factory for a pair; registration then overwrites whatever was found. Array and generic value
 * calls on the writer and reader come back here for their delegates. A type that is neither built
 * in nor registered has null fields, and asking for its delegate throws.
 */
using System.Numerics;
using System.Reflection;

namespace Blackout.Net.Serialization;

/// <summary>
/// The per-type tables of writers and readers. The framework's primitives (bool, byte, int, uint, long,
/// ulong, float, double, string, vectors, the packed quaternion, network objects, connections),
/// networked-component references, enums and arrays of any known type are built in; game code registers
/// its records at start, before any peer sends them. Each load context has its own tables.
/// </summary>
public static class NetSerializers
{
    /// <summary>Installs (or replaces) the writer and reader of <typeparamref name="T"/>.</summary>
    public static void Register<T>(NetWrite<T> write, NetRead<T> read)
    {
        // Touching the table runs its static constructor first, so a built-in pair is already
        // stored when these assignments replace it and cannot overwrite them later.
        Table<T>.Write = write;
        Table<T>.Read = read;
    }

    /// <summary>True when <typeparamref name="T"/> can be written.</summary>
    public static bool IsRegistered<T>() => Table<T>.Write is not null;

    /// <summary>The writer of <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No writer is registered.</exception>
    public static NetWrite<T> WriterOf<T>()
        => Table<T>.Write ?? throw new InvalidOperationException($"No network writer is registered for {typeof(T).Name}.");

    /// <summary>The reader of <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">No reader is registered.</exception>
    public static NetRead<T> ReaderOf<T>()
        => Table<T>.Read ?? throw new InvalidOperationException($"No network reader is registered for {typeof(T).Name}.");

    private static class Table<T>
    {
        public static NetWrite<T>? Write;
        public static NetRead<T>? Read;

        static Table()
        {
            // For an unknown type both fields stay null until a registration fills them; the
            // constructor does not run again.
            if (Builtins.TryGet(out NetWrite<T>? w, out NetRead<T>? r))
            {
                Write = w;
                Read = r;
            }
        }
    }

    private static class Builtins
    {
        public static bool TryGet<T>(out NetWrite<T>? write, out NetRead<T>? read)
        {
            var t = typeof(T);
            Delegate? w = null, r = null;
            if (t == typeof(bool)) (w, r) = (new NetWrite<bool>((x, v) => x.WriteBoolean(v)), new NetRead<bool>((ref NetReader x) => x.ReadBoolean()));
            else if (t == typeof(byte)) (w, r) = (new NetWrite<byte>((x, v) => x.WriteByte(v)), new NetRead<byte>((ref NetReader x) => x.ReadByte()));
            else if (t == typeof(int)) (w, r) = (new NetWrite<int>((x, v) => x.WriteInt32(v)), new NetRead<int>((ref NetReader x) => x.ReadInt32()));
            else if (t == typeof(uint)) (w, r) = (new NetWrite<uint>((x, v) => x.WriteUInt32(v)), new NetRead<uint>((ref NetReader x) => x.ReadUInt32()));
            else if (t == typeof(long)) (w, r) = (new NetWrite<long>((x, v) => x.WriteInt64(v)), new NetRead<long>((ref NetReader x) => x.ReadInt64()));
            else if (t == typeof(ulong)) (w, r) = (new NetWrite<ulong>((x, v) => x.WriteUInt64(v)), new NetRead<ulong>((ref NetReader x) => x.ReadUInt64()));
            else if (t == typeof(float)) (w, r) = (new NetWrite<float>((x, v) => x.WriteSingle(v)), new NetRead<float>((ref NetReader x) => x.ReadSingle()));
            else if (t == typeof(double)) (w, r) = (new NetWrite<double>((x, v) => x.WriteDouble(v)), new NetRead<double>((ref NetReader x) => x.ReadDouble()));
            else if (t == typeof(string)) (w, r) = (new NetWrite<string?>((x, v) => x.WriteString(v)), new NetRead<string?>((ref NetReader x) => x.ReadString()));
            else if (t == typeof(Vector2)) (w, r) = (new NetWrite<Vector2>((x, v) => x.WriteVector2(v)), new NetRead<Vector2>((ref NetReader x) => x.ReadVector2()));
            else if (t == typeof(Vector3)) (w, r) = (new NetWrite<Vector3>((x, v) => x.WriteVector3(v)), new NetRead<Vector3>((ref NetReader x) => x.ReadVector3()));
            else if (t == typeof(Quaternion)) (w, r) = (new NetWrite<Quaternion>((x, v) => x.WriteQuaternion(v)), new NetRead<Quaternion>((ref NetReader x) => x.ReadQuaternion()));
            else if (t == typeof(NetworkObject)) (w, r) = (new NetWrite<NetworkObject?>((x, v) => x.WriteNetworkObject(v)), new NetRead<NetworkObject?>((ref NetReader x) => x.ReadNetworkObject()));
            else if (t == typeof(NetworkConnection)) (w, r) = (new NetWrite<NetworkConnection?>((x, v) => x.WriteConnection(v)), new NetRead<NetworkConnection?>((ref NetReader x) => x.ReadConnection()));
            else if (typeof(NetworkBehaviour).IsAssignableFrom(t)) (w, r) = Make(nameof(Behaviour), t);
            else if (t.IsEnum) (w, r) = Make(nameof(Enum), t);
            else if (t.IsArray && t.GetArrayRank() == 1) (w, r) = Make(nameof(Array), t.GetElementType()!);
            // The casts hold because each branch builds delegates for exactly T: with T = int[],
            // the element type int is passed on and Array<int> returns a NetWrite<int[]>. With no
            // match, as for int[,], null passes through the cast and the result is false.
            write = (NetWrite<T>?)w;
            read = (NetRead<T>?)r;
            return w is not null;
        }

        /// <summary>
        /// T has no constraints here, so the constrained generic helpers can only be closed at run
        /// time. They are found by name as private static methods: making one public or adding an
        /// overload of the same name breaks the lookup.
        /// </summary>
        private static (Delegate, Delegate) Make(string kind, Type arg)
        {
            var m = typeof(Builtins).GetMethod(kind, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(arg);
            return ((Delegate, Delegate))m.Invoke(null, null)!;
        }

        private static (Delegate, Delegate) Behaviour<TB>() where TB : NetworkBehaviour
            => (new NetWrite<TB?>((x, v) => x.WriteNetworkBehaviour(v)), new NetRead<TB?>((ref NetReader x) => x.ReadNetworkBehaviour<TB>()));

        /// <summary>
        /// Every underlying type travels as a 64-bit zig-zag varint, so the value 3 is sent as 6 in
        /// one byte. Reading does not check that the number has a named member.
        /// </summary>
        private static (Delegate, Delegate) Enum<TE>() where TE : struct, System.Enum
            => (new NetWrite<TE>((x, v) => x.WriteInt64(Convert.ToInt64(v))), new NetRead<TE>((ref NetReader x) => (TE)System.Enum.ToObject(typeof(TE), x.ReadInt64())));

        /// <summary>
        /// The element's delegates are looked up when an array is written or read, not here, so an
        /// array type counts as registered even before its element type is. Nested arrays such as
        /// int[][] resolve one level at a time.
        /// </summary>
        private static (Delegate, Delegate) Array<TElement>()
            => (new NetWrite<TElement[]?>((x, v) => x.WriteArray(v)), new NetRead<TElement[]?>((ref NetReader x) => x.ReadArray<TElement>()));
    }
}
