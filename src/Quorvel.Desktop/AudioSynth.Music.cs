namespace Quorvel.Desktop;

// The music: six calm electronic pieces of three to four and a half minutes. Each has two chord progressions and
// a bridge, a melody built from a short motif, and sections that add and take away parts (an intro, a sparse
// passage, an outro), on its own set of instruments. The pieces are composed into notes and played by the
// streaming renderer, so none of them is ever held whole in memory.
public static partial class AudioSynth
{
    [Flags]
    enum Part { Pad = 1, Bass = 2, Melody = 4, Arp = 8, Counter = 16, Drums = 32, Lead = 64 }

    /// <summary>Who plays what in a piece.</summary>
    sealed record Palette(Instrument pad, Instrument bass, Instrument melody, Instrument arp, Instrument counter, Instrument lead,
        bool kick, bool hat, bool shaker, bool rim, bool sixteenths = false);

    /// <summary>A passage: its bars, the progression it runs ('A', 'B' or the bridge 'C'), who plays, how strongly.</summary>
    sealed record Section(char kind, int bars, char progression, Part parts, float intensity);

    /// <summary>
    /// A piece. Chords are semitones over the root (a MIDI note); the scale is the melody's. gain is the level that
    /// puts the rendered piece at the music's loudness target: the audio tests measure it, so a change to a piece
    /// that moves its loudness shows up there with the gain it now needs.
    /// </summary>
    sealed record Piece(string name, int seed, float bpm, int root, int[] scale, int[][] progressionA, int[][] progressionB,
        int[][] bridge, Palette palette, string form, float gain, float echoBeats = 0.75f, float echoMix = 0.25f, float room = 0.35f);

