using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// What every host shares: the scene runner, the frame's input, time, text resources, the log, and the game session
/// it plays, which it makes current around each frame and replaces with a new one when the player signs out.
/// </summary>
public abstract class GameHost : IHost
{
    public SceneRunner runner { get; }
    public readonly PointerInput pointer = new();
    /// <summary>The input the next frame will read; hosts fill it before each frame.</summary>
    protected readonly InputFrame frameInput = new();
    public readonly List<string> logLines = [];
    public readonly string assetsDirectory;
    public readonly string dataDir;
    /// <summary>The pictures this host can draw, shared by every session it runs.</summary>
    public readonly SpriteTable sprites;
    readonly Action<GameSession>? setUp;
    GameSession? current;
    DataFolderLock? folderLock;
    bool sessionEnding;

    /// <param name="setUp">Sets up each session the host plays, current while it runs (a test's services, a tool's
    /// fakes, a game to continue); without it a session over the data directory keeps the real services.</param>
    /// <param name="sprites">The picture table to fill and share (hosts that play the same art); a new one by default.</param>
    protected GameHost(string? assetsDir, string? dataDir, Action<GameSession>? setUp = null, SpriteTable? sprites = null)
    {
        this.sprites = sprites ?? new SpriteTable();
        runner = new SceneRunner(this);
        assetsDirectory = assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");
        this.dataDir = dataDir ?? DataDirectory.Default;
        this.setUp = setUp;
    }

    /// <summary>The game session being played; made on first use.</summary>
    public GameSession session
    {
        get
        {
            if (current == null)
            {
                var s = NewSession();
                current = s;
                // the flow that drives this host plays its game: the rules it calls between frames find it
                s.MakeCurrent();
                setUp?.Invoke(s);
            }
            return current;
        }
    }

    /// <summary>A session over the host's folders with the real services, the host's clock and random source.</summary>
    public virtual GameSession NewSession() => new(dataDir, assetsDirectory, sprites: sprites) { systemLanguage = () => systemLanguage };

    /// <summary>
    /// Takes the data folder for this host's run, held until <see cref="ReleaseDataFolder"/> or the process ends; false
    /// when another game holds it. A folder that cannot be written at all is not held by anyone: the game starts, and
    /// says what fails where.
    /// </summary>
    public bool TakeDataFolder()
    {
        if (folderLock != null) return true;
        folderLock = DataFolderLock.TryTake(dataDir, out _);
        return folderLock != null || !DataFolderLock.InUse(dataDir);
    }

    public void ReleaseDataFolder()
    {
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>Whether a session has been made yet (a run that ends before its window opens has none).</summary>
    public bool HasSession => current != null;

    public void EndSession() => sessionEnding = true;

    // the old game closes under its own session; the new one starts where a first start would
    void SwapSession()
    {
        sessionEnding = false;
        var old = session;
        using (old.Enter())
        {
            runner.Shutdown();
            old.Dispose();
        }
        current = null;
        using (session.Enter()) runner.Activate(0);
    }

    public Scene? activeScene => runner.active;
    public void LoadScene(int buildNumber) => runner.LoadScene(buildNumber);
    public SceneLoad LoadSceneAsync(int buildNumber) => runner.LoadSceneAsync(buildNumber);
    public float time => runner.active?.time ?? 0;
    public float deltaTime => runner.deltaTime;
    public int frameCount => runner.frameCount;
    public virtual int targetFrameRate { get; set; } = 30;
    public bool runInBackground { get; set; }
    public bool neverSleep { get; set; }
    public virtual Random random { get; } = new();
    public PointerInput input => pointer;
    public abstract Vector2 screenSize { get; }
    public virtual float displayScale => 1;
    public abstract ITextMeasurer textMeasurer { get; }

    public string? ReadTextResource(string path)
    {
        using (session.Enter()) return TextResources.Read(path);
    }

    public abstract IReadOnlyList<AudioClip> musicClips { get; }
    public abstract IReadOnlyList<AudioClip> soundClips { get; }
    public abstract IAudioSource CreateAudioSource();

    public string dataDirectory => dataDir;
    public virtual string systemLanguage => System.Globalization.CultureInfo.CurrentUICulture.EnglishName.Split(' ')[0];
    public virtual string deviceModel => Environment.MachineName;
    public virtual string operatingSystem => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    public abstract void OpenURL(string url);

    /// <summary>Keeps the line for tests and writes it to the game's debug log.</summary>
    public virtual void Log(string line)
    {
        logLines.Add(line);
        session.log.Write(line);
    }

    public void Quit() => runner.Quit();
    public abstract void TakeScreenshot(string path);

    public const string TITLE = "Quorvel";
    public virtual string title { get; set; } = TITLE;
    public virtual bool hasFocus => true;

    /// <summary>Runs one frame of dt seconds with the input gathered so far, in the host's session.</summary>
    protected void RunFrame(float dt)
    {
        using (session.Enter()) runner.Frame(dt, frameInput, pointer);
        frameInput.Clear();
        if (sessionEnding) SwapSession();
    }

    /// <summary>Builds and activates a scene at once (the first scene of a run), in the host's session.</summary>
    public Scene Activate(int buildNumber)
    {
        using (session.Enter()) return runner.Activate(buildNumber);
    }
}

/// <summary>Approximate text widths from character classes: deterministic, for hosts without a font.</summary>
public sealed class ApproxTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, float fontSize, bool bold)
    {
        float w = 0;
        foreach (var ch in text)
            w += ch switch
            {
                ' ' or '\u00A0' => 0.32f,
                '\u2009' or '\u202F' => 0.2f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
                _ when char.IsUpper(ch) => 0.68f,
                _ => 0.55f,
            };
        return w * fontSize * (bold ? 1.06f : 1f);
    }
}
