using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

/// <summary>The window's presses by the game's key names, which is what the key map goes by.</summary>
public class KeyboardKeysTests
{
    public static TheoryData<string, KeyboardKey[], bool[], string[], Key[]> Frames => new()
    {
        { "letters and F-keys", [KeyboardKey.M, KeyboardKey.F1], [false, false], ["m"], [Key.M, Key.F1] },
        { "keypad digit and Enter", [KeyboardKey.Kp3, KeyboardKey.KpEnter], [false, false], ["3"], [Key.Digit3, Key.Enter] },
        // a US board types ? with Shift and the slash key, a German one with Shift and the ß key
        { "US ?", [KeyboardKey.LeftShift, KeyboardKey.Slash], [false, true], ["?"], [Key.Question] },
        { "German ?", [KeyboardKey.LeftShift, KeyboardKey.Minus], [false, true], ["?"], [Key.Question] },
        // the plain slash is a key of its own
        { "slash", [KeyboardKey.Slash], [false], ["/"], [Key.Slash] },
        // a slow frame: F12 pressed while a held key's last ? is still in the frame's text stays F12
        { "F12 beside a stray ?", [KeyboardKey.F12], [false], ["?"], [Key.F12] },
        { "Shift+Tab", [KeyboardKey.LeftShift, KeyboardKey.Tab, KeyboardKey.Tab], [false, true, false], [], [Key.BackTab, Key.Tab] },
        // the modifiers themselves are no keys of the map
        { "modifiers", [KeyboardKey.LeftControl, KeyboardKey.RightAlt], [false, false], [], [] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Presses_become_the_games_keys(string what, KeyboardKey[] pressed, bool[] shifted, string[] typed, Key[] keys)
    {
        var into = new List<Key>();
        new KeyboardKeys().Pressed(pressed, shifted, typed, into);
        Assert.True(keys.SequenceEqual(into), what + ": " + string.Join(",", into));
    }

    [Fact]
    public void A_key_once_seen_typing_minus_is_Minus_from_then_on()
    {
        var keyboard = new KeyboardKeys();
        var into = new List<Key>();
        keyboard.Pressed([KeyboardKey.Slash], [false], ["-"], into);
        Assert.Equal([Key.Minus], into);
        into.Clear();
        keyboard.Pressed([KeyboardKey.Slash], [false], [], into);
        Assert.Equal([Key.Minus], into);
        // the US minus key stays Minus as well
        Assert.Equal(Key.Minus, keyboard.Of(KeyboardKey.Minus));
    }
}
