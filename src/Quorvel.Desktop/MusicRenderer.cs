using System.Runtime.CompilerServices;

namespace Quorvel.Desktop;

/// <summary>A source of mono samples that a stream pulls block by block.</summary>
public interface ISampleSource
{
    /// <summary>Fills as much of the buffer as the source has left; answers how many samples it wrote.</summary>
    int Read(Span<float> buffer);
    bool finished { get; }
}

/// <summary>
/// Plays a composed piece as it is heard: notes start as the timeline reaches them and end with their tails, the
/// send runs through an echo and a small room, the sub-bass is filtered out, the piece fades in and out, and a
/// limiter keeps the peaks under the ceiling. Memory stays at the notes that sound and the effects' delay lines,
/// whatever the piece's length, so a piece is played while it is made instead of being made first.
/// </summary>
public sealed class MusicRenderer : ISampleSource
{
    const int BLOCK = 256;
    const float FADE_IN = 1.5f, FADE_OUT = 3f;

    readonly MusicNote[] notes;
    readonly List<Voice> sounding = [];
    readonly float[] dry = new float[BLOCK], send = new float[BLOCK];
    readonly float gain;
    readonly int length, fadeIn, fadeOut;
    readonly Echo echo;
    readonly Room room;
    readonly Limiter limiter;
    SubsonicFilter subsonic = new(AudioSynth.SAMPLE_RATE);
    readonly float[] pending = new float[BLOCK];
    int pendingFrom, pendingCount;
    int next, position, emitted, toSkip;

    /// <param name="length">Samples the piece lasts; the notes' tails are cut at its end by the fade-out.</param>
    public MusicRenderer(MusicNote[] notes, int length, float gain, float echoSeconds, float echoFeedback, float echoMix, float roomWet)
    {
        this.notes = notes;
        this.length = length;
        this.gain = gain;
        fadeIn = (int)(FADE_IN * AudioSynth.SAMPLE_RATE);
        fadeOut = (int)(FADE_OUT * AudioSynth.SAMPLE_RATE);
        echo = new Echo((int)(echoSeconds * AudioSynth.SAMPLE_RATE), echoFeedback, echoMix);
        room = new Room(roomWet);
        limiter = new Limiter(ClipMastering.CEILING, AudioSynth.SAMPLE_RATE);
        toSkip = limiter.delay;
    }

    public int sampleCount => length;
    public bool finished => emitted >= length;

    public int Read(Span<float> buffer)
    {
        int written = 0;
        while (written < buffer.Length && emitted < length)
        {
            if (pendingCount == 0) RenderBlock();
            int n = Math.Min(Math.Min(pendingCount, buffer.Length - written), length - emitted);
            pending.AsSpan(pendingFrom, n).CopyTo(buffer[written..]);
            pendingFrom += n;
            pendingCount -= n;
            written += n;
            emitted += n;
        }
        return written;
    }

    /// <summary>The next block of the timeline, through the effects and the limiter, into pending.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void RenderBlock()
    {
        Array.Clear(dry);
        Array.Clear(send);
        int blockEnd = position + BLOCK;
        while (next < notes.Length && notes[next].start < blockEnd) sounding.Add(Voice.Create(notes[next++]));
        for (int v = sounding.Count - 1; v >= 0; v--)
        {
            var voice = sounding[v];
            int from = Math.Max(voice.start, position), to = Math.Min(voice.end, blockEnd);
            if (to > from) voice.Render(dry, send, from - position, to - from);
            if (voice.end <= blockEnd) sounding.RemoveAt(v);
        }
        echo.Process(dry, send);
        room.Process(dry, send);
        subsonic.Process(dry);
        for (int i = 0; i < BLOCK; i++)
        {
            int t = position + i;
            float e = t < fadeIn ? t / (float)fadeIn : 1;
            int left = length - t;
            if (left < fadeOut) e *= left <= 0 ? 0 : left / (float)fadeOut;
            dry[i] *= gain * e;
        }
        limiter.Process(dry);
        position = blockEnd;
        // the limiter's output trails by its delay: drop that much from the start
        int skip = Math.Min(toSkip, BLOCK);
        toSkip -= skip;
        Array.Copy(dry, skip, pending, 0, BLOCK - skip);
        pendingFrom = 0;
        pendingCount = BLOCK - skip;
    }

    /// <summary>Renders the whole piece at once (for tests, tools and files).</summary>
    public float[] RenderAll()
    {
        var all = new float[length];
        int at = 0;
        while (at < length)
        {
            int n = Read(all.AsSpan(at, Math.Min(8192, length - at)));
            if (n == 0) break;
            at += n;
        }
        return all;
    }

    /// <summary>A feedback echo of the send, mixed in and fed on to the room.</summary>
    sealed class Echo(int delay, float feedback, float mix)
    {
        readonly float[] line = new float[Math.Max(1, delay)];
        int at;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Process(float[] dry, float[] send)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                float echoed = line[at];
                line[at] = send[i] + echoed * feedback;
                if (++at == line.Length) at = 0;
                dry[i] += echoed * mix;
                send[i] += echoed * 0.5f;
            }
        }
    }

    /// <summary>A small Schroeder room: four damped combs in parallel, two all-passes in series.</summary>
    sealed class Room(float wet)
    {
        readonly Comb c0 = new(1557), c1 = new(1617), c2 = new(1491), c3 = new(1422);
        readonly float[] a0 = new float[225], a1 = new float[556];
        int at0, at1;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Process(float[] dry, float[] send)
        {
            for (int i = 0; i < dry.Length; i++)
            {
                float x = send[i];
                float sum = (c0.Next(x) + c1.Next(x) + c2.Next(x) + c3.Next(x)) * 0.25f;
                sum = AllPass(a0, ref at0, sum);
                sum = AllPass(a1, ref at1, sum);
                dry[i] += sum * wet;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        static float AllPass(float[] buf, ref int at, float x)
        {
            float b = buf[at];
            buf[at] = x + b * 0.5f;
            if (++at == buf.Length) at = 0;
            return b - x;
        }

        /// <summary>A feedback comb whose feedback is low-passed, so the room's tail darkens as it dies.</summary>
        sealed class Comb(int length)
        {
            readonly float[] buf = new float[length];
            int at;
            float damp;

            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            public float Next(float x)
            {
                float y = buf[at];
                damp += (y - damp) * 0.3f;
                buf[at] = x + damp * 0.82f;
                if (++at == buf.Length) at = 0;
                return y;
            }
        }
    }
}
