using System.Text.RegularExpressions;

namespace Quorvel.Desktop.Tests;

/// <summary>Quick clicks and key taps sent to the game's window on the display: every one reaches a frame.</summary>
public class InputCountTests
{
    const int STROKES = 20;
    const ulong KEY_Q = 0x71;

    [DisplayFact]
    public void Every_quick_click_and_key_tap_reaches_the_game()
    {
        using var box = Sandbox.WithScreen("input-counts", 1280, 720);
        using var x = box.Keyboard();
        var data = box.Path("data");
        using var game = box.Start($"--scene 2 --size 1024x600 --log-input --data-dir \"{data}\"");
        game.WaitFor("^Scene loaded: 2");
        // the window opens at the screen's top left without a window manager
        x.MovePointer(500, 300);
        Thread.Sleep(1000);
        int Count(string pattern) => Regex.Matches(game.Output, pattern, RegexOptions.Multiline).Count;
        // one click it may take its time over, so the counts start with the scene's first heavy frames behind it
        x.Click(XKeyboard.LEFT_BUTTON, 50);
        var ready = DateTime.UtcNow.AddSeconds(20);
        while (Count("^Input: left press") == 0 && DateTime.UtcNow < ready) Thread.Sleep(100);
        Thread.Sleep(500);

        // gaps that do not divide the frame, so the strokes fall at every point of it: in the wait, in the
        // drawing, just before and just after the window is read
        var gaps = new Random(7);
        (string what, Action stroke, string line)[] cases =
        [
            ("left, held 5 ms", () => x.Click(XKeyboard.LEFT_BUTTON, 5), "^Input: left press"),
            ("right, held 5 ms", () => x.Click(XKeyboard.RIGHT_BUTTON, 5), "^Input: right press"),
            ("key, held 5 ms", () => x.Stroke(KEY_Q, 5), "^Input: key Q"),
            ("left, let go at once", () => x.Click(XKeyboard.LEFT_BUTTON, 0), "^Input: left press"),
            ("right, let go at once", () => x.Click(XKeyboard.RIGHT_BUTTON, 0), "^Input: right press"),
            ("key, let go at once", () => x.Stroke(KEY_Q, 0), "^Input: key Q"),
            // the frame reads the keys after Shift is up again: it must know it was down as Tab went down
            ("Shift+Tab, 5 ms each", () => x.Chord(XKeyboard.SHIFT_L, XKeyboard.TAB, 5), "^Input: key Tab with Shift"),
        ];
        var seen = new List<string>();
        foreach (var (what, stroke, line) in cases)
        {
            int before = Count(line);
            for (int i = 0; i < STROKES; i++)
            {
                stroke();
                Thread.Sleep(60 + gaps.Next(0, 50));
            }
            // the last strokes reach the log a frame or two later
            var until = DateTime.UtcNow.AddSeconds(10);
            while (Count(line) - before < STROKES && DateTime.UtcNow < until) Thread.Sleep(100);
            Thread.Sleep(300);
            seen.Add($"{what}: {Count(line) - before} of {STROKES}");
        }
        Assert.True(seen.SequenceEqual(cases.Select(c => $"{c.what}: {STROKES} of {STROKES}")), string.Join("\n", seen));
        Assert.Equal(0, game.Close());
    }
}
