namespace Quorvel.Game;

/// <summary>
/// The keys of the keyboard as the game names them, whatever the window system calls them: a host reports each
/// press and each held key by these names, and the key map turns them into commands. Plus and Minus stand for the
/// main-row and the keypad keys (and whichever key types the sign on the player's layout), the digits for the main
/// row and the keypad, Question for the key that types a question mark. Values stay below <see cref="KeySet.CAPACITY"/>.
/// </summary>
public enum Key
{
    None, Backspace, Delete, Enter, Left, Right, Home, End, Escape, Tab,
    Space, Digit1, Digit2, Digit3, Digit4,
    Up, Down, PageUp, PageDown, Insert,
    Digit0, Digit5, Digit6, Digit7, Digit8, Digit9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Plus, Minus, Question,
    Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    // Tab with Shift held: a form's field before
    BackTab,
}

/// <summary>The modifier keys held with a press, which make a chord of it (Alt+Enter).</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1 << 0,
    Ctrl = 1 << 1,
    Alt = 1 << 2,
}

/// <summary>What kind of key a key is, for the rules that depend on it.</summary>
public static class KeyKinds
{
    /// <summary>The keys named after the sign they type: Shift is part of typing them, never part of their chord.</summary>
    public static bool IsSign(Key k) => k is Key.Plus or Key.Minus or Key.Question;

    /// <summary>
    /// A key a focused text field takes for itself: it types (letters, digits, signs, Space) or moves the caret and
    /// edits. While a field has the focus such a key is text, not a command; Enter and Escape stay commands, so a
    /// form can be sent or left from the keyboard.
    /// </summary>
    public static bool IsTyping(Key k) => k switch
    {
        Key.Backspace or Key.Delete or Key.Left or Key.Right or Key.Home or Key.End or Key.Tab or Key.Space => true,
        >= Key.Digit1 and <= Key.Digit4 => true,
        >= Key.Digit0 and <= Key.Z => true,     // the other digits and the letters
        >= Key.Plus => true,                    // the signs and the punctuation
        _ => false,
    };
}
