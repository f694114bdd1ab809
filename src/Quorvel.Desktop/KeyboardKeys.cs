using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The window's keys as the game names them. Raylib names a key by its US position; the signs the map's commands
/// use go by what they type instead: the key that types + or − on the player's layout (learnt by
/// <see cref="ZoomKeys"/>) is Plus or Minus, the US = and − keys and the keypad's stay so, and a press that types a
/// question mark is Question. The key map decides what each of them does.
/// </summary>
public sealed class KeyboardKeys
{
    readonly ZoomKeys signs = new();

    /// <summary>Every Raylib key the game has a name for, with that name.</summary>
    public static readonly IReadOnlyList<(KeyboardKey raylib, Key key)> Table = BuildTable();

    static List<(KeyboardKey, Key)> BuildTable()
    {
        var t = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            // + is Shift and = on a US board
            (KeyboardKey.Equal, Key.Plus), (KeyboardKey.KpAdd, Key.Plus), (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        };
        Key[] digits = [Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];
        for (int i = 0; i < 10; i++)
        {
            t.Add((KeyboardKey.Zero + i, digits[i]));
            t.Add((KeyboardKey.Kp0 + i, digits[i]));
        }
        for (int i = 0; i < 26; i++) t.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 12; i++) t.Add((KeyboardKey.F1 + i, Key.F1 + i));
        return t;
    }

    static readonly Dictionary<KeyboardKey, Key> names = Table.ToDictionary(e => e.raylib, e => e.key);

    /// <summary>The game's name of a Raylib key (a learnt sign key first); None for a key the game does not name.</summary>
    public Key Of(KeyboardKey k)
    {
        if (k != KeyboardKey.Null && k == signs.plus) return Key.Plus;
        if (k != KeyboardKey.Null && k == signs.minus) return Key.Minus;
        return names.TryGetValue(k, out var key) ? key : Key.None;
    }

    /// <summary>
    /// One frame's presses as the game's keys, in order, with whether Shift was down at each (Tab with it is BackTab).
    /// A frame with one key that typed one "?" gives Question for it, as the key that types + or − once seen gives
    /// Plus or Minus from then on.
    /// </summary>
    public void Pressed(IReadOnlyList<KeyboardKey> pressed, IReadOnlyList<bool> shifted, IReadOnlyList<string> typed, List<Key> into)
    {
        // only a frame with a press can teach anything
        if (pressed.Count > 0) signs.Saw(pressed, typed);
        var question = typed.Count == 1 && typed[0] == "?" ? ZoomKeys.Single(pressed) : KeyboardKey.Null;
        if (!ZoomKeys.CanType(question)) question = KeyboardKey.Null;
        for (int i = 0; i < pressed.Count; i++)
        {
            var k = pressed[i];
            var key = k == question ? Key.Question : Of(k);
            if (key == Key.Tab && i < shifted.Count && shifted[i]) key = Key.BackTab;
            if (key != Key.None) into.Add(key);
        }
    }

    /// <summary>The named keys that are down now.</summary>
    public KeySet Held()
    {
        var held = new KeySet();
        foreach (var (raylib, key) in Table)
            if (Raylib.IsKeyDown(raylib)) held.Add(key);
        if (signs.plus != KeyboardKey.Null && Raylib.IsKeyDown(signs.plus)) held.Add(Key.Plus);
        if (signs.minus != KeyboardKey.Null && Raylib.IsKeyDown(signs.minus)) held.Add(Key.Minus);
        return held;
    }
}
