using System.Runtime.InteropServices;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// The clips and the sources that play them. Every source is a stream the device pulls from as it sounds: an effect
/// is read from its 16-bit mono samples, held once, so the device keeps no copy of its own (a loaded sound would be
/// held again as 32-bit stereo at the device's rate); loops (the ambience) go round the same way, the synthesized
/// music is made as it plays, and music files are streamed from disk, so no piece is ever held whole in memory and
/// nothing is rendered at start-up. Everything the device mixes passes a limiter, so overlapping sounds never go over
/// full scale. With no sound device the clips still exist by name and length and the sources keep time silently, so
/// the playlist and the rotation behave the same.
/// </summary>
public sealed class Audio : IDisposable
{
    public const int SAMPLE_RATE = AudioSynth.SAMPLE_RATE;
    /// <summary>Raylib mixes a centred mono sound into each stereo channel at this share (its pan law).</summary>
    public const float CENTRE_PAN_GAIN = 0.6875f;
    /// <summary>The output's ceiling, about −0.3 dBFS: the limiter's last word before the device.</summary>
    public const float OUTPUT_CEILING = 0.966f;
    /// <summary>The rate the device mixes at on the machines we know (the limiter's timing only).</summary>
    const int DEVICE_RATE = 48000;

    public readonly bool ready;
    public readonly List<AudioClip> music = [];
    public readonly List<AudioClip> effects = [];
    readonly Dictionary<AudioClip, short[]> samples = [];
    readonly Dictionary<AudioClip, AudioSynth.MusicPiece> pieces = [];
    readonly List<Source> sources = [];
    readonly Func<double> clock;
    readonly Action<string> log;
    readonly Limiter output = new(OUTPUT_CEILING, DEVICE_RATE, channels: 2);
    readonly AudioCallback<float>? outputProcessor;

    public Audio(IReadOnlyDictionary<string, short[]> effectSamples, IReadOnlyList<AudioSynth.MusicPiece> playlist, Func<double> clock, Action<string> log)
    {
        this.clock = clock;
        this.log = log;
        // without a device, the sound libraries' probing and raylib's own warning would crowd out the one line below
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeStderr.Muted(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ready = Raylib.IsAudioDeviceReady();
        if (!ready) log("Audio: no sound device, running silent");
        foreach (var (name, pcm) in effectSamples)
        {
            var clip = new AudioClip(name, pcm.Length / (float)SAMPLE_RATE);
            effects.Add(clip);
            samples[clip] = pcm;
        }
        foreach (var piece in playlist)
        {
            float seconds = piece.seconds >= 0 ? piece.seconds : FileSeconds(piece.file!);
            var clip = new AudioClip(piece.name, seconds);
            music.Add(clip);
            pieces[clip] = piece;
        }
        if (ready)
        {
            outputProcessor = output.Process;
            Raylib.AttachAudioMixedProcessor(outputProcessor);
        }
    }

    /// <summary>How long a music file plays, read from the file (its header, where the format allows).</summary>
    float FileSeconds(string file)
    {
        if (ready)
        {
            var m = Raylib.LoadMusicStream(file);
            try { if (Raylib.IsMusicValid(m)) return Raylib.GetMusicTimeLength(m); }
            finally { Raylib.UnloadMusicStream(m); }
        }
        var pcm = AudioSynth.LoadFile(file);
        if (pcm == null) log("Audio: music file not readable: " + file);
        return pcm == null ? 0 : pcm.Length / (float)SAMPLE_RATE;
    }

    /// <summary>Keeps the streamed music files going; once a frame.</summary>
    public void Pump()
    {
        if (!ready) return;
        foreach (var s in sources) s.Pump();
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
        if (!ready) return;
        if (outputProcessor != null) Raylib.DetachAudioMixedProcessor(outputProcessor);
        Raylib.CloseAudioDevice();
    }

    /// <summary>One channel, with a stream of its own, so sources never cut each other off.</summary>
    sealed class Source(Audio audio) : IAudioSource
    {
        SampleStream? stream;
        Music? file;
        ISampleSource? reader;
        double endsAt;
        float vol = 1, pitchValue = 1;

        public AudioClip? clip { get; private set; }
        public bool loop { get; set; }

        // the game sets the volume every frame: only a change reaches the device
        public float volume
        {
            get => vol;
            set
            {
                float v = Math.Clamp(value, 0, 1);
                if (v == vol) return;
                vol = v;
                ApplyVolume();
            }
        }

        public float pitch
        {
            get => pitchValue;
            set
            {
                float p = Math.Clamp(value, 0.5f, 2f);
                if (p == pitchValue) return;
                pitchValue = p;
                ApplyPitch();
            }
        }

        void ApplyVolume()
        {
            if (!audio.ready) return;
            stream?.SetVolume(vol);
            if (file is { } m) Raylib.SetMusicVolume(m, vol);
        }

        void ApplyPitch()
        {
            if (!audio.ready) return;
            stream?.SetPitch(pitchValue);
            if (file is { } m) Raylib.SetMusicPitch(m, pitchValue);
        }

        void Apply()
        {
            ApplyVolume();
            ApplyPitch();
        }

        public bool isPlaying
        {
            get
            {
                if (clip == null) return false;
                if (!audio.ready) return audio.clock() < endsAt;
                if (reader != null) return !reader.finished;
                return file is { } m && Raylib.IsMusicStreamPlaying(m);
            }
        }

        public void Play(AudioClip c)
        {
            Stop();
            clip = c;
            endsAt = loop ? double.MaxValue : audio.clock() + c.length;
            if (!audio.ready) return;
            if (audio.pieces.TryGetValue(c, out var piece)) PlayPiece(piece);
            else if (audio.samples.TryGetValue(c, out var pcm) && pcm.Length > 0) PlayStream(loop ? new LoopReader(pcm) : new ClipReader(pcm));
        }

        void PlayPiece(AudioSynth.MusicPiece piece)
        {
            if (piece.synthesize != null)
            {
                PlayStream(piece.synthesize());
                return;
            }
            var m = Raylib.LoadMusicStream(piece.file!);
            if (!Raylib.IsMusicValid(m))
            {
                audio.log("Audio: music file not playable: " + piece.file);
                return;
            }
            m.Looping = false;
            file = m;
            Apply();
            Raylib.PlayMusicStream(m);
        }

        void PlayStream(ISampleSource source)
        {
            stream ??= new SampleStream(audio.log);
            reader = source;
            stream.Start(source);
            Apply();
        }

        public void Pump()
        {
            if (file is { } m) Raylib.UpdateMusicStream(m);
        }

        public void Stop()
        {
            endsAt = 0;
            if (!audio.ready) return;
            stream?.Stop();
            reader = null;
            if (file is { } m)
            {
                Raylib.StopMusicStream(m);
                Raylib.UnloadMusicStream(m);
                file = null;
            }
        }

        public void Release()
        {
            Stop();
            if (!audio.ready) return;
            stream?.Dispose();
            stream = null;
        }
    }
}

/// <summary>A clip read once, from its start.</summary>
public sealed class ClipReader(short[] samples) : ISampleSource
{
    int at;

