using Raylib_cs;

namespace Quorvel.Desktop.Tests;

public class ZoomKeysTests
{
    public static TheoryData<string, KeyboardKey[], string[], KeyboardKey, KeyboardKey> Frames => new()
    {
        // a German board: + and - have keys of their own, at the US ] and / positions
        { "German +", [KeyboardKey.RightBracket], ["+"], KeyboardKey.RightBracket, KeyboardKey.Null },
        { "German -", [KeyboardKey.Slash], ["-"], KeyboardKey.Null, KeyboardKey.Slash },
        // US: + is Shift and =; the shift is not the key
        { "US Shift+=", [KeyboardKey.LeftShift, KeyboardKey.Equal], ["+"], KeyboardKey.Equal, KeyboardKey.Null },
        // two keys in one frame: which one typed the sign is unknown
        { "two keys", [KeyboardKey.A, KeyboardKey.RightBracket], ["+"], KeyboardKey.Null, KeyboardKey.Null },
        { "other text", [KeyboardKey.RightBracket], ["*"], KeyboardKey.Null, KeyboardKey.Null },
        { "no key", [], ["+"], KeyboardKey.Null, KeyboardKey.Null },
        { "two signs", [KeyboardKey.RightBracket], ["+", "+"], KeyboardKey.Null, KeyboardKey.Null },
        // a slow frame: F12 pressed while the last - of a held key is still in the frame's text
        { "function key", [KeyboardKey.F12], ["-"], KeyboardKey.Null, KeyboardKey.Null },
        { "cursor key", [KeyboardKey.Left], ["+"], KeyboardKey.Null, KeyboardKey.Null },
        { "keypad", [KeyboardKey.KpSubtract], ["-"], KeyboardKey.Null, KeyboardKey.KpSubtract },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_key_that_types_a_sign_becomes_its_zoom_key(string layout, KeyboardKey[] pressed, string[] typed, KeyboardKey plus, KeyboardKey minus)
    {
        var keys = new ZoomKeys();
        keys.Saw(pressed, typed);
        Assert.True((plus, minus) == (keys.plus, keys.minus), layout);
    }

    [Fact]
    public void A_later_frame_without_a_sign_keeps_what_was_learnt()
    {
        var keys = new ZoomKeys();
        keys.Saw([KeyboardKey.RightBracket], ["+"]);
        keys.Saw([KeyboardKey.Slash], ["-"]);
        keys.Saw([KeyboardKey.A], ["a"]);
        keys.Saw([], []);
        Assert.Equal((KeyboardKey.RightBracket, KeyboardKey.Slash), (keys.plus, keys.minus));
    }

    // the US slash key, which types - on a German board
    const byte SLASH_KEY = 61;
    const ulong MINUS = 0x2d, UNDERSCORE = 0x5f;

    [DisplayFact]
    public void In_the_window_a_key_that_types_minus_zooms_out()
    {
        using var box = Sandbox.WithScreen("zoom-keys", 1280, 1024);
        using var keys = box.Keyboard();
        // the map is the private server's: it goes with it
        keys.Remap(SLASH_KEY, MINUS, UNDERSCORE);
        using var game = box.Start($"--scene 2 --size 1024x600 --data-dir \"{box.Path("data")}\"");
        game.WaitFor("^Scene loaded: 2");
        // the centre of the screen is the centre of the centred window
        keys.MovePointer(box.Screen.width / 2, box.Screen.height / 2);
        int shots = 0;
        string Shot()
        {
            keys.Press(XKeyboard.F12);
            shots++;
            var all = game.WaitForAll(@"^Screenshot: (.+\.png)\r?$", shots);
            return all[shots - 1].Groups[1].Value;
        }
        // the left edge of the window: ground while the colony fills the view, dark sky once it is zoomed out
        float Edge(string png) => HoverLookTests.Mean(png, 0, 300, 60, 200);

        // the opening zoom runs first, and the keys wait for it
        float before = Edge(Shot());
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(500);
            float now = Edge(Shot());
            if (Math.Abs(now - before) < 1) break;
            before = now;
        }
        // a tap types one sign, which teaches the game the key; a hold that begins in a late frame would show that
        // frame the key's repeats as well, and two signs teach nothing
        keys.Hold(SLASH_KEY, 150);
        // on a busy machine a second and a half is only a few frames, so the key is held again until the view moves
        float after = before;
        for (int i = 0; i < 10 && !(after < before * 0.8f); i++)
        {
            keys.Hold(SLASH_KEY, 1500);
            after = Edge(Shot());
        }
        Assert.True(after < before * 0.8f, $"left edge {before:F0} before holding the key, {after:F0} after");
        Assert.Equal(0, game.Close());
    }
}
