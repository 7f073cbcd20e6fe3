namespace Blackout.Engine.Input;

/// <summary>
/// Keyboard keys the game reads, by their place on the keyboard: on any layout, <see cref="W"/> is the key where
/// a US keyboard has W. Typed text comes as characters through <see cref="InputState.TypedText"/>, not as keys.
/// The backend relies on the order: letters, digits and function keys each run in sequence.
/// </summary>
public enum KeyCode
{
    /// <summary>No key: what a key field holds when it holds none.</summary>
    None,
#pragma warning disable CS1591 // Each key is named for itself.
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, KeypadEnter, Escape, Backspace, Delete, Tab,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
#pragma warning restore CS1591
}
