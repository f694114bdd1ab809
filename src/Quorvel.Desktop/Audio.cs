using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The synthesized clips and the sources that play them. With no sound device the clips still exist by name
/// and length and the sources keep time silently, so the playlist and the rotation behave the same.
/// </summary>
public sealed class Audio : IDisposable
{
    public const int SAMPLE_RATE = AudioSynth.SAMPLE_RATE;

    public readonly bool ready;
    public readonly List<AudioClip> music = [];
    public readonly List<AudioClip> effects = [];
    readonly Dictionary<AudioClip, Sound> sounds = [];
    readonly List<Source> sources = [];
    readonly Func<double> clock;

    public Audio(IReadOnlyDictionary<string, short[]> effectSamples, IReadOnlyList<(string name, short[] samples)> musicSamples,
        Func<double> clock, Action<string> log)
    {
        this.clock = clock;
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) log("Audio: no sound device, running silent");
        foreach (var (name, samples) in effectSamples) effects.Add(Clip(name, samples));
        foreach (var (name, samples) in musicSamples) music.Add(Clip(name, samples));
    }

    unsafe AudioClip Clip(string name, short[] samples)
    {
        var clip = new AudioClip(name, samples.Length / (float)SAMPLE_RATE);
        if (!ready) return clip;
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SAMPLE_RATE, SampleSize = 16, Channels = 1, Data = p };
            sounds[clip] = Raylib.LoadSoundFromWave(wave); // copies the samples
        }
        return clip;
    }

    public IAudioSource CreateSource()
    {
        var s = new Source(this);
        sources.Add(s);
        return s;
    }

    public void Dispose()
    {
        foreach (var s in sources) s.Release();
        if (ready)
        {
            foreach (var snd in sounds.Values) Raylib.UnloadSound(snd);
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>One channel: its own alias of each clip, so sources never cut each other off.</summary>
    sealed class Source(Audio audio) : IAudioSource
    {
        readonly Dictionary<AudioClip, Sound> aliases = [];
        Sound? current;
        double endsAt;
        float vol = 1;

        public AudioClip? clip { get; private set; }

        public float volume
        {
            get => vol;
            set
            {
                vol = Math.Clamp(value, 0, 1);
                if (audio.ready && current.HasValue) Raylib.SetSoundVolume(current.Value, vol);
            }
        }

        public bool isPlaying => audio.ready && current.HasValue ? Raylib.IsSoundPlaying(current.Value) : clip != null && audio.clock() < endsAt;

        public void Play(AudioClip c)
        {
            Stop();
            clip = c;
            endsAt = audio.clock() + c.length;
            if (!audio.ready || !audio.sounds.TryGetValue(c, out var baseSound)) return;
            if (!aliases.TryGetValue(c, out var alias)) aliases[c] = alias = Raylib.LoadSoundAlias(baseSound);
            current = alias;
            Raylib.SetSoundVolume(alias, vol);
            Raylib.PlaySound(alias);
        }

        public void Stop()
        {
            endsAt = 0;
            if (audio.ready && current.HasValue) Raylib.StopSound(current.Value);
        }

        public void Release()
        {
            if (!audio.ready) return;
            foreach (var a in aliases.Values) Raylib.UnloadSoundAlias(a);
            aliases.Clear();
        }
    }
}
