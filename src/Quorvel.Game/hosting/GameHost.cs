using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>What every host shares: the scene runner, the frame's input, time, text resources and the log.</summary>
public abstract class GameHost : IHost
{
    public SceneRunner runner { get; }
    public readonly PointerInput pointer = new();
    /// <summary>The input the next frame will read; hosts fill it before each frame.</summary>
    protected readonly InputFrame frameInput = new();
    public readonly List<string> logLines = [];
    public readonly string assetsDirectory;
    public readonly string dataDir;

    protected GameHost(string? assetsDir, string? dataDir)
    {
        runner = new SceneRunner(this);
        assetsDirectory = assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");
        this.dataDir = dataDir ?? DataDirectory.Default;
        TextResources.Root = assetsDirectory;
        // the settings file, the log and the local database follow the host's data directory
        DataDirectory.Set(this.dataDir);
        LocalSettings.SystemLanguage = () => systemLanguage;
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
    public abstract ITextMeasurer textMeasurer { get; }

    public string? ReadTextResource(string path) => TextResources.Read(path);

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
        Quorvel.Core.Log.Write(line);
    }

    public void Quit() => runner.Quit();
    public abstract void TakeScreenshot(string path);

    /// <summary>Runs one frame of dt seconds with the input gathered so far.</summary>
    protected void RunFrame(float dt)
    {
        runner.Frame(dt, frameInput, pointer);
        frameInput.Clear();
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
                ' ' => 0.32f,
                'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
                'm' or 'w' or 'M' or 'W' or '@' => 0.85f,
                _ when char.IsUpper(ch) => 0.68f,
                _ => 0.55f,
            };
        return w * fontSize * (bold ? 1.06f : 1f);
    }
}
