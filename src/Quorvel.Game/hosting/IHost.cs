using System.Numerics;

namespace Quorvel.Game;

/// <summary>A named audio clip the host can play; length in seconds.</summary>
public sealed record AudioClip(string name, float length);

/// <summary>One channel that plays one clip at a time; a new clip cuts off the one playing.</summary>
public interface IAudioSource
{
    float volume { get; set; }
    /// <summary>Playback speed and pitch together, 1 as recorded; set before or while playing.</summary>
    float pitch { get; set; }
    /// <summary>A looping source plays its clip round and round until stopped; set before Play.</summary>
    bool loop { get; set; }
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
    /// <summary>The monitor's own scale as the system reports it (2 on a dense screen set to 200 %); 1 when unknown.</summary>
    float displayScale { get; }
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
    /// <summary>The window's title (a window-less host only keeps it).</summary>
    string title { get; set; }
    /// <summary>Whether the window has the keyboard focus; a window-less host always has.</summary>
    bool hasFocus { get; }

    /// <summary>
    /// Ends the game session at the end of this frame (a sign-out): its scene closes, its services shut, and a new
    /// session, built afresh from the data directory, starts in the login scene.
    /// </summary>
    void EndSession();
}
