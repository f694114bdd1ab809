namespace Quorvel.Desktop;

/// <summary>What a sound is for; its loudness target follows from it.</summary>
public enum SoundRole { Interface, Feedback, Notice, Warning, Reward, Vehicle, Ambience, Music }

/// <summary>
/// The game's sound effects, ambience loops and music, synthesized in code: 16-bit mono at 44100 Hz.
/// Everything comes from fixed seeds, so every start sounds the same. Each clip is mastered to the loudness of
/// its role: the music sits at −20 LUFS and the effects a few LU over it, so none drowns the others.
/// </summary>
public static partial class AudioSynth
{
    public const int SAMPLE_RATE = 44100;
    const float SR = SAMPLE_RATE;

    /// <summary>Integrated loudness each role is mastered to, in LUFS.</summary>
    public static double Target(SoundRole role) => role switch
    {
        SoundRole.Music => -20,
        SoundRole.Interface => -18,
        SoundRole.Feedback => -16,
        SoundRole.Notice => -19,
        SoundRole.Warning => -16,
        SoundRole.Reward => -15,
        SoundRole.Vehicle => -17,
        SoundRole.Ambience => -30,
        _ => -20,
    };

    /// <summary>One synthesized clip: its name, role and what it is for.</summary>
    public sealed record ClipInfo(string name, SoundRole role, string purpose, bool loop = false);

    sealed record ClipMaker(ClipInfo info, Func<float[]> make, float fadeIn = 0.003f, float fadeOut = 0.012f);

    static readonly ClipMaker[] makers =
    [
        new(new("sfx_beep", SoundRole.Interface, "buttons: menus, tabs, cancel"), Beep),
        new(new("sfx_achievement", SoundRole.Reward, "an objective set's reward revealed"), Achievement, 0.001f, 0.05f),
        new(new("sfx_level_up", SoundRole.Reward, "a new level"), LevelUp, 0.001f, 0.08f),
        new(new("sfx_warning_negative", SoundRole.Warning, "a refusal on the alert strip (not enough credits, no place)"), Warning),
        new(new("sfx_notice", SoundRole.Notice, "a plain notice on the alert strip (a screenshot saved)"), Notice, 0.002f, 0.05f),
        new(new("sfx_industrial", SoundRole.Feedback, "construction started"), Industrial, 0.001f, 0.05f),
        new(new("sfx_building_done", SoundRole.Feedback, "a building finished"), BuildingDone, 0.001f, 0.05f),
        new(new("sfx_production", SoundRole.Feedback, "production by hand"), Production),
        new(new("sfx_colonist_in", SoundRole.Feedback, "a colonist assigned"), ColonistIn),
        new(new("sfx_colonist_out", SoundRole.Feedback, "a colonist taken off"), ColonistOut),
        new(new("sfx_credits", SoundRole.Feedback, "credits earned from a sale"), Credits, 0.001f, 0.05f),
        new(new("sfx_storage_full", SoundRole.Feedback, "a building stops: its storages are full"), StorageFull),
        new(new("rocket_start", SoundRole.Vehicle, "the spaceship lifts off"), Rocket, 0.02f, 0.1f),
        new(new("sfx_landing", SoundRole.Vehicle, "the spaceship lands"), Landing, 0.02f, 0.1f),
        new(new("ambience_0", SoundRole.Ambience, "colony 1's machinery, looped under the music", loop: true), () => Ambience(0)),
        new(new("ambience_1", SoundRole.Ambience, "colony 2's machinery, looped", loop: true), () => Ambience(1)),
        new(new("ambience_2", SoundRole.Ambience, "colony 3's machinery, looped", loop: true), () => Ambience(2)),
    ];

    /// <summary>Every synthesized clip, in the order they are made.</summary>
    public static IReadOnlyList<ClipInfo> Clips { get; } = makers.Select(m => m.info).ToList();

    /// <summary>Every effect and ambience loop the game plays by name, mastered (made in parallel).</summary>
    public static IReadOnlyDictionary<string, short[]> Effects()
    {
        var made = new short[makers.Length][];
        Parallel.For(0, makers.Length, i => made[i] = Make(makers[i]));
        var all = new Dictionary<string, short[]>(StringComparer.Ordinal);
        for (int i = 0; i < makers.Length; i++) all[makers[i].info.name] = made[i];
        return all;
    }

    static short[] Make(ClipMaker m) =>
        ToPcm(ClipMastering.Master(m.make(), Target(m.info.role), SAMPLE_RATE, m.fadeIn, m.fadeOut, m.info.loop));

    /// <summary>Converts to 16-bit samples; the clips come mastered, so nothing is rescaled here.</summary>
    public static short[] ToPcm(ReadOnlySpan<float> x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * 32767), -32767, 32767);
        return pcm;
    }

    /// <summary>A mono 16-bit WAV file of the samples, for checking clips by ear and by tools.</summary>
    public static void WriteWav(string path, short[] samples)
    {
        using var w = new BinaryWriter(File.Create(path));
        WriteWav(w, samples);
    }

    public static void WriteWav(BinaryWriter w, ReadOnlySpan<short> samples)
    {
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SAMPLE_RATE); w.Write(SAMPLE_RATE * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(s);
    }
}
