namespace HexPop.Runtime.Input;

/// <summary>
/// The keys a desktop game and its text inputs use. The backend folds left and right variants of a modifier
/// into one code (<see cref="Shift"/>, <see cref="Control"/>, <see cref="Alt"/>).
/// </summary>
public enum KeyCode
{
    None = 0,

    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,

    Space,
    Tab,
    Escape,
    Enter,
    Backspace,
    Delete,
    Insert,
    Home,
    End,
    PageUp,
    PageDown,
    Left,
    Right,
    Up,
    Down,
    Shift,
    Control,
    Alt,

    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
