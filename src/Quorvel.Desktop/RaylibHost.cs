using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Quorvel.Core;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The game in a window: a resizable Raylib window at 30 frames a second, the mouse as the finger, the wheel
/// as the pinch, Escape as the back key, the keyboard into the focused input field.
/// </summary>
public sealed partial class RaylibHost : GameHost, IScriptHost
{
    readonly Options options;
    Fonts? fonts;
    SpriteAtlas? atlas;
    Audio? audio;
    Renderer? renderer;
    readonly Stopwatch clock = Stopwatch.StartNew();
    Vector2 size;

    public RaylibHost(Options options) : base(null, options.dataDir)
    {
        this.options = options;
        size = new Vector2(options.width, options.height);
    }

    public override Vector2 screenSize => size;
    public override float displayScale => density;
    float density = 1;
    public override ITextMeasurer textMeasurer => fonts ?? (ITextMeasurer)new ApproxTextMeasurer();
    public override IReadOnlyList<AudioClip> musicClips => Sound()?.music ?? [];
    public override IReadOnlyList<AudioClip> soundClips => Sound()?.effects ?? [];
    public override IAudioSource CreateAudioSource() => Sound()!.CreateSource();
    public override string deviceModel => "Desktop " + Environment.MachineName;

    public override void OpenURL(string url)
    {
        Log("OpenURL: " + url);
        Raylib.OpenURL(url);
    }

    public override void TakeScreenshot(string path) => pendingScreenshot = path;
    string? pendingScreenshot;

    /// <summary>True when a window can be opened; Raylib would crash the process without a display.</summary>
    public static bool HasDisplay() =>
        // Windows and macOS always have their desktop; only X11 and Wayland name theirs in the environment
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>What a loaded window offers to a custom run (the timing harness).</summary>
    public sealed record Content(Fonts fonts, SpriteAtlas atlas, Renderer renderer);

    /// <summary>The exit code of a start on a data folder another game is running on.</summary>
    public const int FOLDER_IN_USE_EXIT = 4;

    /// <summary>This run found its data folder held by another game: it writes nothing there, not even its log.</summary>
    bool folderInUse;

