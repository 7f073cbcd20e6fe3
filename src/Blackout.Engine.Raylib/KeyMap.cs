/*
 * Translates key codes between the engine and Raylib in both directions. Build makes one list of
 * pairs, and the two lookup dictionaries and the key array are derived from it when the type
 * initialises, so a new key is added in Build alone.
 */
using Blackout.Engine.Input;
using Rl = Raylib_cs;

namespace Blackout.Engine.Raylib;

/// <summary>Our key codes and Raylib's.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Must stay above the fields derived from it: static initialisers run in textual order, and
    /// they would otherwise read null. A key listed twice on either side makes ToDictionary throw.
    /// </summary>
    public static readonly (KeyCode Key, Rl.KeyboardKey Raylib)[] All = Build();

    private static readonly Dictionary<KeyCode, Rl.KeyboardKey> ToRaylibMap = All.ToDictionary(p => p.Key, p => p.Raylib);
    private static readonly Dictionary<Rl.KeyboardKey, KeyCode> FromRaylibMap = All.ToDictionary(p => p.Raylib, p => p.Key);

    /// <summary>Our key codes, in the order of <see cref="All"/>.</summary>
    public static readonly KeyCode[] Keys = [.. All.Select(p => p.Key)];

    /// <summary>
    /// Throws KeyNotFoundException for a key that Build does not list, unlike FromRaylib, which
    /// returns null.
    /// </summary>
    public static Rl.KeyboardKey ToRaylib(KeyCode key) => ToRaylibMap[key];

    /// <summary>Our code of a Raylib key; none for a key the game does not read.</summary>
    public static KeyCode? FromRaylib(Rl.KeyboardKey key) => FromRaylibMap.TryGetValue(key, out var k) ? k : null;

    private static (KeyCode, Rl.KeyboardKey)[] Build()
    {
        var list = new List<(KeyCode, Rl.KeyboardKey)>();
        // The three loops rely on both enums numbering each run consecutively: with i = 2 this
        // pairs C with C, and the next pairs Alpha2 with Two.
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, Rl.KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, Rl.KeyboardKey.F1 + i));
        list.AddRange(
        [
            (KeyCode.Space, Rl.KeyboardKey.Space), (KeyCode.Return, Rl.KeyboardKey.Enter), (KeyCode.KeypadEnter, Rl.KeyboardKey.KpEnter),
            (KeyCode.Escape, Rl.KeyboardKey.Escape), (KeyCode.Backspace, Rl.KeyboardKey.Backspace), (KeyCode.Delete, Rl.KeyboardKey.Delete),
            (KeyCode.Tab, Rl.KeyboardKey.Tab), (KeyCode.LeftArrow, Rl.KeyboardKey.Left), (KeyCode.RightArrow, Rl.KeyboardKey.Right),
            (KeyCode.UpArrow, Rl.KeyboardKey.Up), (KeyCode.DownArrow, Rl.KeyboardKey.Down), (KeyCode.Home, Rl.KeyboardKey.Home),
            (KeyCode.End, Rl.KeyboardKey.End), (KeyCode.LeftShift, Rl.KeyboardKey.LeftShift), (KeyCode.RightShift, Rl.KeyboardKey.RightShift),
            (KeyCode.LeftControl, Rl.KeyboardKey.LeftControl), (KeyCode.RightControl, Rl.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, Rl.KeyboardKey.LeftAlt), (KeyCode.RightAlt, Rl.KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }
}
