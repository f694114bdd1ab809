/*
 * Tests ArtCache.Load, which hands back packed sprite pages from a file in a folder, or calls a
 * draw function and writes the file when none can be used. Each case has its own folder and its
 * own count of Draw calls, so the count and the "made" result show which way a load went. Flip and
 * the Damage cases spoil the file between loads, and AssertSame compares a loaded set with a
 * freshly drawn one. Packed sets are disposed by the case that loaded them.
 */
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

// The cache runs without a window: it is checked on the packed pages it hands back and on its file.
public class ArtCacheTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-art-cache-" + Guid.NewGuid().ToString("N"));
    static readonly byte[] Key = Enumerable.Range(0, 32).Select(i => (byte)i).ToArray();
    /// <summary>
    /// Raised by each Draw call, including those a case makes itself for comparison, so the count
    /// is asserted before such a call.
    /// </summary>
    int draws;

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>A few pictures, among them a ground tile, whose pages stay in the file until they are read.</summary>
    SpriteAtlas.Packed Draw()
    {
        draws++;
        // The gradient brings partly transparent pixels and the checks fully transparent ones, so
        // the round trip covers alpha as well as colour.
        var images = new Dictionary<string, Image>
        {
            ["Sprites/icon_A"] = Raylib.GenImageGradientLinear(40, 30, 45, new Color(255, 0, 0, 255), new Color(0, 0, 255, 128)),
            ["Sprites/building_B"] = Raylib.GenImageChecked(64, 80, 8, 8, new Color(0, 0, 0, 0), new Color(10, 200, 30, 255)),
            ["Sprites/map0_01"] = Raylib.GenImageColor(100, 50, new Color(120, 60, 30, 255)),
        };
        // The images are unloaded before the caller sees the result, so the packed pages must not
        // depend on their memory.
        try { return SpriteAtlas.Pack(images); }
        finally { foreach (var img in images.Values) Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// Tells Load which page groups to read at once. Pages of "ground0" are left out and read on
    /// demand.
    /// </summary>
    static bool Eager(string group) => group != "ground0";

    SpriteAtlas.Packed Load(byte[] key, out bool made) => ArtCache.Load(dir, key, Draw, Eager, _ => { }, out made);

    static void AssertSame(SpriteAtlas.Packed a, SpriteAtlas.Packed b)
    {
        Assert.Equal(a.PageCount, b.PageCount);
        // Entries are sorted by name first, because the order of the two collections may differ
        // without any difference in content.
        Assert.Equal(a.Entries.OrderBy(e => e.Key).Select(e => (e.Key, e.Value)), b.Entries.OrderBy(e => e.Key).Select(e => (e.Key, e.Value)));
        for (int p = 0; p < a.PageCount; p++)
            for (int level = 0; level < a.Page(p).levels; level++)
                Assert.True(a.PageBytes(p, level).SequenceEqual(b.PageBytes(p, level)), $"page {p} level {level} differs");
        foreach (var (name, e) in a.Entries) Assert.True(a.Bands(e).SequenceEqual(b.Bands(e)), name);
    }

    [Fact]
    public void A_start_after_the_first_reads_the_pictures_instead_of_drawing_them()
    {
        using var first = Load(Key, out bool made1);
        using var second = Load(Key, out bool made2);
        Assert.True(made1);
        Assert.False(made2);
        // One draw for two loads: the second was served from the file.
        Assert.Equal(1, draws);
        // the ground stays in the file until it is shown; the rest is read at once
        var ground = Enumerable.Range(0, second.PageCount).Single(p => second.Page(p).group == "ground0");
        Assert.False(second.Page(ground).InMemory);
        Assert.True(Enumerable.Range(0, second.PageCount).Where(p => p != ground).All(p => second.Page(p).InMemory));
        using var fresh = Draw();
        AssertSame(fresh, second);
    }

    /// <summary>
    /// The offset must lie inside the file. Reading moves the position forward, so it is set back
    /// before writing. The XOR with a nonzero value changes the byte whatever it was, so the damage
    /// cannot be void.
    /// </summary>
    static void Flip(string path, long at)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        f.Position = at;
        int b = f.ReadByte();
        f.Position = at;
        f.WriteByte((byte)(b ^ 0x5A));
    }

    /// <summary>
    /// Finds where a page that Load reads at once begins in the file. Damage there is met during
    /// Load itself, unlike damage to a ground page.
    /// </summary>
    static long EagerPageOffset(SpriteAtlas.Packed p) =>
        Enumerable.Range(0, p.PageCount).Select(p.Page).First(d => Eager(d.group)).stored!.offset;

    /// <summary>
    /// Each action gets the path of the file and the set that was just written, whose page offsets
    /// tell where to strike.
    /// </summary>
    public static IEnumerable<object[]> Damage() =>
    [
        ["a byte of the header", (Action<string, SpriteAtlas.Packed>)((path, _) => Flip(path, 50))],
        ["a pixel of a page read at start", (Action<string, SpriteAtlas.Packed>)((path, p) => Flip(path, EagerPageOffset(p) + 123))],
        ["the file cut short", (Action<string, SpriteAtlas.Packed>)((path, _) => { using var f = new FileStream(path, FileMode.Open); f.SetLength(f.Length / 2); })],
        ["another kind of file", (Action<string, SpriteAtlas.Packed>)((path, _) => File.WriteAllText(path, "not pictures"))],
        ["an empty file", (Action<string, SpriteAtlas.Packed>)((path, _) => File.WriteAllBytes(path, []))],
    ];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_drawn_again_and_written_anew(string what, Action<string, SpriteAtlas.Packed> damage)
    {
        using (var first = Load(Key, out _)) damage(ArtCache.PathFor(dir, Key), first);
        using var again = Load(Key, out bool made);
        Assert.True(made, what);
        // One draw for the first load and one for the load after the damage. The third load below
        // must then find a usable file.
        Assert.Equal(2, draws);
        using var fresh = Draw();
        AssertSame(fresh, again);
        // what it wrote is whole again
        using var third = Load(Key, out bool made3);
        Assert.False(made3, what);
    }

    [Fact]
    public void A_damaged_page_read_later_is_refused()
    {
        using (Load(Key, out _)) { }
        using var second = Load(Key, out _);
        var ground = Enumerable.Range(0, second.PageCount).Select(second.Page).Single(d => d.group == "ground0");
        // Hits the seventh byte from the end of the ground page. Load does not read that page, so
        // it succeeds, and the damage shows only when Pixels is called.
        Flip(ArtCache.PathFor(dir, Key), ground.stored!.offset + ground.bytes - 7);
        Assert.Throws<InvalidDataException>(() => ground.Pixels());
    }

    [Fact]
    public void Pictures_made_by_other_code_or_overrides_are_drawn_again_and_the_old_file_goes()
    {
        using (Load(Key, out _)) { }
        // Each byte differs from the one in Key, so the file already there cannot match. Loading
        // then leaves a file for the new key and removes the one for the old key.
        var other = Key.Select(b => (byte)(b + 1)).ToArray();
        using var again = Load(other, out bool made);
        Assert.True(made);
        Assert.True(File.Exists(ArtCache.PathFor(dir, other)));
        Assert.False(File.Exists(ArtCache.PathFor(dir, Key)));
    }

    [Fact]
    public void The_key_follows_the_override_pictures()
    {
        var assets = Path.Combine(dir, "assets");
        var sprites = Path.Combine(assets, "Sprites");
        Directory.CreateDirectory(sprites);
        var none = ArtCache.Key(assets);
        // The same folder must give the same key twice, or no later start would find its file.
        Assert.Equal(none, ArtCache.Key(assets));
        var png = Path.Combine(sprites, "icon_CREDITS.png");
        var img = Raylib.GenImageColor(4, 4, new Color(1, 2, 3, 255));
        Raylib.ExportImage(img, png);
        var one = ArtCache.Key(assets);
        // Changes one pixel and keeps name and size, so the key has to depend on the picture's
        // content.
        Raylib.ImageDrawPixel(ref img, 1, 1, new Color(9, 9, 9, 255));
        Raylib.ExportImage(img, png);
        Raylib.UnloadImage(img);
        var changed = ArtCache.Key(assets);
        // The bytes stay the same and only the name changes, which must also change the key, as
        // the name decides which sprite is replaced.
        File.Move(png, Path.Combine(sprites, "icon_TOOLS.png"));
        var renamed = ArtCache.Key(assets);
        // Arrays compare by reference in Distinct, so the keys are turned into hex text first.
        // Four different texts mean that no two states share a key.
        Assert.Equal(4, new[] { none, one, changed, renamed }.Select(Convert.ToHexString).Distinct().Count());
    }
}
