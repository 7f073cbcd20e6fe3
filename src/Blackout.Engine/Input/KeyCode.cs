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

    /// <summary>The key where a US keyboard has A.</summary>
    A,
    /// <summary>The key where a US keyboard has B.</summary>
    B,
    /// <summary>The key where a US keyboard has C.</summary>
    C,
    /// <summary>The key where a US keyboard has D.</summary>
    D,
    /// <summary>The key where a US keyboard has E.</summary>
    E,
    /// <summary>The key where a US keyboard has F.</summary>
    F,
    /// <summary>The key where a US keyboard has G.</summary>
    G,
    /// <summary>The key where a US keyboard has H.</summary>
    H,
    /// <summary>The key where a US keyboard has I.</summary>
    I,
    /// <summary>The key where a US keyboard has J.</summary>
    J,
    /// <summary>The key where a US keyboard has K.</summary>
    K,
    /// <summary>The key where a US keyboard has L.</summary>
    L,
    /// <summary>The key where a US keyboard has M.</summary>
    M,
    /// <summary>The key where a US keyboard has N.</summary>
    N,
    /// <summary>The key where a US keyboard has O.</summary>
    O,
    /// <summary>The key where a US keyboard has P.</summary>
    P,
    /// <summary>The key where a US keyboard has Q.</summary>
    Q,
    /// <summary>The key where a US keyboard has R.</summary>
    R,
    /// <summary>The key where a US keyboard has S.</summary>
    S,
    /// <summary>The key where a US keyboard has T.</summary>
    T,
    /// <summary>The key where a US keyboard has U.</summary>
    U,
    /// <summary>The key where a US keyboard has V.</summary>
    V,
    /// <summary>The key where a US keyboard has W.</summary>
    W,
    /// <summary>The key where a US keyboard has X.</summary>
    X,
    /// <summary>The key where a US keyboard has Y.</summary>
    Y,
    /// <summary>The key where a US keyboard has Z.</summary>
    Z,

    /// <summary>0 of the main row, not of the keypad.</summary>
    Alpha0,
    /// <summary>1 of the main row, not of the keypad.</summary>
    Alpha1,
    /// <summary>2 of the main row, not of the keypad.</summary>
    Alpha2,
    /// <summary>3 of the main row, not of the keypad.</summary>
    Alpha3,
    /// <summary>4 of the main row, not of the keypad.</summary>
    Alpha4,
    /// <summary>5 of the main row, not of the keypad.</summary>
    Alpha5,
    /// <summary>6 of the main row, not of the keypad.</summary>
    Alpha6,
    /// <summary>7 of the main row, not of the keypad.</summary>
    Alpha7,
    /// <summary>8 of the main row, not of the keypad.</summary>
    Alpha8,
    /// <summary>9 of the main row, not of the keypad.</summary>
    Alpha9,

    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Enter of the main block; the keypad's is <see cref="KeypadEnter"/>.</summary>
    Return,
    /// <summary>Enter of the numeric keypad, read apart from <see cref="Return"/>.</summary>
    KeypadEnter,
    /// <summary>The Esc key, top left.</summary>
    Escape,
    /// <summary>The key above Enter that deletes backwards.</summary>
    Backspace,
    /// <summary>The key that deletes forwards (Del), not Backspace.</summary>
    Delete,
    /// <summary>The Tab key, left of Q.</summary>
    Tab,

    /// <summary>The left-arrow key; the keypad's arrows are not read.</summary>
    LeftArrow,
    /// <summary>The right-arrow key; the keypad's arrows are not read.</summary>
    RightArrow,
    /// <summary>The up-arrow key; the keypad's arrows are not read.</summary>
    UpArrow,
    /// <summary>The down-arrow key; the keypad's arrows are not read.</summary>
    DownArrow,
    /// <summary>Home of the block above the arrows.</summary>
    Home,
    /// <summary>End of the block above the arrows.</summary>
    End,

    /// <summary>Shift on the left; the other side is <see cref="RightShift"/>.</summary>
    LeftShift,
    /// <summary>Shift on the right; the other side is <see cref="LeftShift"/>.</summary>
    RightShift,
    /// <summary>Ctrl on the left; the other side is <see cref="RightControl"/>.</summary>
    LeftControl,
    /// <summary>Ctrl on the right; the other side is <see cref="LeftControl"/>.</summary>
    RightControl,
    /// <summary>Alt on the left; the other side is <see cref="RightAlt"/>.</summary>
    LeftAlt,
    /// <summary>Alt on the right (AltGr on many layouts); the other side is <see cref="LeftAlt"/>.</summary>
    RightAlt,

    /// <summary>Function key 1 of the top row.</summary>
    F1,
    /// <summary>Function key 2 of the top row.</summary>
    F2,
    /// <summary>Function key 3 of the top row.</summary>
    F3,
    /// <summary>Function key 4 of the top row.</summary>
    F4,
    /// <summary>Function key 5 of the top row.</summary>
    F5,
    /// <summary>Function key 6 of the top row.</summary>
    F6,
    /// <summary>Function key 7 of the top row.</summary>
    F7,
    /// <summary>Function key 8 of the top row.</summary>
    F8,
    /// <summary>Function key 9 of the top row.</summary>
    F9,
    /// <summary>Function key 10 of the top row.</summary>
    F10,
    /// <summary>Function key 11 of the top row.</summary>
    F11,
    /// <summary>Function key 12 of the top row.</summary>
    F12,
}
