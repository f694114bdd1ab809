using System.Collections.Frozen;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Plays the music as an endless shuffled playlist with short silences between pieces, the sound effects by name
/// through a few sources in rotation, and the shown colony's machinery as a loop under both. Honours the player's
/// switches and volumes, and lets the music step back under warnings and rewards.
/// </summary>
public sealed class SoundManager : SceneComponent
{
    /// <summary>The current session's sound manager.</summary>
    public static SoundManager? instance { get => GameLayer.Current.sound; set => GameLayer.Current.sound = value; }

    public const float MusicLevel = 1f;
    public const float SoundLevel = 0.8f;
    /// <summary>The machinery's level when the colony is busy.</summary>
    public const float AmbienceLevel = 0.8f;
    public const int SOURCE_COUNT = 4;
    /// <summary>The music's level under a warning or a reward (−6 dB), and the seconds it takes to go down and to come back.</summary>
    public const float DUCK_GAIN = 0.5f, DUCK_ATTACK = 0.1f, DUCK_RELEASE = 0.8f;
    /// <summary>Seconds of silence between two pieces, chosen at random between these.</summary>
    public const float GAP_MIN = 3, GAP_MAX = 8;
    /// <summary>Running buildings at which the machinery reaches its level; fewer sound softer (square-root law).</summary>
    public const int BUSY_COLONY = 40;
    /// <summary>Seconds the machinery takes to wind from silence to its full level.</summary>
    public const float AMBIENCE_RAMP = 2;

    /// <summary>The player's switches, kept in the session's settings.</summary>
    public static bool musicSwitch() => LocalSettings.Values.music;
    public static bool soundSwitch() => LocalSettings.Values.sound;
    public static void storeMusicSwitch(bool v) => LocalSettings.Values.music = v;
    public static void storeSoundSwitch(bool v) => LocalSettings.Values.sound = v;

    /// <summary>
    /// How an effect is played: whether the music steps back under it, how far its pitch (a share) and level (dB)
    /// wander between repeats, and the least seconds between two of it (a burst of one event sounds once).
    /// </summary>
    public readonly record struct EffectStyle(bool ducks, float pitchSpread, float levelSpreadDb, float minGap = 0);

    static readonly EffectStyle plain = new(false, 0.03f, 1f);
    static readonly FrozenDictionary<string, EffectStyle> styles = new Dictionary<string, EffectStyle>
    {
        [SoundNames.WARNING] = new(true, 0.01f, 0.5f),
        [SoundNames.ACHIEVEMENT] = new(true, 0, 0),
        [SoundNames.LEVEL_UP] = new(true, 0, 0),
        [SoundNames.BEEP] = new(false, 0.02f, 1f),
        [SoundNames.NOTICE] = new(false, 0.01f, 0.5f),
        [SoundNames.CONSTRUCTION] = new(false, 0.04f, 1.5f),
        [SoundNames.STORAGE_FULL] = new(false, 0.02f, 1f, minGap: 4),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static EffectStyle StyleOf(string name) => styles.TryGetValue(name, out var s) ? s : plain;

    /// <summary>A volume setting in percent as a gain: squared, so the slider's middle sounds like half as loud.</summary>
    public static float Taper(int percent)
    {
        float p = Math.Clamp(percent, 0, 100) / 100f;
        return p * p;
    }

    public List<AudioClip> MusicClips = [];
    public List<AudioClip> SoundClips = [];
    public IAudioSource sourceMusic = null!;
    public IAudioSource[] sourceSounds = [];
    public IAudioSource sourceAmbience = null!;
    public bool IsMuted;
    public int indexSourceSound;
    /// <summary>The playlist entry played last; -1 before the first.</summary>
    public int currentMusicIndex = -1;

    // the music's order and the effects' variation come from the scene's seeded random, one draw at wake-up
    Random shuffle = null!, variation = null!;
    readonly List<int> round = [];
    readonly Dictionary<string, double> lastPlayed = new(StringComparer.Ordinal);
    double now, silenceUntil, duckUntil, nextCount;
    bool musicWasPlaying;
    float duck = 1, ambience, effectsApplied = -1;
    int running, ambienceColony = -1;
    AudioClip? ambienceClip;

    /// <summary>The music's level now: 1 normally, less while ducked under a warning or a reward.</summary>
    public float duckLevel => duck;
    /// <summary>The machinery's level now, 0 to 1, before the volumes.</summary>
    public float ambienceLevel => ambience;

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
        sourceAmbience = host.CreateAudioSource();
        sourceAmbience.loop = true;
        int seed = host.random.Next();
        shuffle = new Random(seed);
        variation = new Random(unchecked(seed * 31 + 7));
        ApplyVolumes();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
        sourceMusic?.Stop();
        foreach (var s in sourceSounds) s.Stop();
        sourceAmbience?.Stop();
    }

    public override void Update()
    {
        float dt = host.deltaTime;
        now += dt;
        // a piece that has just ended leaves a short silence before the next
        bool playing = sourceMusic.isPlaying;
        if (musicWasPlaying && !playing) silenceUntil = now + GAP_MIN + shuffle.NextDouble() * (GAP_MAX - GAP_MIN);
        musicWasPlaying = playing;
        float duckTarget = now < duckUntil ? DUCK_GAIN : 1;
        duck = duckTarget < duck ? MathF.Max(duckTarget, duck - dt * (1 - DUCK_GAIN) / DUCK_ATTACK)
                                 : MathF.Min(duckTarget, duck + dt * (1 - DUCK_GAIN) / DUCK_RELEASE);
        UpdateAmbience(dt);
        ApplyVolumes();
        PlayMusic();
    }

