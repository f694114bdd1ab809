/*
 * Starts the real game as a separate process inside a sandbox and judges it from outside: by its
 * exit code, its output, the PNG it saves and the icon its window offers. Tests that need a window
 * get a private screen, and the last one runs without any display to check the refusal.
 */
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

public class WindowTests
{
    /// <summary>Reads a PNG without a window and counts its distinct colours on a coarse grid.</summary>
    static (int w, int h, int colours) Inspect(string png)
    {
        // The image lives in unmanaged memory, hence the finally that unloads it.
        var img = Raylib.LoadImage(png);
        try
        {
            var seen = new HashSet<uint>();
            // Every eighth pixel each way gives 128 x 75 = 9600 samples for a 1024x600 picture.
            for (int y = 0; y < img.Height; y += 8)
                for (int x = 0; x < img.Width; x += 8)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    seen.Add((uint)(c.R << 16 | c.G << 8 | c.B));
                }
            return (img.Width, img.Height, seen.Count);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DisplayFact]
    public void Screenshot_of_each_scene_is_the_window_size_and_shows_something()
    {
        using var box = Sandbox.WithScreen("shots", 1280, 1024);
        foreach (var scene in new[] { 0, 2 })
        {
            var png = box.Path($"scene{scene}.png");
            var (exit, output) = box.Run($"--scene {scene} --size 1024x600 --screenshot \"{png}\" --frames 20 --data-dir \"{box.Path("data")}\"");
            Assert.True(exit == 0, output);
            var (w, h, colours) = Inspect(png);
            Assert.Equal((1024, 600), (w, h));
            // a blank or single-colour frame means nothing was drawn
            Assert.True(colours > 20, $"scene {scene}: only {colours} colours");
        }
    }

    [DisplayFact]
    public void The_window_offers_the_rocket_as_its_icon()
    {
        using var box = Sandbox.WithScreen("icon", 1280, 1024);
        using var game = box.Start($"--scene 2 --size 1024x600 --data-dir \"{box.Path("data")}\"");
        // The icon is asked for only once this line is printed, since the process needs time to
        // open its window.
        game.WaitFor("^Content: ");
        Assert.Equal((64L, 64L), box.IconSize("Quorvel"));
        Assert.Equal(0, game.Close());
    }

    [Fact]
    public void Without_a_display_the_program_says_so_instead_of_crashing()
    {
        using var box = Sandbox.WithoutDisplay("no-display");
        var (exit, output) = box.Run($"--frames 1 --data-dir \"{box.Path("data")}\"");
        // The exact code tells a deliberate exit from a crash.
        Assert.Equal(3, exit);
        Assert.Contains("needs a display", output);
    }
}
