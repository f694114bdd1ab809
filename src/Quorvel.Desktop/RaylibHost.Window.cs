using System.Globalization;
using Quorvel.Core;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>The window itself: fullscreen (F11, Alt+Enter), screenshots (F12) unless rebound, its state kept between runs.</summary>
public sealed partial class RaylibHost
{
    public const string SCREENSHOT_FOLDER = "screenshots";

    bool rememberWindow;
    /// <summary>The last size and place of the plain window, which is what the next run opens with.</summary>
    WindowState windowed = new();
    bool wasMaximized;
    // X11 reports a new size a few frames after it is asked for; until then the window is not followed
    const int SETTLE_FRAMES = 15;
    int settleUntil;
    string? playerShot;
    // Raylib's own F12 copy lands here, numbered from 0 each run; ours replaces it
    string nativeShotFolder = "";
    int nativeShots;

    /// <summary>
    /// Opens the window from inside the screenshots folder: Raylib takes the working directory of that moment
    /// for its own F12 copies, which then land beside ours (and are removed) instead of in the player's folder.
    /// </summary>
    void OpenWindow(int width, int height)
    {
        var cwd = Directory.GetCurrentDirectory();
        nativeShotFolder = cwd;
        try
        {
            var folder = Path.Combine(DataDirectory.Get(), SCREENSHOT_FOLDER);
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
            nativeShotFolder = folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log("Screenshot: no " + SCREENSHOT_FOLDER + " folder yet: " + e.Message);
        }
        try { Raylib.InitWindow(width, height, TITLE); }
        finally { Directory.SetCurrentDirectory(cwd); }
    }

    /// <summary>
    /// A modifier was held at some moment since the last frame: still down, let go since, or pressed and let go in
    /// between. A quick Alt+Enter during a slow frame (the first one draws for a while) is over before the frame
    /// looks, and Enter's press is in the queue while Alt is already up again.
    /// </summary>
    bool HeldSinceLastFrame(KeyboardKey left, KeyboardKey right) =>
        Raylib.IsKeyDown(left) || Raylib.IsKeyDown(right) || Raylib.IsKeyReleased(left) || Raylib.IsKeyReleased(right) ||
        pressedKeys.Contains(left) || pressedKeys.Contains(right);

    /// <summary>The modifiers this frame's presses go with.</summary>
    KeyModifiers Modifiers() =>
        (HeldSinceLastFrame(KeyboardKey.LeftShift, KeyboardKey.RightShift) ? KeyModifiers.Shift : 0) |
        (HeldSinceLastFrame(KeyboardKey.LeftControl, KeyboardKey.RightControl) ? KeyModifiers.Ctrl : 0) |
        (HeldSinceLastFrame(KeyboardKey.LeftAlt, KeyboardKey.RightAlt) ? KeyModifiers.Alt : 0);

