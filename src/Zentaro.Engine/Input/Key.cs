namespace Zentaro.Engine;

/// <summary>
/// The keys of the keyboard (and the buttons of a gamepad) the game may use. Their names (<see cref="KeyNames"/>) are the names settings and
/// scripts use. Replay files store the numbers, so a new key goes at the end and no key is ever renumbered.
/// </summary>
public enum Key
{
    None = 0,
    A = 1, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0 = 27, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up = 37, Down, Left, Right,
    Space = 41, Enter, Tab, Backspace, Escape, Delete, Home, End,
    F1 = 49, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 61, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,

    // A gamepad's buttons, as keys so that they bind, replay and script like the keyboard. The face buttons are
    // named by where they sit (north is Y on one pad, the triangle on another); the left stick also presses the
    // d-pad's keys.
    PadUp = 69, PadDown, PadLeft, PadRight, PadNorth, PadSouth, PadWest, PadEast, PadStart, PadSelect,
}

/// <summary>Modifier keys held with a key; either the left or the right key of a pair counts.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}
