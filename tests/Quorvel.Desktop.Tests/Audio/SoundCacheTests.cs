/*
 * Exercises SoundCache.Load against a temporary folder, using the number of calls to Make to tell
 * a cache hit from a rebuild. Each test loads once to write the file, then changes the file, the
 * key or the folder and loads again, except the one that compares keys alone and the one that
 * blocks the folder first. The log lines confirm which path Load took.
 */
using Quorvel.Desktop;

namespace Quorvel.Desktop.Tests;

/// <summary>The effects are made once and read back at later starts; a cache that cannot be trusted is made again.</summary>
public sealed class SoundCacheTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-sound-cache-" + Guid.NewGuid().ToString("N"));
    readonly List<string> log = [];
    /// <summary>
    /// xUnit builds a new instance for each test, so this count, the log and the folder start
    /// fresh.
    /// </summary>
    int made;
    static readonly byte[] key = SoundCache.Key(["a", "b"]);

    public void Dispose()
    {
        // The key test never creates the folder, and deleting a missing one would throw.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    IReadOnlyDictionary<string, short[]> Make()
    {
        made++;
        // An empty clip, a non-ASCII name and both sample extremes have to survive the round trip
        // through the file.
        return new Dictionary<string, short[]> { ["a"] = [1, -2, 3], ["b"] = [], ["sfx_ü"] = [short.MaxValue, short.MinValue] };
    }

    IReadOnlyDictionary<string, short[]> Load(byte[]? withKey = null) => SoundCache.Load(dir, withKey ?? key, Make, log.Add);

    [Fact]
    public void The_first_start_makes_and_keeps_the_sounds_and_later_starts_read_them()
    {
        var first = Load();
        Assert.Equal(1, made);
        Assert.True(File.Exists(SoundCache.PathFor(dir, key)));
        var second = Load();
        Assert.Equal(1, made);
        // Names are sorted because a dictionary promises no order.
        Assert.Equal(first.Keys.Order(), second.Keys.Order());
        foreach (var (name, pcm) in first) Assert.Equal(pcm, second[name]);
        Assert.Single(log, l => l.Contains("made 3 sounds"));
    }

    public static TheoryData<string> Damage => new() { "flipped sample", "flipped checksum", "cut short", "empty", "grown" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_made_again_and_replaced(string damage)
    {
        Load();
        var path = SoundCache.PathFor(dir, key);
        var bytes = File.ReadAllBytes(path);
        // The last arm serves "grown": intact contents with one extra byte at the end, which must
        // also be refused.
        bytes = damage switch
        {
            "flipped sample" => Flip(bytes, bytes.Length - 40),
            "flipped checksum" => Flip(bytes, bytes.Length - 1),
            "cut short" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            _ => [.. bytes, 0],
        };
        File.WriteAllBytes(path, bytes);
        var again = Load();
        Assert.Equal(2, made);
        Assert.Equal(new short[] { 1, -2, 3 }, again["a"]);
        Assert.Contains(log, l => l.Contains("damaged or stale"));
        // and the file written in its place is whole again
        Load();
        // A count still at 2 shows that this load read the replacement file instead of calling
        // Make again.
        Assert.Equal(2, made);
    }

    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        // XOR with a non-zero value is certain to change the byte, whatever it held.
        c[at] ^= 0x5A;
        return c;
    }

    [Fact]
    public void Sounds_made_by_another_build_are_never_read_and_their_file_goes()
    {
        Load();
        var other = SoundCache.Key(["a", "b", "c"]);
        Assert.NotEqual(Convert.ToHexString(key), Convert.ToHexString(other));
        Load(other);
        Assert.Equal(2, made);
        // The old file must be gone for the File.Copy below as well, since that overload throws
        // when its target exists.
        Assert.False(File.Exists(SoundCache.PathFor(dir, key)));
        Assert.True(File.Exists(SoundCache.PathFor(dir, other)));
        // a file renamed to pass for the current build still carries the key it was made under
        File.Copy(SoundCache.PathFor(dir, other), SoundCache.PathFor(dir, key));
        Load();
        Assert.Equal(3, made);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_still_gives_the_sounds()
    {
        // a file where the cache folder should be
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, SoundCache.FOLDER), "in the way");
        // The write fails, yet Load still returns what Make produced and only logs the problem.
        var sounds = Load();
        Assert.Equal(new short[] { 1, -2, 3 }, sounds["a"]);
        Assert.Contains(log, l => l.Contains("cannot write"));
    }

    [Fact]
    public void The_key_follows_the_clip_list_and_this_build()
    {
        Assert.Equal(Convert.ToHexString(SoundCache.Key(["a", "b"])), Convert.ToHexString(key));
        // The same names in another order must give another key.
        Assert.NotEqual(Convert.ToHexString(SoundCache.Key(["b", "a"])), Convert.ToHexString(key));
    }
}