    static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0) list.Add(new MonitorArea((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    /// <summary>Sizes and places the hidden window as it was last time (when that still fits the monitors) and shows it.</summary>
    void ShowWindow(WindowState? saved)
    {
        var monitors = Monitors();
        var place = WindowState.Place(saved, options.sizeGiven || !rememberWindow ? (options.width, options.height) : null, monitors);
        if (place.width != Raylib.GetScreenWidth() || place.height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(place.width, place.height);
        if (place.x is { } x && place.y is { } y) Raylib.SetWindowPosition(x, y);
        else if (monitors.Count > 0)
        {
            int current = Math.Clamp(Raylib.GetCurrentMonitor(), 0, monitors.Count - 1);
            var (cx, cy) = WindowState.Centre(monitors[current], place.width, place.height);
            Raylib.SetWindowPosition(cx, cy);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = new WindowState { width = place.width, height = place.height, x = place.x, y = place.y };
        settleUntil = frame + SETTLE_FRAMES;
        if (place.fullscreen)
        {
            ToggleFullscreenMode();
            // leaving fullscreen returns to a maximized window when that is how it was left
            wasMaximized = place.maximized;
        }
        else if (place.maximized) Raylib.MaximizeWindow();
        Log($"Window: {place.width}x{place.height}{(place.x != null ? $" at {place.x},{place.y}" : " centred")}" +
            $"{(place.maximized ? ", maximized" : "")}{(place.fullscreen ? ", fullscreen" : "")} on {monitors.Count} monitor(s)");
    }

    static bool Borderless => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    static bool Fullscreen => Raylib.IsWindowFullscreen() || Borderless;

    /// <summary>Follows the plain window's size and place, so fullscreen or maximized runs still remember it.</summary>
    void TrackWindow()
    {
        if (frame < settleUntil || Fullscreen || Raylib.IsWindowMaximized() || Raylib.IsWindowMinimized() || Raylib.IsWindowHidden()) return;
        var p = Raylib.GetWindowPosition();
        windowed.width = Raylib.GetScreenWidth();
        windowed.height = Raylib.GetScreenHeight();
        (windowed.x, windowed.y) = ((int)p.X, (int)p.Y);
    }

    void RememberWindow()
    {
        TrackWindow();
        var state = new WindowState
        {
            width = windowed.width, height = windowed.height, x = windowed.x, y = windowed.y,
            fullscreen = Fullscreen,
            maximized = Fullscreen ? wasMaximized : Raylib.IsWindowMaximized(),
        };
        state.Save(DataDirectory.File(WindowState.FILE_NAME));
    }

    /// <summary>The commands that belong to the window rather than to the game, as the frame's key map gave them.</summary>
    void WindowKeys()
    {
        if (pointer.Pressed(KeyCommand.Fullscreen)) ToggleFullscreenMode();
        // Raylib saves a copy of its own on F12 whatever the key does in the game; it is not the player's
        if (pressedKeys.Contains(KeyboardKey.F12)) RemoveNativeShot(nativeShots++);
        if (pointer.Pressed(KeyCommand.Screenshot)) ScreenshotKey();
    }

    /// <summary>
    /// Switches between the plain window and fullscreen. Fullscreen is a borderless window over the current
    /// monitor, which keeps the desktop's resolution; the game lays itself out for the new size next frame.
    /// Only where no monitor can be found does it fall back to Raylib's fullscreen, which changes the resolution.
    /// </summary>
    public void ToggleFullscreenMode()
    {
        TrackWindow();
        settleUntil = frame + SETTLE_FRAMES;
        if (Borderless) Raylib.ToggleBorderlessWindowed();
        else if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else
        {
            wasMaximized = Raylib.IsWindowMaximized();
            // leaving a maximized window first lets Raylib keep the plain size to return to
            if (wasMaximized) Raylib.RestoreWindow();
            Raylib.ToggleBorderlessWindowed();
            if (!Borderless) Raylib.ToggleFullscreen();
            int m = Raylib.GetCurrentMonitor();
            Log($"Window: fullscreen{(Borderless ? " (borderless)" : "")} on monitor {m}, {Raylib.GetMonitorWidth(m)}x{Raylib.GetMonitorHeight(m)}");
            return;
        }
        if (wasMaximized) Raylib.MaximizeWindow();
        Log($"Window: windowed, {windowed.width}x{windowed.height}");
    }

    /// <summary>F12: the next frame goes to a timestamped PNG in the screenshots folder of the data directory.</summary>
    void ScreenshotKey()
    {
        if (pendingScreenshot != null) return;
        playerShot = pendingScreenshot = ScreenshotPath(Path.Combine(DataDirectory.Get(), SCREENSHOT_FOLDER), DateTime.Now);
    }

    /// <summary>"quorvel-20261223-004512.png", with "-2", "-3"... after it when that second already has one.</summary>
    public static string ScreenshotPath(string folder, DateTime when) => Utils.StampedPath(folder, "quorvel-", when, ".png");

    /// <summary>Raylib saves its own numbered copy of the frame on F12 (screenshot000.png...); only ours is kept.</summary>
    void RemoveNativeShot(int number)
    {
        var file = Path.Combine(nativeShotFolder, "screenshot" + number.ToString("000", CultureInfo.InvariantCulture) + ".png");
        try
        {
            // a file of that name from before this press is the player's own and stays
            if (File.Exists(file) && File.GetLastWriteTimeUtc(file) > DateTime.UtcNow.AddSeconds(-5)) File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log("Screenshot: could not remove " + file + ": " + e.Message);
        }
    }

    /// <summary>Tells the player where the screenshot went: on the HUD's alert strip when there is one, else in the log.</summary>
    void ReportPlayerShot(string? path)
    {
        if (path == null) return;
        var hud = HudManager.Instance;
        if (hud == null) return;
        hud.ShowAlert(Quorvel.Game.ShownPath.InAlert("SCREENSHOT_SAVED", path), warn: false);
    }

    /// <summary>A path short enough for the alert strip (see <see cref="Quorvel.Game.ShownPath.Of"/>).</summary>
    public static string ShownPath(string path, string? home, int room) => Quorvel.Game.ShownPath.Of(path, home, room);
}
