using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The synthesized clips and the sources that play them. With no sound device the clips still exist by name
/// and length and the sources keep time silently, so the playlist and the rotation behave the same.
/// Music is rendered on a background thread after start-up, the piece asked for first; a source asked to
/// play a piece that is not ready yet counts as playing and starts it when <see cref="Pump"/> receives it.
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
    readonly Action<string> log;

    // background music rendering: what is asked for, what has started, what is done and waits for the main thread
    readonly IReadOnlyList<AudioSynth.MusicPiece> pieces;
    readonly object gate = new();
    readonly bool[] started;
    readonly Queue<(int index, short[]? samples)> rendered = new();
    // pieces whose rendering failed: their sources keep time silently
    readonly HashSet<AudioClip> failed = [];
    int wanted = -1;
    volatile bool disposed;

    public Audio(IReadOnlyDictionary<string, short[]> effectSamples, IReadOnlyList<AudioSynth.MusicPiece> musicPieces,
        Func<double> clock, Action<string> log)
    {
        this.clock = clock;
        this.log = log;
        pieces = musicPieces;
        started = new bool[musicPieces.Count];
        Raylib.InitAudioDevice();
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) log("Audio: no sound device, running silent");
        foreach (var (name, samples) in effectSamples) effects.Add(Clip(name, samples.Length, samples));
        foreach (var p in musicPieces) music.Add(Clip(p.name, p.sampleCount, null));
        // silent sources only keep time, so a silent run renders no music at all
        if (ready && pieces.Count > 0) new Thread(RenderMusic) { IsBackground = true, Name = "music" }.Start();
    }

    /// <summary>The same, with every piece already rendered.</summary>
    public Audio(IReadOnlyDictionary<string, short[]> effectSamples, IReadOnlyList<(string name, short[] samples)> musicSamples,
        Func<double> clock, Action<string> log)
        : this(effectSamples, musicSamples.Select(m => new AudioSynth.MusicPiece(m.name, m.samples.Length, () => m.samples)).ToList(), clock, log) { }

    AudioClip Clip(string name, int sampleCount, short[]? samples)
    {
        var clip = new AudioClip(name, sampleCount / (float)SAMPLE_RATE);
        if (ready && samples != null) sounds[clip] = Load(samples);
        return clip;
    }

    static unsafe Sound Load(short[] samples)
    {
        fixed (short* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SAMPLE_RATE, SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave); // copies the samples
        }
    }

    /// <summary>True once every music piece is loaded (always, with no sound device).</summary>
    public bool musicReady
    {
        get
        {
            if (!ready) return true;
            foreach (var c in music) if (!sounds.ContainsKey(c) && !failed.Contains(c)) return false;
            return true;
        }
    }

    void RenderMusic()
    {
        while (!disposed)
        {
            int next;
            lock (gate)
            {
                next = NextPiece(started, wanted);
                if (next < 0) return;
                started[next] = true;
            }
            short[]? samples = null;
            try { samples = pieces[next].render(); }
            catch (Exception e)
            {
                // a piece that cannot be made stays silent; the playlist moves on by its length
                log("Audio: music " + pieces[next].name + " not rendered: " + e.Message);
            }
            lock (gate) rendered.Enqueue((next, samples));
        }
    }

    /// <summary>
    /// The piece to render next: the one asked for, else the ones after it in playing order, so the next piece
    /// is ready in time; -1 when all have started.
    /// </summary>
    public static int NextPiece(bool[] started, int wanted)
    {
        int from = Math.Max(0, wanted);
        for (int k = 0; k < started.Length; k++)
        {
            int i = (from + k) % started.Length;
            if (!started[i]) return i;
        }
        return -1;
    }

    void Want(AudioClip clip)
    {
        int i = music.IndexOf(clip);
        if (i >= 0) lock (gate) wanted = i;
    }

    /// <summary>Loads the music rendered since the last call and starts the sources waiting for it; once a frame.</summary>
    public void Pump()
    {
        if (!ready) return;
        while (true)
        {
            (int index, short[]? samples) item;
            lock (gate)
            {
                if (rendered.Count == 0) return;
                item = rendered.Dequeue();
            }
            var clip = music[item.index];
            if (item.samples != null) sounds[clip] = Load(item.samples);
            else failed.Add(clip);
            foreach (var s in sources) s.Arrived(clip);
        }
    }

    public IAudioSource CreateSource()
    {
        var s = new Source(this);
        sources.Add(s);
        return s;
    }

    public void Dispose()
    {
        disposed = true;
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
        // a piece asked for before it was rendered
        AudioClip? waiting;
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

        public bool isPlaying =>
            waiting != null || (audio.ready && current.HasValue ? (bool)Raylib.IsSoundPlaying(current.Value) : clip != null && audio.clock() < endsAt);

        public void Play(AudioClip c)
        {
            Stop();
            clip = c;
            endsAt = audio.clock() + c.length;
            if (!audio.ready) return;
            if (audio.sounds.TryGetValue(c, out var baseSound)) Start(c, baseSound);
            else if (!audio.failed.Contains(c) && audio.music.Contains(c))
            {
                waiting = c;
                audio.Want(c);
            }
        }

        void Start(AudioClip c, Sound baseSound)
        {
            if (!aliases.TryGetValue(c, out var alias)) aliases[c] = alias = Raylib.LoadSoundAlias(baseSound);
            current = alias;
            Raylib.SetSoundVolume(alias, vol);
            Raylib.PlaySound(alias);
        }

        /// <summary>A piece just rendered: starts it if this source was waiting for it.</summary>
        public void Arrived(AudioClip c)
        {
            if (waiting != c) return;
            waiting = null;
            endsAt = audio.clock() + c.length;
            if (audio.sounds.TryGetValue(c, out var baseSound)) Start(c, baseSound);
        }

        public void Stop()
        {
            endsAt = 0;
            waiting = null;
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
