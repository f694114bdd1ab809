using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// A host with no window and no sound device. Frames advance a manual clock (30 a simulated second by default);
/// what the game played, opened, loaded and logged is recorded; pointer and keys are injected by the caller.
/// </summary>
public sealed class HeadlessHost : GameHost, IDisposable
{
    public readonly int framesPerSecond;
    public Vector2 screen;
    /// <summary>The effects started, by name (not the music, not the looping machinery).</summary>
    public readonly List<string> soundsPlayed = [];
    public readonly List<string> urlsOpened = [];
    public readonly List<int> scenesLoaded = [];
    public readonly List<string> screenshots = [];
    /// <summary>Every clip started, with the number of the source that played it.</summary>
    public readonly List<(int source, string clip)> plays = [];
    public List<AudioClip> music = [new("music_0", 60), new("music_1", 60), new("music_2", 60)];
    public List<AudioClip> effects = DefaultEffects();
    readonly List<HeadlessAudioSource> sources = [];
    public override Random random { get; }
    /// <summary>Seconds the clock has run in all.</summary>
    public double clock { get; private set; }
    /// <summary>The wall clock of every session this host plays; it moves with the frames.</summary>
    public readonly ManualClock wallClock = new();
    readonly int seed;
    // a folder the host made for itself goes when the host does
    readonly bool ownsDataDir;

    /// <param name="dataDir">The data directory; without one the host makes a fresh temporary folder of its own and
    /// deletes it when it is disposed.</param>
    /// <param name="seed">Seeds the rules' random source (colonists' arrival) and the host's own (music order).</param>
    /// <param name="setUp">Sets up each session the host plays, current while it runs.</param>
    /// <param name="measurer">How texts are measured; by default the approximate widths of a host without a font.</param>
    public HeadlessHost(int framesPerSecond = 30, string? assetsDir = null, string? dataDir = null, int width = 1920, int height = 1080, int seed = 1,
        Action<GameSession>? setUp = null, SpriteTable? sprites = null, ITextMeasurer? measurer = null)
        : base(assetsDir, dataDir ?? NewTempFolder(), setUp, sprites)
    {
        textMeasurer = measurer ?? new ApproxTextMeasurer();
        ownsDataDir = dataDir == null;
        this.framesPerSecond = framesPerSecond;
        this.seed = seed;
        screen = new Vector2(width, height);
        random = new Random(seed);
        runner.sceneLoaded += n => scenesLoaded.Add(n);
    }

    // made only when the game first writes a file, so a host that writes nothing leaves nothing behind
    static string NewTempFolder() => Path.Combine(Path.GetTempPath(), "quorvel-headless-" + Guid.NewGuid().ToString("N"));

    /// <summary>A session over the host's folder with the host's manual clock and a random source from its seed.</summary>
    public override GameSession NewSession() =>
        new(dataDir, assetsDirectory, wallClock, seed, sprites) { systemLanguage = () => systemLanguage };

