using Quorvel.Core;
using Raylib_cs;

namespace Quorvel.Desktop;

// Sound files under assets/Audio replace synthesized clips of the same name.
public static partial class AudioSynth
{
    static readonly string[] audioExtensions = [".wav", ".ogg", ".mp3", ".flac"];

    /// <summary>The effects, with assetsDir/Audio/NAME.wav (or .ogg, .mp3, .flac) replacing or adding clips.</summary>
    public static IReadOnlyDictionary<string, short[]> Effects(string assetsDir) => WithOverrides(Effects(), assetsDir);

    /// <summary>Made effects with the sound files of assetsDir/Audio laid over them (music files aside).</summary>
    public static IReadOnlyDictionary<string, short[]> WithOverrides(IReadOnlyDictionary<string, short[]> made, string assetsDir)
    {
        var all = new Dictionary<string, short[]>(made, StringComparer.Ordinal);
        foreach (var file in AudioFiles(assetsDir))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.StartsWith("music_", StringComparison.Ordinal)) continue;
            var samples = LoadFile(file);
            if (samples == null) Log.Write("Sound override not readable: " + file);
            else all[name] = samples;
        }
        return all;
    }

    /// <summary>
    /// One piece of the playlist: synthesized (a renderer is made when it starts) or a sound file streamed from disk.
    /// seconds is known up front for synthesized pieces; for a file it is read from the file when the player opens it.
    /// </summary>
    public sealed record MusicPiece(string name, float seconds, Func<ISampleSource>? synthesize, string? file);

    /// <summary>
    /// The playlist: files named after a piece replace it and further "music_*" files join the end in name order.
    /// Nothing is rendered or decoded here.
    /// </summary>
    public static IReadOnlyList<MusicPiece> MusicPlaylist(string assetsDir)
    {
        var files = AudioFiles(assetsDir)
            .Where(f => Path.GetFileName(f).StartsWith("music_", StringComparison.Ordinal))
            .GroupBy(Path.GetFileNameWithoutExtension)
            .ToDictionary(g => g.Key!, g => g.First(), StringComparer.Ordinal);
        var list = new List<MusicPiece>();
        for (int i = 0; i < pieces.Length; i++)
        {
            int index = i;
            list.Add(files.Remove(pieces[i].name, out var own)
                ? new MusicPiece(pieces[i].name, -1, null, own)
                : new MusicPiece(pieces[i].name, MusicSampleCount(i) / SR, () => MusicRenderer(index), null));
        }
        foreach (var name in files.Keys.Order(StringComparer.Ordinal)) list.Add(new MusicPiece(name, -1, null, files[name]));
        return list;
    }

    /// <summary>Every sound file in assetsDir/Audio, in name order.</summary>
    static List<string> AudioFiles(string assetsDir)
    {
        var dir = Path.Combine(assetsDir, "Audio");
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal)
            .Where(f => audioExtensions.Contains(Path.GetExtension(f).ToLowerInvariant())).ToList();
    }

    /// <summary>A sound file as 16-bit mono samples at our rate; null when it cannot be read.</summary>
    public static unsafe short[]? LoadFile(string path)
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
