using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Finds the keys that type + and − on the player's keyboard. Raylib names keys by their US position, so on a
/// German board + sits where the US ] is and − where the US / is; the first time such a key types its sign, it is
/// the game's Plus or Minus key from then on, pressed and held (and does what the key map gives those). The US keys
/// and the keypad keep working.
/// </summary>
public sealed class ZoomKeys
{
    public KeyboardKey plus { get; private set; } = KeyboardKey.Null;
    public KeyboardKey minus { get; private set; } = KeyboardKey.Null;

    static bool IsModifier(KeyboardKey k) => k is KeyboardKey.LeftShift or KeyboardKey.RightShift or KeyboardKey.LeftControl
        or KeyboardKey.RightControl or KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;

    /// <summary>
    /// Whether a key can type a sign at all: the printable positions (and the two extra keys of European boards)
    /// and the keypad. A function or cursor key pressed in a slow frame that also holds the last sign a held key
    /// typed must not take that sign over: F12 learnt as minus would zoom instead of saving a screenshot.
    /// </summary>
    public static bool CanType(KeyboardKey k) => (int)k is > 0 and < 256 || k is >= KeyboardKey.Kp0 and <= KeyboardKey.KpEqual;

    /// <summary>The one key pressed besides the modifiers; Null for none or more than one.</summary>
    public static KeyboardKey Single(IReadOnlyList<KeyboardKey> pressed)
    {
        var key = KeyboardKey.Null;
        foreach (var k in pressed)
        {
            if (IsModifier(k)) continue;
            if (key != KeyboardKey.Null) return KeyboardKey.Null;
            key = k;
        }
        return key;
    }

    /// <summary>
    /// One frame's pressed keys and typed text. Only a frame with a single key besides the modifiers teaches
    /// anything: with two, which of them typed the sign is unknown.
    /// </summary>
    public void Saw(IReadOnlyList<KeyboardKey> pressed, IReadOnlyList<string> typed)
    {
        var key = Single(pressed);
        if (!CanType(key) || typed.Count != 1) return;
        if (typed[0] == "+") plus = key;
        else if (typed[0] == "-") minus = key;
    }
}
