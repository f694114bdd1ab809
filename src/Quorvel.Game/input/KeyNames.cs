/*
 * Turns a chord or a single key into display text for the player, apart from KeyChord.ToString,
 * whose invariant names go into the settings file. The chord overload gets the key's text from the
 * key overload and then puts the held modifiers in front of it. Nothing is cached here: worded
 * names are looked up through Labels on each call. KeyBindings calls the chord overload for its
 * Name and Names.
 */
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Keys as the player reads them: letters, digits, F-keys and signs as printed on the keycaps, the arrows as
/// arrows, and the named keys (Space, Enter, Page Up, Ctrl...) in the language shown.
/// </summary>
public static class KeyNames
{
    /// <summary>"Alt+Enter", "Strg+S", "←".</summary>
    public static string Of(KeyChord chord)
    {
        if (chord.IsNone) return "";
        var name = Of(chord.key);
        // Each step puts its modifier in front, so the last one added is read first: Ctrl, Alt and
        // Shift with S come out as Ctrl+Alt+Shift+S in that order, the same order
        // KeyChord.ToString gives.
        if ((chord.modifiers & KeyModifiers.Shift) != 0) name = Labels.Get("KeyShift", true) + "+" + name;
        if ((chord.modifiers & KeyModifiers.Alt) != 0) name = Labels.Get("KeyAlt", true) + "+" + name;
        if ((chord.modifiers & KeyModifiers.Ctrl) != 0) name = Labels.Get("KeyCtrl", true) + "+" + name;
        return name;
    }

    /// <summary>
    /// The two range cases need A to Z and F1 to F12 to stay unbroken runs in Key. Digits need
    /// cases of their own, as their enum names would read "Digit1"; a key without a case, such as
    /// BackTab, shows its enum name.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => "",
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        Key.Digit0 => "0",
        Key.Digit1 => "1",
        Key.Digit2 => "2",
        Key.Digit3 => "3",
        Key.Digit4 => "4",
        Key.Digit5 => "5",
        Key.Digit6 => "6",
        Key.Digit7 => "7",
        Key.Digit8 => "8",
        Key.Digit9 => "9",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Plus => "+",
        Key.Minus => "−",
        Key.Question => "?",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.Space => Labels.Get("KeySpace", true),
        Key.Enter => Labels.Get("KeyEnter", true),
        Key.Escape => Labels.Get("KeyEscape", true),
        Key.Backspace => Labels.Get("KeyBackspace", true),
        Key.Tab => Labels.Get("KeyTab", true),
        Key.Home => Labels.Get("KeyHome", true),
        Key.End => Labels.Get("KeyEnd", true),
        Key.PageUp => Labels.Get("KeyPageUp", true),
        Key.PageDown => Labels.Get("KeyPageDown", true),
        Key.Insert => Labels.Get("KeyInsert", true),
        Key.Delete => Labels.Get("KeyDelete", true),
        _ => key.ToString(),
    };
}