    public bool finished => at >= samples.Length;

    public int Read(Span<float> buffer)
    {
        int n = Math.Min(buffer.Length, samples.Length - at);
        for (int i = 0; i < n; i++) buffer[i] = samples[at + i] / 32768f;
        at += n;
        return n;
    }
}

/// <summary>A clip read round and round, for loops that must not gap at their seam.</summary>
public sealed class LoopReader(short[] samples) : ISampleSource
{
    int at;

    public bool finished => samples.Length == 0;

    public int Read(Span<float> buffer)
    {
        if (samples.Length == 0) return 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = samples[at] / 32768f;
            if (++at == samples.Length) at = 0;
        }
        return buffer.Length;
    }
}

/// <summary>
/// A device stream the device pulls from on its own thread: whatever sample source is current fills each request,
/// and the rest of a request after the source ends is silence.
/// </summary>
sealed unsafe class SampleStream : IDisposable
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void Fill(void* buffer, uint frames);

    readonly AudioStream stream;
    // kept in a field: the device holds only the pointer, the delegate must outlive it
    readonly Fill fill;
    readonly object gate = new();
    readonly Action<string> log;
    ISampleSource? source;
    bool failed;

    public SampleStream(Action<string> log)
    {
        this.log = log;
        stream = Raylib.LoadAudioStream(AudioSynth.SAMPLE_RATE, 32, 1);
        fill = OnFill;
        Raylib.SetAudioStreamCallback(stream, (delegate* unmanaged[Cdecl]<void*, uint, void>)Marshal.GetFunctionPointerForDelegate(fill));
    }

    void OnFill(void* buffer, uint frames)
    {
        var out_ = new Span<float>(buffer, (int)frames);
        int written = 0;
        lock (gate)
        {
            if (source != null && !failed)
            {
                // nothing may escape onto the device's thread: a failing source goes quiet and is reported once
                try { written = source.Read(out_); }
                catch (Exception e)
                {
                    failed = true;
                    log("Audio: a music stream failed: " + e.Message);
                }
            }
        }
        out_[written..].Clear();
    }

    public void Start(ISampleSource next)
    {
        Raylib.StopAudioStream(stream);
        lock (gate) { source = next; failed = false; }
        Raylib.PlayAudioStream(stream);
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(stream, volume);
    public void SetPitch(float pitch) => Raylib.SetAudioStreamPitch(stream, pitch);

    public void Stop()
    {
        Raylib.StopAudioStream(stream);
        lock (gate) source = null;
    }

    public void Dispose()
    {
        Stop();
        Raylib.UnloadAudioStream(stream);
        GC.KeepAlive(fill);
    }
}
