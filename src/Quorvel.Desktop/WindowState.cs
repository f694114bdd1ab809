using Quorvel.Core;

namespace Quorvel.Desktop;

/// <summary>A monitor's desktop area in screen pixels.</summary>
public readonly record struct MonitorArea(int x, int y, int width, int height);

/// <summary>
/// How the window was when it last closed: its windowed size and place, and whether it was maximized or
/// fullscreen. Kept in its own file beside the settings, so the settings file keeps its fixed keys.
/// </summary>
[Serializable]
public sealed class WindowState
{
    public const string FILE_NAME = "window.json";
    public const int DEFAULT_WIDTH = 1280, DEFAULT_HEIGHT = 720;
    public const int MIN_WIDTH = 320, MIN_HEIGHT = 240;
    // bigger than any desktop yet; a larger figure is a broken file, not a monitor
    const int MAX_SIDE = 16384;
    // this much of the window's top must lie on a monitor for the player to grab it there
    const int GRIP = 48;

    /// <summary>The windowed size, also while maximized or fullscreen (what leaving them returns to).</summary>
    public int width = DEFAULT_WIDTH, height = DEFAULT_HEIGHT;
    /// <summary>The windowed top-left corner; null leaves the window centred.</summary>
    public int? x, y;
    public bool maximized;
    public bool fullscreen;

    /// <summary>The remembered state, or null when there is none or the file cannot be read.</summary>
    public static WindowState? Load(string path)
    {
        try { return Utils.ReadDataFile<WindowState>(path); }
        catch (Exception e)
        {
            Log.Write("Window: " + FILE_NAME + " is unreadable, the default window opens: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes the state over the file atomically; a failure is logged.</summary>
    public void Save(string path) => Utils.WriteDataFile(this, path);

    bool SizeIsSane => width is >= MIN_WIDTH and <= MAX_SIDE && height is >= MIN_HEIGHT and <= MAX_SIDE;

    /// <summary>
    /// Where and how the window opens: the remembered state when it is sound, else the default size centred.
    /// A size from the command line wins over the remembered one and opens a plain window there.
    /// With no monitors known (none reported) the size is only checked against its sane range.
    /// </summary>
    public static WindowState Place(WindowState? saved, (int width, int height)? commandSize, IReadOnlyList<MonitorArea> monitors)
    {
        var s = saved != null && saved.SizeIsSane && FitsAMonitor(saved.width, saved.height, monitors)
            ? new WindowState { width = saved.width, height = saved.height, x = saved.x, y = saved.y, maximized = saved.maximized, fullscreen = saved.fullscreen }
            : new WindowState();
        if (s.x is not { } px || s.y is not { } py || !OnAMonitor(px, py, s.width, monitors)) (s.x, s.y) = (null, null);
        if (commandSize is var (w, h))
        {
            (s.width, s.height) = (w, h);
            s.maximized = s.fullscreen = false;
        }
        return s;
    }

    static bool FitsAMonitor(int w, int h, IReadOnlyList<MonitorArea> monitors) =>
        monitors.Count == 0 || monitors.Any(m => w <= m.width && h <= m.height);

    /// <summary>Whether the top strip of a window at (x, y), where its title bar is, lies on a monitor.</summary>
    static bool OnAMonitor(int x, int y, int w, IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return false;
        long left = x, right = (long)x + w, top = y;
        return monitors.Any(m =>
            top >= m.y && top + GRIP <= (long)m.y + m.height &&
            Math.Min(right, (long)m.x + m.width) - Math.Max(left, m.x) >= Math.Min(GRIP * 2, w));
    }

    /// <summary>The top-left corner that centres a window of this size on the monitor.</summary>
    public static (int x, int y) Centre(MonitorArea m, int w, int h) => (m.x + (m.width - w) / 2, m.y + Math.Max(0, (m.height - h) / 2));
}
