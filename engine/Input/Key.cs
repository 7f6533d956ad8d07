namespace Digsite.Engine;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // The first gamepad's buttons, reported like keys so menus and the game read one model: the d-pad,
    // the bottom face button (A: confirm), the right one (B: back) and Start.
    PadUp, PadDown, PadLeft, PadRight, PadA, PadB, PadStart,
    Count,
}

public enum MouseButton { Left, Right, Middle, Count }
