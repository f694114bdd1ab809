/*
 * Checks how a remembered window is saved, loaded and fitted to the monitors present, and how
 * screenshot files are named and their paths shortened for display. Most tests pass a state,
 * written to disk first or built in memory, through WindowState.Place with an optional size that
 * overrides it and a list of monitors, then compare the result. A null x and y in that result
 * stand for a centred window. The monitors are made-up rectangles, so no display is needed.
 */
using Quorvel.Core;

namespace Quorvel.Desktop.Tests;

public sealed class WindowStateTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a folder of its own
    /// and the rows that write broken.json can't meet.
    /// </summary>
    readonly Sandbox box = Sandbox.WithoutDisplay("window-state");

    public void Dispose() => box.Dispose();

    static readonly MonitorArea[] oneMonitor = [new(0, 0, 1920, 1080)];
    /// <summary>
    /// The second monitor stands to the right of the first: together they span x from 0 to 4480,
    /// and the second is 1440 high.
    /// </summary>
    static readonly MonitorArea[] twoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 2560, 1440)];

    string TempFile(string name) => box.Path(name);

    [Fact]
    public void The_state_read_back_is_the_state_written()
    {
        var path = TempFile("round-trip.json");
        // x = 2000 lies on the second monitor only, so the position survives Place just because
        // twoMonitors is passed below.
        new WindowState { width = 1600, height = 900, x = 2000, y = 40, maximized = true, fullscreen = true }.Save(path);
        var back = WindowState.Place(WindowState.Load(path), null, twoMonitors);
        Assert.Equal((1600, 900, 2000, 40, true, true), (back.width, back.height, back.x, back.y, back.maximized, back.fullscreen));
        // Saving must leave no temporary file beside the real one.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Without_a_file_the_default_window_opens_centred()
    {
        var s = WindowState.Place(WindowState.Load(TempFile("missing.json")), null, oneMonitor);
        Assert.Equal((1280, 720, (int?)null, (int?)null, false, false), (s.width, s.height, s.x, s.y, s.maximized, s.fullscreen));
    }

    /// <summary>
    /// The rows cover negative, zero and oversized numbers, a wrong type, a number too large for an
    /// int, text cut off midway, and JSON whose root is no object. The row with fullscreen set
    /// shows that a refused size takes the flags down with it.
    /// </summary>
    [Theory]
    [InlineData("""{"width":-800,"height":600,"x":10,"y":10}""")]
    [InlineData("""{"width":800,"height":0}""")]
    [InlineData("""{"width":100000,"height":600}""")]
    [InlineData("""{"width":2147483647,"height":2147483647,"fullscreen":true}""")]
    [InlineData("""{"width":"wide","height":600}""")]
    [InlineData("""{"width":1e40,"height":600}""")]
    [InlineData("""{"width":1600,"height":900,"x":""")]
    [InlineData("""not json at all""")]
    [InlineData("""[1280,720]""")]
    [InlineData("""null""")]
    // fits no monitor here, though it is a sane size
    [InlineData("""{"width":3000,"height":2000,"x":0,"y":0}""")]
    public void A_broken_or_hostile_file_opens_the_default_window_centred(string json)
    {
        var path = TempFile("broken.json");
        File.WriteAllText(path, json);
        var s = WindowState.Place(WindowState.Load(path), null, oneMonitor);
        Assert.Equal((1280, 720, (int?)null, (int?)null, false, false), (s.width, s.height, s.x, s.y, s.maximized, s.fullscreen));
    }

    /// <summary>
    /// With a window of 1280x720, x = 4450 leaves 4480 - 4450 = 30 pixels on the second monitor,
    /// too few, while x = -1000 leaves 280 on the first, which is enough. At int.MaxValue, adding
    /// the width in 32 bits would overflow, so that row guards the arithmetic too.
    /// </summary>
    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2500, 300, true)]       // on the second monitor
    [InlineData(-5000, 100, false)]     // left of everything
    [InlineData(100, 5000, false)]      // below everything
    [InlineData(100, -30, false)]       // the title bar above the top edge
    [InlineData(4450, 100, false)]      // only a sliver on the right of the second monitor
    [InlineData(100, 1060, false)]      // only its top edge on the first monitor
    [InlineData(-1000, 100, true)]      // partly off the left edge, its title bar still reachable
    [InlineData(int.MaxValue, int.MaxValue, false)]
    [InlineData(int.MinValue, int.MinValue, false)]
    public void A_position_is_kept_only_where_the_title_bar_lies_on_a_monitor(int x, int y, bool kept)
    {
        var s = WindowState.Place(new WindowState { width = 1280, height = 720, x = x, y = y }, null, twoMonitors);
        Assert.Equal(kept ? (x, y) : ((int?)null, (int?)null), (s.x, s.y));
        // Losing the position must not cost the size.
        Assert.Equal((1280, 720), (s.width, s.height));
    }

    [Fact]
    public void Without_monitors_a_sane_size_is_kept_and_the_window_centred()
    {
        // With an empty list there is nothing to check the position against, so 10, 10 is dropped
        // although the size stays.
        var s = WindowState.Place(new WindowState { width = 1600, height = 900, x = 10, y = 10 }, null, []);
        Assert.Equal((1600, 900, (int?)null), (s.width, s.height, s.x));
    }

    [Fact]
    public void A_size_on_the_command_line_wins_and_opens_a_plain_window()
    {
        var saved = new WindowState { width = 1600, height = 900, x = 100, y = 50, maximized = true, fullscreen = true };
        var options = Options.Parse(["--size", "1024x600"], out _)!;
        Assert.True(options.sizeGiven);
        var s = WindowState.Place(saved, (options.width, options.height), oneMonitor);
        // Only the size comes from the command line: the saved position 100, 50 is kept, but
        // maximized and fullscreen are cleared, as either would hide the size asked for.
        Assert.Equal((1024, 600, 100, 50, false, false), (s.width, s.height, s.x, s.y, s.maximized, s.fullscreen));
        Assert.False(Options.Parse([], out _)!.sizeGiven);
    }

    /// <summary>
    /// The monitor's own origin counts: in the second row x is 1920 + (2560 - 1280) / 2 = 2560 and
    /// y is (1440 - 720) / 2 = 360.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1920, 1080, 1280, 720, 320, 180)]
    [InlineData(1920, 0, 2560, 1440, 1280, 720, 2560, 360)]
    [InlineData(0, 0, 1280, 720, 1280, 720, 0, 0)]
    public void Centred_on_a_monitor(int mx, int my, int mw, int mh, int w, int h, int x, int y) =>
        Assert.Equal((x, y), WindowState.Centre(new MonitorArea(mx, my, mw, mh), w, h));

    [Fact]
    public void Two_screenshots_in_one_second_get_different_names()
    {
        var dir = box.folder;
        var when = new DateTime(2026, 12, 23, 0, 45, 12);
        var first = RaylibHost.ScreenshotPath(dir, when);
        Assert.Equal("quorvel-20261223-004512.png", Path.GetFileName(first));
        // An empty file is enough to make the first name taken, which is what brings the -2 suffix
        // for the same second.
        File.WriteAllText(first, "");
        var second = RaylibHost.ScreenshotPath(dir, when);
        Assert.Equal("quorvel-20261223-004512-2.png", Path.GetFileName(second));
    }

    /// <summary>
    /// The home folder matches whole path parts only, so /home/anna stays as it is for /home/ann.
    /// The long path is cut at a separator: the result has 55 characters, and keeping /.local as
    /// well would make 62, over the 60 allowed. A file name that is itself too long is cut inside,
    /// to exactly 20 with the ellipsis.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/.config/Quorvel/screenshots/q.png", "/home/ann", 72, "~/.config/Quorvel/screenshots/q.png")]
    [InlineData("/home/ann/.config/Quorvel/screenshots/q.png", "/home/ann/", 72, "~/.config/Quorvel/screenshots/q.png")]
    [InlineData("/home/anna/Quorvel/q.png", "/home/ann", 72, "/home/anna/Quorvel/q.png")]
    [InlineData("/tmp/q.png", null, 72, "/tmp/q.png")]
    [InlineData("/tmp/a-rather-long-folder-name/.local/share/Quorvel/screenshots/quorvel-20261223-002946.png", "/home/ann", 60,
        "…/share/Quorvel/screenshots/quorvel-20261223-002946.png")]
    [InlineData("/tmp/quorvel-20261223-002946-and-a-very-long-tail.png", null, 20, "…-very-long-tail.png")]
    public void A_screenshot_path_is_shortened_to_fit_the_alert_strip(string path, string? home, int room, string shown)
    {
        var s = RaylibHost.ShownPath(path, home, room);
        Assert.Equal(shown, s);
        Assert.True(s.Length <= room, s);
    }
}