    static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10], Dorian = [0, 2, 3, 5, 7, 9, 10], Major = [0, 2, 4, 5, 7, 9, 11],
        Lydian = [0, 2, 4, 6, 7, 9, 11], Mixolydian = [0, 2, 4, 5, 7, 9, 10];

    static readonly Piece[] pieces =
    [
        new("music_dust_horizon", 11, 76, 57, Dorian,
            [[0, 3, 7, 10], [-4, 0, 3, 7], [-9, -5, 0, 3], [-2, 2, 5, 9]],
            [[5, 9, 12, 15], [0, 3, 7, 10], [-2, 2, 5, 9], [-5, -2, 2, 5]],
            [[-4, 0, 3, 7], [-2, 2, 5, 9], [-7, -3, 0, 3], [-5, -1, 2, 7]],
            new(Instrument.WarmPad, Instrument.RoundBass, Instrument.Pluck, Instrument.Mallet, Instrument.Bell, Instrument.Lead,
                kick: true, hat: false, shaker: true, rim: false),
            "I4 A8 A+8 B8 C8 S8 A+8 B8 S4 O4", 0.781f),
        new("music_teal_nights", 23, 66, 62, Lydian,
            [[0, 4, 7, 11], [-3, 0, 4, 7], [-7, -3, 0, 4], [-5, -1, 2, 7]],
            [[2, 6, 9, 12], [-1, 2, 6, 9], [-3, 0, 4, 7], [-5, -1, 2, 6]],
            [[-8, -5, -1, 2], [-3, 0, 4, 7], [-10, -5, -1, 2], [-5, -1, 2, 7]],
            new(Instrument.GlassPad, Instrument.RoundBass, Instrument.Bell, Instrument.EPiano, Instrument.Strings, Instrument.Mallet,
                kick: false, hat: false, shaker: false, rim: true),
            "I4 A8 A+8 B8 S8 C8 A+8 B8 O4", 0.724f, echoBeats: 1f, echoMix: 0.3f, room: 0.45f),
        new("music_colony_dawn", 37, 88, 53, Major,
            [[0, 4, 7, 11], [-1, 2, 7, 11], [-3, 0, 5, 9], [-5, -1, 2, 7]],
            [[5, 9, 12, 16], [2, 5, 9, 12], [0, 4, 7, 11], [-5, -1, 2, 5]],
            [[-3, 0, 4, 7], [-7, -3, 0, 5], [-5, -1, 2, 7], [-5, -1, 2, 5]],
            new(Instrument.EPiano, Instrument.PluckBass, Instrument.Pluck, Instrument.Mallet, Instrument.Bell, Instrument.Lead,
                kick: true, hat: true, shaker: false, rim: false),
            "I4 A8 A+8 B8 C8 A+8 S8 B8 A+8 B8 O4", 1.003f),
        new("music_ore_fields", 41, 84, 52, Minor,
            [[0, 3, 7, 10], [-4, 0, 3, 8], [-9, -4, 0, 3], [-2, 2, 5, 10]],
            [[-7, -4, 0, 5], [-4, 0, 3, 8], [-2, 2, 5, 10], [0, 3, 7, 10]],
            [[3, 7, 10, 14], [-2, 2, 5, 10], [-4, 0, 3, 8], [-5, -1, 2, 7]],
            new(Instrument.Strings, Instrument.PluckBass, Instrument.Mallet, Instrument.Pluck, Instrument.Bell, Instrument.Lead,
                kick: true, hat: false, shaker: true, rim: true, sixteenths: true),
            "I4 A8 A+8 B8 C8 S8 A+8 B8 A+8 S4 O4", 1.016f, echoBeats: 0.5f),
        new("music_quiet_orbit", 53, 60, 60, Lydian,
            [[0, 4, 7, 14], [2, 6, 9, 14], [-3, 0, 4, 11], [-5, 2, 7, 11]],
            [[-8, -4, -1, 3], [-3, 0, 4, 7], [-5, -1, 2, 7], [0, 4, 7, 11]],
            [[-10, -5, -1, 2], [-8, -4, -1, 3], [-3, 0, 4, 7], [-5, -1, 2, 6]],
            new(Instrument.GlassPad, Instrument.RoundBass, Instrument.Bell, Instrument.EPiano, Instrument.Mallet, Instrument.Strings,
                kick: false, hat: false, shaker: true, rim: false),
            "I4 A8 S8 B8 C8 A+8 S8 B8 O4", 0.845f, echoBeats: 1.5f, echoMix: 0.3f, room: 0.5f),
        new("music_long_haul", 67, 96, 55, Mixolydian,
            [[0, 4, 7, 10], [-2, 2, 5, 9], [-7, -3, 0, 5], [0, 4, 7, 10]],
            [[5, 9, 12, 15], [-2, 2, 5, 9], [-5, -2, 2, 7], [-7, -3, 0, 4]],
            [[-3, 0, 3, 7], [-2, 2, 5, 9], [-5, -1, 2, 5], [-7, -3, 0, 4]],
            new(Instrument.WarmPad, Instrument.RoundBass, Instrument.Lead, Instrument.EPiano, Instrument.Strings, Instrument.Pluck,
                kick: true, hat: true, shaker: false, rim: true),
            "I4 A8 A+8 B8 C8 S8 A+8 B8 S8 A+8 B8 O4", 0.72f, echoBeats: 0.75f, echoMix: 0.2f, room: 0.3f),
    ];

    /// <summary>The seconds of release and room after a piece's last bar.</summary>
    const float TAIL = 4f;

    /// <summary>Names of the pieces, in the order of the playlist.</summary>
    public static IReadOnlyList<string> MusicNames => pieces.Select(p => p.name).ToList();

    /// <summary>How many samples a piece lasts, known without composing it.</summary>
    public static int MusicSampleCount(int index) => PieceLength(pieces[index]);

    static int PieceLength(Piece p) => (int)((Bars(p) * BarSeconds(p) + TAIL) * SR);
    static float BarSeconds(Piece p) => 240f / p.bpm;
    static int Bars(Piece p) => ParseForm(p.form).Sum(s => s.bars);

    /// <summary>A renderer for one piece of the playlist, ready to be pulled from the start.</summary>
    public static MusicRenderer MusicRenderer(int index)
    {
        var p = pieces[index];
        return new MusicRenderer(Compose(p), PieceLength(p), p.gain, p.echoBeats * 60f / p.bpm, 0.35f, p.echoMix, p.room);
    }

    /// <summary>
    /// Plays every instrument and the renderer for a few milliseconds and throws them away, so their code is
    /// compiled here, on a worker, and not on the device's thread when a piece first needs it.
    /// </summary>
    public static void PrepareMusic()
    {
        var dry = new float[64];
        var send = new float[64];
        foreach (var instrument in Enum.GetValues<Instrument>()) Voice.Create(new MusicNote(instrument, 0, 32, 440, 0.1f)).Render(dry, send, 0, dry.Length);
        MusicRenderer(0).Read(new float[1024]);
    }

    /// <summary>One piece rendered whole, as 16-bit samples (for files and the tests).</summary>
    public static short[] RenderMusic(int index) => ToPcm(MusicRenderer(index).RenderAll());

    /// <summary>The sections of a form such as "I4 A8 A+8 B8 C8 S8 O4".</summary>
    static List<Section> ParseForm(string form)
    {
        var sections = new List<Section>();
        foreach (var word in form.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool full = word.Length > 1 && word[1] == '+';
            int bars = int.Parse(word[(full ? 2 : 1)..], System.Globalization.CultureInfo.InvariantCulture);
            sections.Add(word[0] switch
            {
                'I' => new Section('I', bars, 'A', Part.Pad | Part.Counter, 0.55f),
                'A' when full => new Section('A', bars, 'A', Part.Pad | Part.Bass | Part.Melody | Part.Arp | Part.Drums, 0.9f),
                'A' => new Section('A', bars, 'A', Part.Pad | Part.Bass | Part.Melody, 0.75f),
                'B' => new Section('B', bars, 'B', Part.Pad | Part.Bass | Part.Melody | Part.Counter | Part.Drums, 1f),
                'C' => new Section('C', bars, 'C', Part.Pad | Part.Bass | Part.Lead, 0.8f),
                'S' => new Section('S', bars, 'A', Part.Pad | Part.Counter | Part.Arp, 0.5f),
                'O' => new Section('O', bars, 'A', Part.Pad | Part.Counter, 0.5f),
                _ => throw new FormatException("unknown section " + word),
            });
        }
        return sections;
    }

    static float Midi(float n) => 440f * MathF.Pow(2, (n - 69) / 12f);

    /// <summary>A melody note of a motif: where it starts and how long it lasts in eighths, and its step in the scale.</summary>
    readonly record struct MotifNote(int at, int eighths, int step);

    /// <summary>
    /// A two-bar motif: a rhythm on the eighth-note grid with a few rests, and a contour of mostly small steps.
    /// </summary>
    static List<MotifNote> Motif(Random rnd, bool slow)
    {
        var notes = new List<MotifNote>();
        int[] lengths = slow ? [2, 3, 4, 4, 6] : [1, 2, 2, 3, 4];
        int at = 0;
        while (at < 16)
        {
            int len = Math.Min(lengths[rnd.Next(lengths.Length)], 16 - at);
            if (at > 0 && rnd.NextDouble() < 0.18) { at += len; continue; }
            int[] steps = [-2, -1, -1, 0, 1, 1, 2, 3];
            notes.Add(new(at, len, notes.Count == 0 ? 0 : steps[rnd.Next(steps.Length)]));
            at += len;
        }
        return notes;
    }

    /// <summary>The piece as a list of notes in time order; all its randomness is spent here, from its seed.</summary>
    static MusicNote[] Compose(Piece p)
    {
        var rnd = new Random(p.seed);
        var notes = new List<MusicNote>();
        float bar = BarSeconds(p), beat = bar / 4, eighth = beat / 2;
        var pal = p.palette;
        var motifs = new Dictionary<char, List<MotifNote>>
        {
            ['A'] = Motif(rnd, p.bpm < 70),
            ['B'] = Motif(rnd, p.bpm < 70),
            ['C'] = Motif(rnd, true),
        };
        int S(float seconds) => (int)(seconds * SR);
        void Add(Instrument i, float start, float length, float midi, float amp) =>
            notes.Add(new MusicNote(i, S(start), Math.Max(1, S(length)), Midi(midi), amp));

        int barIndex = 0;
        int degree = 2;
        foreach (var section in ParseForm(p.form))
        {
            var progression = section.progression switch { 'B' => p.progressionB, 'C' => p.bridge, _ => p.progressionA };
            // the bridge moves at half the harmonic pace
            int barsPerChord = section.progression == 'C' ? 2 : 1;
            float k = section.intensity;
            for (int b = 0; b < section.bars; b++, barIndex++)
            {
                float t0 = barIndex * bar;
                var chord = progression[b / barsPerChord % progression.Length];
                bool chordStart = b % barsPerChord == 0;
                var chordClasses = chord.Select(c => ((p.root + c) % 12 + 12) % 12).ToHashSet();

                if (section.parts.HasFlag(Part.Pad) && chordStart)
                    foreach (var c in chord) Add(pal.pad, t0, bar * barsPerChord * 1.02f, p.root + c, 0.09f * (0.7f + 0.3f * k));

                if (section.parts.HasFlag(Part.Bass))
                {
                    int bassNote = p.root - 24 + chord[0];
                    while (bassNote < 36) bassNote += 12;
                    while (bassNote > 47) bassNote -= 12;
                    if (section.kind == 'C')
                        Add(pal.bass, t0, bar * 0.95f, bassNote, 0.26f * k);
                    else if (pal.bass == Instrument.PluckBass)
                        for (int e = 0; e < 8; e++)
                        {
                            if (e % 2 == 1 && rnd.NextDouble() < 0.5) continue;
                            Add(pal.bass, t0 + e * eighth, eighth * 0.9f, bassNote + (e == 6 && rnd.NextDouble() < 0.4 ? 7 : 0), 0.24f * k);
                        }
                    else
                        for (int h = 0; h < 2; h++) Add(pal.bass, t0 + h * bar / 2, bar / 2 * 0.95f, bassNote + (h == 1 && rnd.NextDouble() < 0.25 ? 7 : 0), 0.26f * k);
                }

                bool melody = section.parts.HasFlag(Part.Melody), lead = section.parts.HasFlag(Part.Lead);
                if (melody || lead)
                {
                    var motif = motifs[section.progression];
                    int phraseBar = b % 4;
                    if (phraseBar == 0) degree = 2 + rnd.Next(-1, 3);
                    // bars 1-2 state the motif, bars 3-4 answer it a step away and close on a long chord tone
                    int shift = phraseBar >= 2 ? (section.kind == 'B' ? -1 : 2) : 0;
                    int half = phraseBar % 2;
                    var instrument = lead ? pal.lead : pal.melody;
                    float amp = (lead ? 0.13f : 0.16f) * (0.75f + 0.25f * k);
                    foreach (var m in motif)
                    {
                        if (m.at / 8 != half) continue;
                        int d = Math.Clamp(degree + m.step + shift, -2, 10);
                        degree = Math.Clamp(degree + m.step, -1, 8);
                        bool strong = m.at % 4 == 0;
                        if (strong) d = NearestChordTone(p, d, chordClasses);
                        float len = m.eighths * eighth;
                        bool closing = phraseBar == 3 && m.at == motif.Where(x => x.at >= 8).Select(x => x.at).DefaultIfEmpty(8).Max();
                        if (closing) { d = NearestChordTone(p, d, chordClasses); len = Math.Max(len, (16 - m.at) * eighth); }
                        Add(instrument, t0 + (m.at % 8) * eighth, len * 0.92f, MelodyNote(p, d), amp * (strong ? 1 : 0.85f));
                    }
                }

                if (section.parts.HasFlag(Part.Arp))
                {
                    bool sparse = section.kind == 'S';
                    int steps = pal.sixteenths && !sparse ? 16 : 8;
                    float step = bar / steps;
                    int[] order = [0, 1, 2, 3, 2, 1];
                    for (int s = 0; s < steps; s++)
                    {
                        if (sparse && (s % 2 == 1 || rnd.NextDouble() < 0.35)) continue;
                        int tone = chord[order[s % order.Length]] + 12;
                        float accent = s % 4 == 0 ? 1 : 0.7f;
                        Add(pal.arp, t0 + s * step, step * 0.9f, p.root + tone, 0.075f * accent * (0.7f + 0.3f * k));
                    }
                }

                if (section.parts.HasFlag(Part.Counter) && (b % 2 == 0 || section.kind == 'B'))
                {
                    // a long high note on the chord's third or seventh, now and then, an octave over the pad
                    if (rnd.NextDouble() < 0.8)
                    {
                        int tone = chord[rnd.NextDouble() < 0.5 ? 1 : 3] + 12;
                        float at = t0 + (rnd.NextDouble() < 0.5 ? 0 : 2 * beat);
                        Add(pal.counter, at, bar * 0.9f, p.root + tone, (pal.counter == Instrument.Strings ? 0.06f : 0.07f) * (0.7f + 0.3f * k));
                    }
                }

                if (section.parts.HasFlag(Part.Drums))
                {
                    for (int e = 0; e < 8; e++)
                    {
                        float at = t0 + e * eighth;
                        float human = 0.9f + 0.2f * (float)rnd.NextDouble();
                        if (pal.kick && (e == 0 || (e == 4 && k >= 0.9f))) Add(Instrument.Kick, at, 0.3f, 36, 0.45f * k * human);
                        if (pal.shaker) Add(Instrument.Shaker, at, 0.1f, 60, (e % 2 == 1 ? 0.09f : 0.05f) * k * human);
                        if (pal.hat && e % 2 == 1) Add(Instrument.Hat, at, 0.08f, 60, 0.08f * k * human);
                        if (pal.rim && (e == 2 || e == 6) && k >= 0.9f) Add(Instrument.Rim, at, 0.05f, 60, 0.12f * human);
                    }
                }
            }
        }
        return notes.OrderBy(n => n.start).ToArray();
    }

    static float MelodyNote(Piece p, int degree)
    {
        int len = p.scale.Length;
        int octave = (int)Math.Floor(degree / (double)len);
        return p.root + 12 + p.scale[degree - octave * len] + 12 * octave;
    }

    /// <summary>The scale degree nearest to d whose note belongs to the chord.</summary>
    static int NearestChordTone(Piece p, int d, HashSet<int> chordClasses)
    {
        foreach (int delta in new[] { 0, -1, 1, -2, 2, -3, 3 })
        {
            int pc = ((int)MelodyNote(p, d + delta) % 12 + 12) % 12;
            if (chordClasses.Contains(pc)) return d + delta;
        }
        return d;
    }
}