    public int Run()
    {
        if (!TakeDataFolder()) return RunFolderInUse();
        // only the game's own window remembers its state; the timing harness keeps its fixed size
        rememberWindow = true;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnCloseSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnCloseSignal);
        return RunCustom(_ =>
        {
        // a run that starts past the sign-in plays a new game
            if (options.scene > 0) NewGame.EnsurePlayer();
            Activate(options.scene);
            if (options.script != null) return RunScript(options.script);
            Loop();
            return 0;
        });
    }

    /// <summary>Says in a window (and on the console) that the folder is in use, and quits when the player has read it.</summary>
    int RunFolderInUse()
    {
        folderInUse = true;
        Console.Error.WriteLine("Quorvel: the data folder " + dataDir + " is in use by another Quorvel; this one quits without touching it.");
        int code = RunCustom(_ =>
        {
            Activate(FolderInUseSceneBuilder.BUILD_NUMBER);
            Loop();
            return FOLDER_IN_USE_EXIT;
        });
        return code == 0 ? FOLDER_IN_USE_EXIT : code;
    }

    // ---- a script playing in the window ----

    bool scripted;
    Vector2 scriptPointer;
    bool scriptDown;

    sealed class GameEnded : Exception;

    /// <summary>Plays the script's player actions in the window, then leaves as a closed window does.</summary>
    int RunScript(string path)
    {
        int exit = 0;
        scripted = true;
        try
        {
            using var reader = new StreamReader(path);
            new Simulator(this, Console.Out).Run(reader);
            Log("Script: done");
        }
        catch (Exception e) when (e is ScriptException or IOException or UnauthorizedAccessException)
        {
            Log("Script: " + e.Message);
            exit = 1;
        }
        catch (GameEnded)
        {
            Log("Script: the game ended before the script did");
            exit = 1;
        }
        scripted = false;
        BeginClose();
        Loop();
        return exit;
    }

    Quorvel.Game.Scene IScriptHost.Scene => runner.active!;
    int IScriptHost.framesPerSecond => targetFrameRate;

    void IScriptHost.Step(int frames)
    {
        for (int i = 0; i < frames; i++)
            if (!OneFrame()) throw new GameEnded();
    }

    void IScriptHost.TapAt(Vector2 at)
    {
        var hands = (IScriptHost)this;
        scriptPointer = at;
        scriptDown = true;
        hands.Step(1);
        scriptDown = false;
        hands.Step(1);
    }

    void IScriptHost.PointAt(Vector2 at) => scriptPointer = at;

    void IScriptHost.PressKey(KeyChord chord)
    {
        frameInput.keys.Add(chord.key);
        frameInput.modifiers = chord.modifiers;
        ((IScriptHost)this).Step(1);
        frameInput.modifiers = KeyModifiers.None;
    }

    void IScriptHost.TypeText(string text)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) frameInput.chars.Add((string)e.Current);
        ((IScriptHost)this).Step(1);
    }

    /// <summary>Opens the window, loads fonts, art and sound, runs body, and closes everything again.</summary>
    public int RunCustom(Func<Content, int> body)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Quorvel needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set. " +
                                    "Run it on a desktop session or under xvfb-run.");
            return 3;
        }
        ReturnLargeBlocks();
        _ = session;
        RecordStartUpJit();
        WatchForCrashes();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // the art needs no window, so it is made while the window opens
        var content = StartContent();
        var stateFile = DataDirectory.File(WindowState.FILE_NAME);
        var remembered = rememberWindow ? Task.Run(() => WindowState.Load(stateFile)) : Task.FromResult<WindowState?>(null);
        // a size given on the command line needs no remembered state to open the window (the place is set after),
        // so that first JSON read is only waited for when it decides the size
        bool sizeFixed = options.sizeGiven || !rememberWindow;
        var saved = sizeFixed ? null : remembered.GetAwaiter().GetResult();
        // the monitors are only known once the window is open, so it opens hidden and is placed before it shows
        var start = WindowState.Place(saved, sizeFixed ? (options.width, options.height) : null, []);
        // no multisampling: every picture is a sprite with its own soft edges, and four samples a pixel would take
        // four times the window's memory and fill
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        OpenWindow(start.width, start.height);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Quorvel: the window could not be opened.");
            return 3;
        }
        ShowWindow(remembered.GetAwaiter().GetResult());
        Raylib.SetExitKey(KeyboardKey.Null);
        try
        {
            LoadContent(content);
            return body(new Content(fonts!, atlas!, renderer!));
        }
        catch (Exception e) when (crashes != null)
        {
            return Crashed(e);
        }
        finally
        {
            crashes?.Detach();
            if (rememberWindow) RememberWindow();
            Unload();
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Has the C allocator map every block of a megabyte or more on its own, so freeing it gives the memory back.
    /// By default glibc raises that limit each time such a block is freed, and the pictures' pages read at start
    /// and the fonts' atlases would then be carved out of its heap, which keeps what was freed for good.
    /// </summary>
    static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        const int M_MMAP_THRESHOLD = -3;
        try { mallopt(M_MMAP_THRESHOLD, 1 << 20); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library keeps its own ways */ }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    static extern int malloc_trim(nuint pad);

    const int GAME_SCENE = 2;
    bool settledAfterLoad;

    /// <summary>
    /// Once the first game has loaded and shown its first frame: what the load read and decoded is garbage now,
    /// and both the runtime and the C allocator are asked to give the pages it took back, where the loading screen
    /// has just hidden any pause, instead of keeping them for the session.
    /// </summary>
    void SettleAfterLoad()
    {
        settledAfterLoad = true;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* another C library keeps its own ways */ }
    }

    /// <summary>
    /// Compiles on other cores, from the start, the methods the last start compiled on its way to the first frame
    /// (the runtime's own profile of them, kept beside the art cache, recorded up to the first frame), instead of
    /// one by one as they are first called.
    /// </summary>
    void RecordStartUpJit()
    {
        try
        {
            var dir = Path.Combine(DataDirectory.Get(session), ArtCache.FOLDER);
            Directory.CreateDirectory(dir);
            System.Runtime.ProfileOptimization.SetProfileRoot(dir);
            System.Runtime.ProfileOptimization.StartProfile("start-up.jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* a start without it is only slower */ }
    }

    bool logStarted;

    /// <summary>
    /// A session over the data directory with the real services: its log goes to the console and to quorvel.log
    /// (service threads write too), and with a server configured it saves there.
    /// </summary>
    public override GameSession NewSession()
    {
        var s = base.NewSession();
        s.log.AddSink(Console.WriteLine);
        // the folder is another game's: its log and its server settings are left alone
        if (folderInUse) return s;
        // a crash report carries the last lines of the log
        crashes?.Keep(s.log);
        var file = s.DataFile(LOG_FILE);
        bool first = !logStarted;
        try
        {
            // one run's log at a time keeps the file small; a sign-out's new session goes on in it
            if (first) File.Delete(file);
            logStarted = true;
            s.log.AddFileSink(file);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Quorvel: no log file: " + e.Message);
        }
        // the first line says which build on which system wrote the rest
        if (first) s.log.Write(StartLine());
        using (s.Enter())
        {
            if (HttpServices.UseIfConfigured(options.server, s.dataDirectory) && s.cloud.http is { } server)
                s.isFaulted = server.ShowNoConnection;   // the panel follows the server, not only failed saves
        }
        return s;
    }

    /// <summary>Lets the last writes land, then closes the session's services (the database file).</summary>
    public void CloseSession()
    {
        if (!HasSession) return;
        using (session.Enter())
        {
            CloudSignIn.WhenWritesComplete(TimeSpan.FromSeconds(5)).GetAwaiter().GetResult();
            session.Dispose();
        }
    }

    /// <summary>"Quorvel 0.1.0 on Debian GNU/Linux 12 (bookworm) (X64), .NET 10.0.12": the log's first line.</summary>
    public static string StartLine() => $"Quorvel {GameVersion.Current} on {GameVersion.Platform}";

    public const string LOG_FILE = "quorvel.log";
    const double CLOSE_WAIT_SECONDS = 10;

    sealed record PendingContent(Stopwatch clock, Task<(SpriteAtlas.Packed packed, bool drawn)> art, Task<Fonts.Prepared> fonts);

    /// <summary>
    /// Starts what the first frame needs on other threads while the window opens: the pictures (read from the art
    /// cache, or drawn and cached on a first start) and the glyphs of the shown language. Neither needs the window;
    /// uploading them does, on this thread. The sounds wait for the first frame.
    /// </summary>
    PendingContent StartContent()
    {
        var sw = Stopwatch.StartNew();
        var cacheDir = Path.Combine(DataDirectory.Get(session), ArtCache.FOLDER);
        var art = Task.Run(() => (Art.Pictures(assetsDirectory, cacheDir, Log, out bool drawn), drawn));
        // the settings' first read parses their file (the process's first JSON, which warms the serializer), so
        // the worker does it while this thread opens the window; nothing here reads the settings before the glyphs
        var glyphs = Task.Run(() =>
        {
            var language = Path.Combine(assetsDirectory, Labels.folder + session.settings.Values.language + ".json");
            return Fonts.Prepared.Start(FontsDirectory, Fonts.CodepointsOf(language));
        });
        return new PendingContent(sw, art, glyphs);
    }

    string FontsDirectory => Path.Combine(assetsDirectory, "fonts");

    void LoadContent(PendingContent content)
    {
        var sw = content.clock;
        var upload = TextureUpload.ForWindow();
        fonts = new Fonts(content.fonts.GetAwaiter().GetResult(), FontsDirectory, upload);
        long fontsMs = sw.ElapsedMilliseconds;
        var (packed, drawn) = content.art.GetAwaiter().GetResult();
        if (packed.icon is { } picture) Raylib.SetWindowIcon(picture);
        sprites.Clear();
        foreach (var (path, e) in packed.Entries) sprites.Register(new Sprite(path, e.width, e.height));
        var cacheDir = Path.Combine(DataDirectory.Get(session), ArtCache.FOLDER);
        atlas = packed.ToAtlas(() =>
        {
            ArtCache.Discard(cacheDir);
            return Art.Pictures(assetsDirectory, cacheDir, Log, out _);
        }, Log, upload);
        renderer = new Renderer(atlas, fonts) { log = Log };
        Log($"Content: {atlas.Count} sprites on {atlas.PageCount} pages ({(drawn ? "drawn and cached" : "from the art cache")}), " +
            $"ready {sw.ElapsedMilliseconds} ms after the work began (the window opened meanwhile; the shown language's glyphs at {fontsMs} ms)");
        // a game started straight into its map plays sounds from its first frame
        if (options.scene > 0) Sound();
    }

    Task<(IReadOnlyDictionary<string, short[]> effects, IReadOnlyList<AudioSynth.MusicPiece> playlist)>? sound;

    /// <summary>
    /// Starts loading the sounds on another thread, unless they are loaded or on the way: the effects from the data
    /// directory's cache once made; the music is only listed, it streams as it plays.
    /// </summary>
    void StartSound()
    {
        if (audio != null || sound != null) return;
        var sw = Stopwatch.StartNew();
        sound = Task.Run(() =>
        {
            var effects = AudioSynth.WithOverrides(SoundCache.Load(dataDir, AudioSynth.Effects, Log), assetsDirectory);
            var playlist = AudioSynth.MusicPlaylist(assetsDirectory);
            AudioSynth.PrepareMusic();
            Log($"Sound: {effects.Count} effects and {playlist.Count} pieces ready {sw.ElapsedMilliseconds} ms after the loading began");
            return (effects, playlist);
        });
    }

    /// <summary>
    /// The sound device and the clips: made after the first frame and opened once made, or at once when the game
    /// asks for them first. The sign-in screen plays nothing, and making the sounds and opening the device take
    /// their time.
    /// </summary>
    Audio? Sound()
    {
        if (audio != null) return audio;
        StartSound();
        var (effects, playlist) = sound!.GetAwaiter().GetResult();
        sound = null;
        audio = new Audio(effects, playlist, () => clock.Elapsed.TotalSeconds, Log);
        Log($"Audio: {audio.effects.Count} effects and {audio.music.Count} music pieces{(audio.ready ? " on the sound device" : "")}");
        return audio;
    }

    int frame;
    bool closing;
    volatile bool closeSignalled;

    // A terminal's Ctrl+C or the system's shutdown closes the game as its window's close button does, so the game
    // is saved; a second signal while that save runs ends the process at once.
    void OnCloseSignal(PosixSignalContext context)
    {
        if (closeSignalled) return;
        context.Cancel = true;
        closeSignalled = true;
    }

    void Loop()
    {
        while (OneFrame()) { }
    }

    double closingSince;

    /// <summary>Asks the game to close (it may save first); the window gives it a few seconds at most.</summary>
    void BeginClose()
    {
        if (closing) return;
        closing = true;
        closingSince = clock.Elapsed.TotalSeconds;
        runner.RequestClose();
    }

    /// <summary>One frame in the window; false once the game has quit.</summary>
    bool OneFrame()
    {
        // the close flag stays set, so ask once; the game's close handler may need frames to save
        if (Raylib.WindowShouldClose()) BeginClose();
        if (closeSignalled && !closing)
        {
            Log("Close: asked to by a signal");
            BeginClose();
        }
        // the game asks the player whether to quit without a save: the answer takes as long as it takes, and a
        // later close starts anew
        if (closing && runner.TakeCloseHold()) closing = false;
        // a save that never reports back must not keep the window open for ever
        if (closing && clock.Elapsed.TotalSeconds - closingSince > CLOSE_WAIT_SECONDS)
        {
            Log("Close: the save did not finish in time; quitting");
            return false;
        }
        if (runner.quitRequested) return false;
        StartFrame();
        ReadInput();
        if (options.logInput) LogInput();
        size = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        density = DisplayDensity.Scale(Raylib.GetWindowScaleDPI().X, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorPhysicalWidth(monitor));
        TrackWindow();
        if (audio == null && sound is { IsCompleted: true }) Sound();
        audio?.Pump();
        fonts?.Pump();
        // game time follows the frame's real time; after a long stall (the machine slept, a window drag) only
        // the last couple of seconds are caught up
        float dt = Math.Clamp(frameSeconds, 0f, TimeControl.MAX_CATCH_UP_SECONDS);
        RunFrame(frame == 0 ? 1f / targetFrameRate : dt);
        WindowKeys();
        frame++;
        TellOfCrash();
        ShowCursor(runner.ui.cursor);

        Raylib.BeginDrawing();
        var scene = runner.active!;
        renderer!.Draw(scene);
        bool last = options.frames > 0 && frame == options.frames;
        if (pendingScreenshot != null || (last && options.screenshot != null))
        {
            Rlgl.DrawRenderBatchActive();
            var shot = Capture(pendingScreenshot ?? options.screenshot!);
            if (pendingScreenshot == playerShot) ReportPlayerShot(shot);
            pendingScreenshot = playerShot = null;
        }
        Raylib.EndDrawing();
        if (!settledAfterLoad && scene.buildNumber == GAME_SCENE) SettleAfterLoad();
        if (frame == 1)
        {
            // the whole-process start-up harness in bench/ waits for this line
            Log("First frame: " + (int)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds + " ms after the process started");
            // the profile of the start ends here: what later frames compile need not be compiled ahead next time
            System.Runtime.ProfileOptimization.StartProfile(null);
            // the other languages' glyphs, the map's buildings and the sounds wait until the window shows something
            fonts?.LoadRest();
            atlas?.Prefetch("world");
            StartSound();
        }
        WaitForNextFrame();
        // the end of a counted run leaves as a closed window does, so the game saves
        if (last) BeginClose();
        return !runner.quitRequested;
    }

    PointerCursor shownCursor;

    void ShowCursor(PointerCursor c)
    {
        // the system cursor is only asked for when it changes
        if (c == shownCursor) return;
        shownCursor = c;
        Raylib.SetMouseCursor(c switch { PointerCursor.Hand => MouseCursor.PointingHand, PointerCursor.Text => MouseCursor.IBeam, _ => MouseCursor.Default });
    }

    /// <summary>Writes the frame drawn so far as a PNG; the full path, or null when it could not be written.</summary>
    string? Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var img = Raylib.LoadImageFromScreen();
            bool written = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            Log(written ? "Screenshot: " + full : "Screenshot: could not write " + full);
            return written ? full : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log("Screenshot: could not write " + path + ": " + e.Message);
            return null;
        }
    }

    bool loggedDown;

    /// <summary>Each press the coming frame gets, as the game will see it: left and right button, and keys.</summary>
    void LogInput()
    {
        var f = frameInput;
        if (f.pointerDown && !loggedDown) Log($"Input: left press at {f.pointer.X:0},{f.pointer.Y:0}");
        loggedDown = f.pointerDown;
        if (f.secondaryPressed) Log($"Input: right press at {f.pointer.X:0},{f.pointer.Y:0}");
        for (int i = 0; i < pressedKeys.Count; i++) Log("Input: key " + pressedKeys[i] + (pressedShift[i] ? " with Shift" : ""));
    }

    readonly List<KeyboardKey> pressedKeys = [];
    readonly KeyboardKeys keyboard = new();

    static readonly (KeyboardKey, Key)[] repeatKeys =
        [(KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right)];

    void Unload()
    {
        runner.Shutdown();
        CloseInput();
        audio?.Dispose();
        renderer?.Dispose();
        atlas?.Dispose();
        fonts?.Dispose();
    }

    string windowTitle = TITLE;

    /// <summary>The window's title, handed to the window only when it changes.</summary>
    public override string title
    {
        get => windowTitle;
        set
        {
            if (value == windowTitle) return;
            windowTitle = value;
            if (Raylib.IsWindowReady()) Raylib.SetWindowTitle(value);
        }
    }

    public override bool hasFocus => !Raylib.IsWindowReady() || Raylib.IsWindowFocused();

    /// <summary>Straight to the debug log (console and log file); a long session keeps no lines in memory.</summary>
    public override void Log(string line) => session.log.Write(line);
}
