using System.Security.Cryptography;
using System.Text;

namespace Quorvel.Desktop;

/// <summary>
/// The synthesized effects, made once and kept in the data directory: a start reads them back instead of making
/// them again. The file is named after a hash of what made the sounds (the build of this program, the sample rate
/// and the clip list), so a new build never reads an old file; it carries its own checksum, so a damaged file is
/// made again rather than played. Older files are removed when a new one is written.
/// </summary>
public static class SoundCache
{
    public const string FOLDER = "cache", PREFIX = "sounds-", EXTENSION = ".bin";
    const int FORMAT = 1;
    static readonly byte[] magic = "QVSND"u8.ToArray();

    /// <summary>The hash of everything the cached sounds depend on.</summary>
    public static byte[] Key(IEnumerable<string> clipNames)
    {
        var text = new StringBuilder()
            .Append(FORMAT).Append('|').Append(AudioSynth.SAMPLE_RATE).Append('|')
            .Append(typeof(AudioSynth).Assembly.ManifestModule.ModuleVersionId).Append('|')
            .AppendJoin(',', clipNames);
        return SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString()));
    }

    public static string PathFor(string dataDir, byte[] key) =>
        Path.Combine(dataDir, FOLDER, PREFIX + Convert.ToHexString(key, 0, 8).ToLowerInvariant() + EXTENSION);

    /// <summary>The effects from the cache, or made by make and cached when the file is missing, stale or damaged.</summary>
    public static IReadOnlyDictionary<string, short[]> Load(string dataDir, Func<IReadOnlyDictionary<string, short[]>> make, Action<string> log) =>
        Load(dataDir, Key(AudioSynth.Clips.Select(c => c.name)), make, log);

    public static IReadOnlyDictionary<string, short[]> Load(string dataDir, byte[] key, Func<IReadOnlyDictionary<string, short[]>> make, Action<string> log)
    {
        var path = PathFor(dataDir, key);
        if (File.Exists(path))
        {
            try
            {
                var read = Read(File.ReadAllBytes(path), key);
                if (read != null) return read;
                log("Sound cache: " + path + " is damaged or stale; making the sounds again");
            }
            catch (IOException e) { log("Sound cache: cannot read " + path + ": " + e.Message); }
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var made = make();
        log($"Sound cache: made {made.Count} sounds in {clock.ElapsedMilliseconds} ms; kept in {path}");
        try { Write(path, key, made); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log("Sound cache: cannot write " + path + ": " + e.Message);
        }
        return made;
    }

    /// <summary>The clips of a cache file, or null unless the file is whole and was made under this key.</summary>
    public static Dictionary<string, short[]>? Read(byte[] bytes, byte[] key)
    {
        int body = bytes.Length - 32;
        if (body < magic.Length + 8 + key.Length) return null;
        if (!SHA256.HashData(bytes.AsSpan(0, body)).AsSpan().SequenceEqual(bytes.AsSpan(body))) return null;
        var r = new BinaryReader(new MemoryStream(bytes, 0, body));
        if (!r.ReadBytes(magic.Length).AsSpan().SequenceEqual(magic) || r.ReadInt32() != FORMAT) return null;
        if (!r.ReadBytes(key.Length).AsSpan().SequenceEqual(key)) return null;
        int count = r.ReadInt32();
        var clips = new Dictionary<string, short[]>(StringComparer.Ordinal);
        try
        {
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                int length = r.ReadInt32();
                if (length < 0 || length > (body - r.BaseStream.Position) / 2) return null;
                var samples = new short[length];
                r.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
                clips[name] = samples;
            }
        }
        catch (EndOfStreamException) { return null; }
        return r.BaseStream.Position == body ? clips : null;
    }

    static void Write(string path, byte[] key, IReadOnlyDictionary<string, short[]> clips)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(magic);
            w.Write(FORMAT);
            w.Write(key);
            w.Write(clips.Count);
            foreach (var (name, samples) in clips)
            {
                w.Write(name);
                w.Write(samples.Length);
                w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            }
        }
        var bytes = buffer.ToArray();
        // a name of its own, so two games starting at once never write into one file
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        using (var f = File.Create(temp))
        {
            f.Write(bytes);
            f.Write(SHA256.HashData(bytes));
        }
        File.Move(temp, path, overwrite: true);
        foreach (var old in Directory.EnumerateFiles(dir, PREFIX + "*" + EXTENSION))
            if (old != path) File.Delete(old);
    }
}
