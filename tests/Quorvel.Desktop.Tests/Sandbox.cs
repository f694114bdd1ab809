using System.Diagnostics;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// What a test's games run in: a folder of the test's own, which holds their data directories, home, caches,
/// temporary files and working directory and is deleted at the end, and for window tests a private X server
/// with a screen of the size the test chose. Nothing reaches the person's desktop, home, speakers or temp folder.
/// </summary>
sealed class Sandbox : IDisposable
{
    public readonly string folder;
    readonly XServer? x;

    /// <summary>
    /// Window tests running at once. Each game draws with several threads of its own, so a few at a time on a
    /// quarter of the cores finish sooner than all of them at once, and a busy machine does not starve them.
    /// </summary>
    static readonly SemaphoreSlim windowSlots = new(Math.Max(1, Environment.ProcessorCount / 4));
    bool holdsSlot;

    Sandbox(string name)
    {
        folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"quorvel-desktop-tests-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
    }

    Sandbox(string name, int width, int height) : this(name)
    {
        windowSlots.Wait();
        holdsSlot = true;
        try { x = new XServer(width, height); }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>A folder and a private screen of that size.</summary>
    public static Sandbox WithScreen(string name, int width, int height) => new(name, width, height);

    /// <summary>A folder only: the games started here find no display at all.</summary>
    public static Sandbox WithoutDisplay(string name) => new(name);

    public XServer Screen => x ?? throw new InvalidOperationException("this sandbox has no screen");

    /// <summary>A path inside the folder.</summary>
    public string Path(string name) => System.IO.Path.Combine(folder, name);

    public (int exit, string output) Run(string args) => GameProcess.Run(Prepare(args));

    public LiveGame Start(string args) => new(Prepare(args));

    /// <summary>Real key presses on this sandbox's screen.</summary>
    public XKeyboard Keyboard() => XKeyboard.Open(Screen.display);

    /// <summary>The size of the icon the window of that title offers on this sandbox's screen, or null.</summary>
    public (long w, long h)? IconSize(string title) => XWindows.IconSize(Screen.display, title);

    /// <summary>The working directory of the games started here.</summary>
    public string WorkingDirectory => Path("work");

    ProcessStartInfo Prepare(string args)
    {
        // the game's own data folder would otherwise be the player's
        if (!args.Contains("--data-dir \"" + folder, StringComparison.Ordinal))
            throw new ArgumentException("a game started by a test keeps its data in the test's folder: " + args);
        var psi = GameProcess.StartInfo(args);
        var home = Path("home");
        var env = psi.Environment;
        Directory.CreateDirectory(WorkingDirectory);
        psi.WorkingDirectory = WorkingDirectory;
        // whatever the libraries below the game keep per user (Mesa's shader cache, sound settings) lands here
        foreach (var (variable, dir) in new[]
                 {
                     ("HOME", home), ("XDG_CONFIG_HOME", home + "/.config"), ("XDG_DATA_HOME", home + "/.local/share"),
                     ("XDG_STATE_HOME", home + "/.local/state"), ("XDG_CACHE_HOME", home + "/.cache"), ("TMPDIR", Path("tmp")),
                 })
        {
            Directory.CreateDirectory(dir);
            env[variable] = dir;
        }
        // compiling the few shaders again is cheaper than a cache nobody reads twice
        env["MESA_SHADER_CACHE_DISABLE"] = "true";
        // sound goes nowhere: no sound server (asking for one that is not there stops it being started), and
        // ALSA's silent device
        var run = Path("run");
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(run);
        else Directory.CreateDirectory(run, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        env["XDG_RUNTIME_DIR"] = run;
        env["PULSE_SERVER"] = "unix:" + run + "/no-sound-server";
        File.WriteAllText(home + "/.asoundrc", "pcm.!default { type null }\n");
        env.Remove("WAYLAND_DISPLAY");
        env["XAUTHORITY"] = home + "/.Xauthority";
        if (x != null) env["DISPLAY"] = x.display;
        else env.Remove("DISPLAY");
        return psi;
    }

    public void Dispose()
    {
        x?.Dispose();
        if (holdsSlot)
        {
            holdsSlot = false;
            windowSlots.Release();
        }
        // a game killed a moment ago may still be letting go of its files
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 5) { Thread.Sleep(200); }
        }
    }
}
