using Raylib_cs;

namespace Quorvel.Desktop.Tests;

/// <summary>The window's own keys pressed for real on the display while the game runs.</summary>
public class WindowKeysTests
{
    static (int w, int h) PngSize(string png)
    {
        var img = Raylib.LoadImage(png);
        try { return (img.Width, img.Height); }
        finally { Raylib.UnloadImage(img); }
    }

    [DisplayFact]
    public void F11_fills_the_monitor_and_back_F12_saves_a_screenshot_and_the_next_run_opens_as_the_window_was_left()
    {
        // a screen of a size no default would guess, so fullscreen can only have come from it
        using var box = Sandbox.WithScreen("window-keys", 1600, 900);
        var screen = box.Screen;
        using var keys = box.Keyboard();
        var data = box.Path("data");
        var shots = Path.Combine(data, RaylibHost.SCREENSHOT_FOLDER);

        // first run: a plain 1024x600 window goes fullscreen, is photographed, and closes fullscreen when the
        // system asks it to, remembering the window it left
        using (var game = box.Start($"--scene 2 --size 1024x600 --data-dir \"{data}\""))
        {
            game.WaitFor("^Content: ");
            game.WaitFor("^Scene loaded: 2");
            keys.MovePointer(screen.width / 2, screen.height / 2);
            keys.Press(XKeyboard.F11);
            var full = game.WaitFor(@"^Window: fullscreen.*, (\d+)x(\d+)");
            Assert.Equal($"{screen.width}x{screen.height}", full.Groups[1].Value + "x" + full.Groups[2].Value);
            Thread.Sleep(500);
            // a quick tap, let go before the next frame looks, still counts
            keys.Tap(XKeyboard.F12);
            var shot = game.WaitFor(@"^Screenshot: (.+\.png)\r?$").Groups[1].Value;
            // the game keeps running until it is told to close, however slowly the machine lets it get here
            Assert.Equal(0, game.Close());
            Assert.Matches("(?m)^Close: asked to by a signal", game.Output);
            Assert.Equal(shots, Path.GetDirectoryName(shot));
            // the game drew itself for the monitor's size, not for the window it left
            Assert.Equal((screen.width, screen.height), PngSize(shot));
            // Raylib's own numbered copy of the frame is gone, from the working directory and from the folder
            Assert.Empty(Directory.GetFiles(box.WorkingDirectory, "screenshot*.png"));
            Assert.Equal([shot], Directory.GetFiles(shots));
        }
        var remembered = WindowState.Load(Path.Combine(data, WindowState.FILE_NAME))!;
        Assert.Equal((1024, 600, true), (remembered.width, remembered.height, remembered.fullscreen));

        // second run: opens fullscreen again; Alt+Enter returns to the remembered plain window
        using (var game = box.Start($"--scene 2 --data-dir \"{data}\""))
        {
            game.WaitFor("^Window: 1024x600.*fullscreen");
            game.WaitFor("^Scene loaded: 2");
            keys.MovePointer(screen.width / 2, screen.height / 2);
            // the first frame draws for a while: Alt is let go again before it looks, and still counts
            keys.Press(XKeyboard.ALT_L, XKeyboard.RETURN);
            game.WaitFor("^Window: windowed, 1024x600");
            // so does a chord tapped between two frames, and one held as a person holds it
            Thread.Sleep(500);
            keys.Tap(XKeyboard.ALT_L, XKeyboard.RETURN);
            game.WaitForAll("^Window: fullscreen", 2);
            Thread.Sleep(500);
            keys.Press(XKeyboard.ALT_L, XKeyboard.RETURN);
            game.WaitForAll("^Window: windowed, 1024x600", 2);
            Thread.Sleep(500);
            keys.Press(XKeyboard.F12);
            var shot = game.WaitFor(@"^Screenshot: (.+\.png)\r?$").Groups[1].Value;
            Assert.Equal(0, game.Close());
            Assert.Equal((1024, 600), PngSize(shot));
        }
        remembered = WindowState.Load(Path.Combine(data, WindowState.FILE_NAME))!;
        Assert.Equal((1024, 600, false), (remembered.width, remembered.height, remembered.fullscreen));
        Assert.Equal(2, Directory.GetFiles(shots, "quorvel-*.png").Length);
    }
}
