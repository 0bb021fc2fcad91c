namespace Moltrane.Platform.Input;

/// <summary>Keys by physical position on a US layout (so other layouts press the same places).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Space, Enter, Escape, Backspace, Tab, Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    KeypadEnter, Delete, Home, End, PageUp, PageDown,
    Count,
}

/// <summary>Buttons of a gamepad, by position (south = A on an Xbox pad).</summary>
public enum PadButton
{
    South, East, West, North, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
    Count,
}
