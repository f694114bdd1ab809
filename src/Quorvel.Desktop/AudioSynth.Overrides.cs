using Quorvel.Core;
using Raylib_cs;

namespace Quorvel.Desktop;

// Sound files under assets/Audio replace synthesized clips of the same name.
public static partial class AudioSynth
{
    static readonly string[] audioExtensions = [".wav", ".ogg", ".mp3", ".flac"];

    /// <summary>The effects, with assetsDir/Audio/NAME.wav (or .ogg, .mp3, .flac) replacing or adding clips.</summary>
    public static IReadOnlyDictionary<string, short[]> Effects(string assetsDir)
    {
        var all = new Dictionary<string, short[]>(Effects(), StringComparer.Ordinal);
        foreach (var (name, samples) in AudioFiles(assetsDir))
            if (!name.StartsWith("music_", StringComparison.Ordinal)) all[name] = samples;
        return all;
    }

    /// <summary>
    /// The playlist, with files named after a piece replacing it and further "music_*" files
    /// joining the end in name order.
    /// </summary>
    public static IReadOnlyList<(string name, short[] samples)> Music(string assetsDir) =>
        MusicPlaylist(assetsDir).Select(p => (p.name, p.render())).ToList();

    /// <summary>One piece of the playlist before it is rendered; its length is known up front.</summary>
    public sealed record MusicPiece(string name, int sampleCount, Func<short[]> render);

    /// <summary>
    /// The same playlist as <see cref="Music(string)"/>, but the synthesized pieces are only rendered when asked,
    /// so a player can start with the piece it needs first. Sound files are read here.
    /// </summary>
    public static IReadOnlyList<MusicPiece> MusicPlaylist(string assetsDir)
    {
        var files = AudioFiles(assetsDir).Where(f => f.name.StartsWith("music_", StringComparison.Ordinal)).ToDictionary(f => f.name, f => f.samples);
        var list = new List<MusicPiece>();
        for (int i = 0; i < pieces.Length; i++)
        {
            int index = i;
            list.Add(files.Remove(pieces[i].name, out var own)
                ? new MusicPiece(pieces[i].name, own.Length, () => own)
                : new MusicPiece(pieces[i].name, MusicSampleCount(i), () => RenderMusic(index)));
        }
        foreach (var name in files.Keys.Order(StringComparer.Ordinal))
        {
            var samples = files[name];
            list.Add(new MusicPiece(name, samples.Length, () => samples));
        }
        return list;
    }

    /// <summary>Every readable sound file in assetsDir/Audio, as 16-bit mono samples at our rate.</summary>
    static List<(string name, short[] samples)> AudioFiles(string assetsDir)
    {
        var found = new List<(string, short[])>();
        var dir = Path.Combine(assetsDir, "Audio");
        if (!Directory.Exists(dir)) return found;
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            if (!audioExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            var samples = LoadFile(file);
            if (samples == null) Log.Write("Sound override not readable: " + file);
            else found.Add((Path.GetFileNameWithoutExtension(file), samples));
        }
        return found;
    }

    static unsafe short[]? LoadFile(string path)
    {
        var wave = Raylib.LoadWave(path);
        if (!Raylib.IsWaveValid(wave) || (int)wave.SampleCount == 0) return null;
        try
        {
            Raylib.WaveFormat(ref wave, SAMPLE_RATE, 16, 1);
            var samples = new short[(int)wave.SampleCount];
            new ReadOnlySpan<short>(wave.Data, samples.Length).CopyTo(samples);
            return samples;
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
