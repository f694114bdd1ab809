using System.Numerics;

namespace Quorvel.Game;

/// <summary>Keys the game reads besides typed characters.</summary>
public enum Key { None, Backspace, Delete, Enter, Left, Right, Home, End, Escape, Tab }

/// <summary>A named audio clip the host can play; length in seconds.</summary>
public sealed record AudioClip(string name, float length);

/// <summary>One channel that plays one clip at a time; a new clip cuts off the one playing.</summary>
public interface IAudioSource
{
    float volume { get; set; }
    bool isPlaying { get; }
    AudioClip? clip { get; }
    void Play(AudioClip clip);
    void Stop();
}

/// <summary>The engine as the game sees it: scenes, time, input, text, audio and the device.</summary>
public interface IHost
{
    // scenes and time
    SceneRunner runner { get; }
    Scene? activeScene { get; }
    void LoadScene(int buildNumber);
    SceneLoad LoadSceneAsync(int buildNumber);
    /// <summary>Seconds since the active scene was loaded.</summary>
    float time { get; }
    /// <summary>Seconds of the frame being run.</summary>
    float deltaTime { get; }
    int frameCount { get; }
    int targetFrameRate { get; set; }
    bool runInBackground { get; set; }
    bool neverSleep { get; set; }
    Random random { get; }

    // input and screen
    PointerInput input { get; }
    Vector2 screenSize { get; }
    ITextMeasurer textMeasurer { get; }

    // resources and audio
    /// <summary>A read-only text resource such as "Langs/Lang_ENG" (the assets file with its .json or .txt); null when absent.</summary>
    string? ReadTextResource(string path);
    IReadOnlyList<AudioClip> musicClips { get; }
    IReadOnlyList<AudioClip> soundClips { get; }
    IAudioSource CreateAudioSource();

    // device
    string dataDirectory { get; }
    string systemLanguage { get; }
    string deviceModel { get; }
    string operatingSystem { get; }
    void OpenURL(string url);
    void Log(string line);
    void Quit();
    void TakeScreenshot(string path);
}