    public void PlayMusic()
    {
        if (!musicSwitch() || MusicClips.Count == 0 || sourceMusic.isPlaying || now < silenceUntil) return;
        currentMusicIndex = NextPiece();
        sourceMusic.Play(MusicClips[currentMusicIndex]);
        musicWasPlaying = true;
    }

    /// <summary>
    /// The next piece: the playlist goes round in a shuffled order, every piece once a round, and a new round never
    /// opens with the piece that closed the last one.
    /// </summary>
    int NextPiece()
    {
        int n = MusicClips.Count;
        if (round.Exists(i => i >= n)) round.Clear();
        if (round.Count == 0)
        {
            for (int i = 0; i < n; i++) round.Add(i);
            for (int i = n - 1; i > 0; i--)
            {
                int j = shuffle.Next(i + 1);
                (round[i], round[j]) = (round[j], round[i]);
            }
            if (n > 1 && round[^1] == currentMusicIndex) (round[0], round[^1]) = (round[^1], round[0]);
        }
        int next = round[^1];
        round.RemoveAt(round.Count - 1);
        return next;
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
        var style = StyleOf(name);
        if (style.minGap > 0 && lastPlayed.TryGetValue(name, out var last) && now - last < style.minGap) return;
        if (sourceSounds.Length == 0) return;
        indexSourceSound = (indexSourceSound + 1) % sourceSounds.Length;
        var source = sourceSounds[indexSourceSound];
        if (source.volume == 0) return;
        lastPlayed[name] = now;
        float levelShift = style.levelSpreadDb * (float)(variation.NextDouble() * 2 - 1);
        float pitchShift = style.pitchSpread * (float)(variation.NextDouble() * 2 - 1);
        source.volume = EffectsGain() * MathF.Pow(10, levelShift / 20);
        source.pitch = 1 + pitchShift;
        source.Play(clip);
        if (style.ducks) duckUntil = Math.Max(duckUntil, now + clip.length);
    }

    public void ToggleSound(bool sound)
    {
        storeSoundSwitch(sound);
        if (!sound)
        {
            sourceAmbience.Stop();
            ambience = 0;
        }
    }

    public void ToggleMusic(bool music)
    {
        storeMusicSwitch(music);
        silenceUntil = 0;
        musicWasPlaying = false;
        if (music) PlayMusic();
        else sourceMusic.Stop();
    }

    public void Mute()
    {
        IsMuted = true;
        ApplyVolumes();
    }

    public void UnMute()
    {
        IsMuted = false;
        ApplyVolumes();
    }

    float MusicGain() => IsMuted ? 0 : MusicLevel * Taper(LocalSettings.Values.masterVolume) * Taper(LocalSettings.Values.musicVolume);
    float EffectsGain() => IsMuted ? 0 : SoundLevel * Taper(LocalSettings.Values.masterVolume) * Taper(LocalSettings.Values.effectsVolume);

    /// <summary>
    /// Brings every source to the switches, the volumes and the ducking as they are now; runs each frame and at once
    /// when a volume changes. The effects sources keep the level variation of their last play until a volume moves.
    /// </summary>
    public void ApplyVolumes()
    {
        sourceMusic.volume = MusicGain() * duck;
        float effects = EffectsGain();
        if (effects != effectsApplied)
        {
            foreach (var s in sourceSounds) s.volume = effects;
            effectsApplied = effects;
        }
        sourceAmbience.volume = IsMuted ? 0 : AmbienceLevel * Taper(LocalSettings.Values.masterVolume) * Taper(LocalSettings.Values.effectsVolume) * ambience;
    }

    /// <summary>The machinery winds up and down with the running buildings of the colony shown (counted once a second).</summary>
    void UpdateAmbience(float dt)
    {
        if ((nextCount -= dt) <= 0)
        {
            running = RunningBuildings();
            nextCount = 1;
        }
        bool on = soundSwitch();
        float target = on && running > 0 ? MathF.Sqrt(Math.Min(1f, running / (float)BUSY_COLONY)) : 0;
        ambience += Math.Clamp(target - ambience, -dt / AMBIENCE_RAMP, dt / AMBIENCE_RAMP);
        if (!on) ambience = 0;
        var clip = AmbienceClip();
        if (ambience > 0 && clip != null)
        {
            if (!sourceAmbience.isPlaying || sourceAmbience.clip != clip) sourceAmbience.Play(clip);
        }
        else if (sourceAmbience.isPlaying) sourceAmbience.Stop();
    }

    /// <summary>The loop of the colony shown, looked up again only when another colony is shown.</summary>
    AudioClip? AmbienceClip()
    {
        int colony = Quorvel.Core.Buffer.currentColonyIndex;
        if (colony == ambienceColony) return ambienceClip;
        ambienceColony = colony;
        string name = SoundNames.AMBIENCE + colony.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ambienceClip = null;
        foreach (var c in SoundClips) if (c.name == name) ambienceClip = c;
        return ambienceClip;
    }

    static int RunningBuildings()
    {
        var colonies = Player.instance.colonies;
        int shown = Quorvel.Core.Buffer.currentColonyIndex;
        if (colonies == null || shown < 0 || shown >= colonies.Count) return 0;
        int n = 0;
        foreach (var b in colonies[shown].buildings) if (b.IsAvailable) n++;
        return n;
    }
}
