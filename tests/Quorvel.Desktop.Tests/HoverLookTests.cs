using Raylib_cs;

namespace Quorvel.Desktop.Tests;

public class HoverLookTests
{
    /// <summary>The mean of red, green and blue over a rect of a PNG, read without a window.</summary>
    internal static float Mean(string png, int x0, int y0, int w, int h)
    {
        var img = Raylib.LoadImage(png);
        try
        {
            float sum = 0;
            for (int y = y0; y < y0 + h; y++)
                for (int x = x0; x < x0 + w; x++)
                {
                    var c = Raylib.GetImageColor(img, x, y);
                    sum += c.R + c.G + c.B;
                }
            return sum / (3f * w * h);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DisplayFact]
    public void The_button_under_the_pointer_is_drawn_brighter()
    {
        using var box = Sandbox.WithScreen("hover", 1280, 1024);
        string before = box.Path("before.png"), after = box.Path("after.png");
        var script = box.Path("hover.sim");
        // a script's pointer stays where it last tapped: on the introduction's next message, over its OK
        File.WriteAllText(script, $"""
            scene 2
            wait 2
            shot {before}
            ok
            wait 2
            shot {after}
            """);
        var (exit, output) = box.Run($"--script \"{script}\" --data-dir \"{box.Path("data")}\" --size 1280x720");
        Assert.True(exit == 0, output);
        // the left end of the OK button, clear of its caption
        float plain = Mean(before, 568, 562, 40, 24), lit = Mean(after, 568, 562, 40, 24);
        Assert.True(lit > plain * 1.1f, $"OK under the pointer {lit:F0}, without it {plain:F0}");
    }
}
