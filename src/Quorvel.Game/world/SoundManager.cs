using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Plays the music as an endless playlist and the sound effects by name, through a few sources in rotation,
/// honouring the player's music and sound switches.
/// </summary>
public sealed class SoundManager : SceneComponent
{
    /// <summary>The current session's sound manager.</summary>
    public static SoundManager? instance { get => GameLayer.Current.sound; set => GameLayer.Current.sound = value; }

    public const float MusicLevel = 1f;
    public const float SoundLevel = 0.8f;
    public const int SOURCE_COUNT = 4;

    /// <summary>The player's switches, kept in the session's settings.</summary>
    public static bool musicSwitch() => LocalSettings.Values.music;
    public static bool soundSwitch() => LocalSettings.Values.sound;
    public static void storeMusicSwitch(bool v) => LocalSettings.Values.music = v;
    public static void storeSoundSwitch(bool v) => LocalSettings.Values.sound = v;

    public List<AudioClip> MusicClips = [];
    public List<AudioClip> SoundClips = [];
    public IAudioSource sourceMusic = null!;
    public IAudioSource[] sourceSounds = [];
    public bool IsMuted;
    public int indexSourceSound;
    public int currentMusicIndex;

    public override void Awake()
    {
        if (instance != null && instance != this && !instance.destroyed && instance.scene == scene)
        {
            scene.RemoveComponent(this);
            return;
        }
        instance = this;
        if (MusicClips.Count == 0) MusicClips.AddRange(host.musicClips);
        if (SoundClips.Count == 0) SoundClips.AddRange(host.soundClips);
        sourceMusic = host.CreateAudioSource();
        sourceSounds = new IAudioSource[SOURCE_COUNT];
        for (int i = 0; i < SOURCE_COUNT; i++) sourceSounds[i] = host.CreateAudioSource();
        currentMusicIndex = host.random.Next(0, Math.Max(1, MusicClips.Count));
        sourceMusic.volume = MusicLevel;
        foreach (var s in sourceSounds) s.volume = SoundLevel;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        sourceMusic?.Stop();
        foreach (var s in sourceSounds) s.Stop();
    }

    public override void Update() => PlayMusic();

    public void PlayMusic()
    {
        if (!musicSwitch() || MusicClips.Count == 0 || sourceMusic.isPlaying) return;
        currentMusicIndex = (currentMusicIndex + 1) % MusicClips.Count;
        sourceMusic.Play(MusicClips[currentMusicIndex]);
    }

    public void PlaySound(string name)
    {
        if (!soundSwitch()) return;
        AudioClip? clip = null;
        foreach (var c in SoundClips) if (c.name == name) clip = c; // the last match counts
        if (clip == null)
        {
            host.Log("SoundManager.PlaySound not found: " + name);
            return;
        }
        if (sourceSounds.Length == 0) return;
        indexSourceSound = (indexSourceSound + 1) % sourceSounds.Length;
        var source = sourceSounds[indexSourceSound];
        if (source.volume != 0) source.Play(clip);
    }

    public void ToggleSound(bool sound) => storeSoundSwitch(sound);

    public void ToggleMusic(bool music)
    {
        storeMusicSwitch(music);
        if (music) PlayMusic();
        else sourceMusic.Stop();
    }

    public void Mute()
    {
        IsMuted = true;
        sourceMusic.volume = 0;
        foreach (var s in sourceSounds) s.volume = 0;
    }

    public void UnMute()
    {
        IsMuted = false;
        sourceMusic.volume = MusicLevel;
        foreach (var s in sourceSounds) s.volume = SoundLevel;
    }
}