    /// <summary>Ends the scene and the session, and deletes the folder the host made for itself.</summary>
    public void Dispose()
    {
        using (session.Enter())
        {
            runner.Shutdown();
            session.Dispose();
        }
        ReleaseDataFolder();
        if (ownsDataDir && Directory.Exists(dataDir))
        {
            try { Directory.Delete(dataDir, true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    public static List<AudioClip> DefaultEffects() =>
    [
        new(SoundNames.BEEP, 0.2f), new(SoundNames.ACHIEVEMENT, 1.5f), new(SoundNames.WARNING, 0.6f), new(SoundNames.CONSTRUCTION, 1.2f),
        new(SoundNames.ROCKET, 2.5f), new(SoundNames.LANDING, 2.8f), new(SoundNames.LEVEL_UP, 2.2f), new(SoundNames.NOTICE, 0.8f),
        new(SoundNames.BUILDING_DONE, 0.95f), new(SoundNames.PRODUCTION, 0.34f), new(SoundNames.COLONIST_IN, 0.34f),
        new(SoundNames.COLONIST_OUT, 0.34f), new(SoundNames.CREDITS, 0.75f), new(SoundNames.STORAGE_FULL, 0.6f),
        new(SoundNames.AMBIENCE + 0, 12), new(SoundNames.AMBIENCE + 1, 12), new(SoundNames.AMBIENCE + 2, 12),
    ];

    public override Vector2 screenSize => screen;
    /// <summary>The monitor scale a test wants the game to see.</summary>
    public float monitorScale = 1;
    public override float displayScale => monitorScale;
    /// <summary>The device's language as a test wants it.</summary>
    public string language = "English";
    public override string systemLanguage => language;
    public override ITextMeasurer textMeasurer { get; }
    public override IReadOnlyList<AudioClip> musicClips => music;
    public override IReadOnlyList<AudioClip> soundClips => effects;

    public override IAudioSource CreateAudioSource()
    {
        var s = new HeadlessAudioSource(this, sources.Count);
        sources.Add(s);
        return s;
    }

    public override void OpenURL(string url) => urlsOpened.Add(url);
    public override void TakeScreenshot(string path) => screenshots.Add(path);

    /// <summary>Whether the (imagined) window has the focus, as a test sets it.</summary>
    public bool focus = true;
    public override bool hasFocus => focus;

    /// <summary>Activates a scene at once, as the start of a run does.</summary>
    public Scene Start(int buildNumber) => Activate(buildNumber);

    public Scene Scene => activeScene ?? throw new InvalidOperationException("no scene is loaded");

    // ---- the clock ----

    public void Step(int frames = 1)
    {
        float dt = 1f / framesPerSecond;
        for (int i = 0; i < frames; i++) StepTime(dt);
    }

    /// <summary>One frame of the given length, as a real window's frames vary.</summary>
    public void StepTime(float dt)
    {
        clock += dt;
        wallClock.Advance(TimeSpan.FromSeconds(dt));
        RunFrame(dt);
    }

    public void AdvanceSeconds(float seconds) => Step((int)MathF.Round(seconds * framesPerSecond));

    /// <summary>Steps until the condition holds; fails after maxFrames.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        if (!condition()) throw new TimeoutException($"condition not met within {maxFrames} frames");
    }

    // ---- input ----

    public void PointerMove(Vector2 to)
    {
        frameInput.pointer = to;
        frameInput.pointerInWindow = true;
    }

    /// <summary>The mouse leaves the window (it keeps its last position, as a real one does); a move brings it back.</summary>
    public void PointerLeave() => frameInput.pointerInWindow = false;
    public void PointerDown() => frameInput.pointerDown = true;
    public void PointerUp() => frameInput.pointerDown = false;

    /// <summary>A right click at a point, in one frame.</summary>
    public void RightClick(Vector2 at)
    {
        PointerMove(at);
        frameInput.secondaryPressed = true;
        Step();
    }

    /// <summary>A tap at a screen point: down for one frame, up on the next.</summary>
    public void TapAt(Vector2 at) => Tap(at, () => Step());

    /// <summary>
    /// A tap whose two frames let no time pass: the menus answer it, the game's clock and everything it drives stand still.
    /// A scripted player's walk through the menus then costs no game time.
    /// </summary>
    public void TapAtStill(Vector2 at) => Tap(at, () => RunFrame(0));

    // a press in one frame and its release in the next, as a mouse click arrives
    void Tap(Vector2 at, Action frame)
    {
        PointerMove(at);
        PointerDown();
        frame();
        PointerUp();
        frame();
    }

    /// <summary>Taps the centre of the widget at a scene path, such as "Hud/BtnMenuConstruction".</summary>
    public void Tap(string path) => Tap(Scene.Get(path));

    public void Tap(Widget w) => TapAt(UiDispatcher.ScreenRect(Scene, w).Center);

    /// <summary>Holds the pointer down at from and moves it to to over the given frames, then releases it.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        PointerMove(from);
        PointerDown();
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp();
        Step();
    }

    public void Wheel(float notches, Vector2? at = null)
    {
        if (at.HasValue) PointerMove(at.Value);
        frameInput.wheel += notches;
        Step();
    }

    public void TypeText(string text)
    {
        var e = System.Globalization.StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) frameInput.chars.Add((string)e.Current);
        Step();
    }

    /// <summary>One press of a key in one frame, with the modifiers held for that frame.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        frameInput.keys.Add(key);
        frameInput.modifiers = modifiers;
        Step();
        frameInput.modifiers = KeyModifiers.None;
    }

    /// <summary>Keys go down and stay down, frame after frame, until released.</summary>
    public void KeyDown(params Key[] keys)
    {
        foreach (var k in keys) frameInput.held.Add(k);
    }

    public void KeyUp(params Key[] keys)
    {
        foreach (var k in keys) frameInput.held.Remove(k);
    }

    /// <summary>Holds keys for the given seconds of frames, then lets them go (the release frame runs too).</summary>
    public void HoldKeys(float seconds, params Key[] keys)
    {
        KeyDown(keys);
        AdvanceSeconds(seconds);
        KeyUp(keys);
        Step();
    }

    // a loop (the colony's machinery) is not an effect shot: it goes to plays only
    internal void RecordPlay(int source, AudioClip clip, bool music, bool loop)
    {
        plays.Add((source, clip.name));
        if (!music && !loop) soundsPlayed.Add(clip.name);
    }

    sealed class HeadlessAudioSource(HeadlessHost host, int id) : IAudioSource
    {
        double endsAt;
        public float volume { get; set; } = 1;
        public float pitch { get; set; } = 1;
        public bool loop { get; set; }
        public AudioClip? clip { get; private set; }
        public bool isPlaying => clip != null && host.clock < endsAt;

        public void Play(AudioClip c)
        {
            clip = c;
            endsAt = loop ? double.PositiveInfinity : host.clock + c.length;
            host.RecordPlay(id, c, host.music.Contains(c), loop);
        }

        public void Stop() => endsAt = 0;
    }
}
