/*
 * Checks that a glyph set written to the cache comes back equal, that a file which no longer
 * matches is refused, and that preparing the fonts reuses or replaces the cached file. The first
 * two checks work on a small made-up set: Set builds it in native memory, Written stores it under
 * Key, and Free releases it. The last goes through Fonts.Prepared with the real font files and
 * judges by the cache file's name and write time. The tests share no files, since xUnit makes a
 * new instance, and so a new folder, for each case.
 */
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

// The glyph cache runs without a window: it is checked on the fonts and atlases it hands back and on its file.
public unsafe class GlyphCacheTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: the folder appears once something is written, so Dispose has to
    /// check for it before deleting.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-glyph-cache-" + Guid.NewGuid().ToString("N"));
    static readonly byte[] Key = Enumerable.Range(0, 32).Select(i => (byte)(i * 7)).ToArray();

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>Two sizes of two faces, a few glyphs each, atlases of grey and alpha with their mipmaps.</summary>
    static (Font[,] fonts, Image[,] atlases) Set()
    {
        var fonts = new Font[2, 2];
        var atlases = new Image[2, 2];
        for (int s = 0; s < 2; s++)
            for (int f = 0; f < 2; f++)
            {
                // Each slot gets its own shape, so a mix-up of size and face shows in the
                // comparison: slot 0,0 has 3 glyphs and a 16 by 8 atlas, slot 1,1 has 5 glyphs and
                // a 32 by 12 one.
                int count = 3 + s + f, w = 16 << s, h = 8 + 4 * f;
                var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
                var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
                for (int i = 0; i < count; i++)
                {
                    // All values follow from s, f and i alone, so a second call to Set gives an
                    // equal set to compare with. The first glyph's OffsetX is -1, which also tests
                    // a negative number.
                    glyphs[i] = new GlyphInfo { Value = 'A' + i, OffsetX = i - 1, OffsetY = s + f, AdvanceX = 5 + i };
                    recs[i] = new Rectangle(i * 3.5f, f, 3 + s, 6 + i);
                }
                fonts[s, f] = new Font { BaseSize = 20 + s * 12, GlyphPadding = 4, GlyphCount = count, Glyphs = glyphs, Recs = recs };
                // Two bytes a pixel, grey and alpha, summed over all the mipmap levels.
                long n = MipChain.Bytes(w, h, 2);
                var data = (byte*)Raylib.MemAlloc((uint)n);
                for (long b = 0; b < n; b++) data[b] = (byte)(b * 31 + s * 5 + f);
                atlases[s, f] = new Image { Data = data, Width = w, Height = h, Mipmaps = MipChain.Levels(w, h), Format = PixelFormat.UncompressedGrayAlpha };
            }
        return (fonts, atlases);
    }

    /// <summary>
    /// The arrays come from Raylib.MemAlloc, which the garbage collector doesn't track, so each set
    /// needs this call once. It also takes the sets GlyphCache.Read returns, which the caller owns.
    /// </summary>
    static void Free((Font[,] fonts, Image[,] atlases) set)
    {
        foreach (var f in set.fonts)
        {
            Raylib.MemFree(f.Glyphs);
            Raylib.MemFree(f.Recs);
        }
        foreach (var a in set.atlases) Raylib.MemFree(a.Data);
    }

    string Written()
    {
        var set = Set();
        try { GlyphCache.Write(dir, Key, set.fonts, set.atlases); }
        finally { Free(set); }
        return GlyphCache.PathFor(dir, Key);
    }

    [Fact]
    public void A_written_set_reads_back_as_it_was()
    {
        Written();
        var expected = Set();
        var read = GlyphCache.Read(dir, Key);
        Assert.NotNull(read);
        try
        {
            for (int s = 0; s < 2; s++)
                for (int f = 0; f < 2; f++)
                {
                    Font a = expected.fonts[s, f], b = read.Value.fonts[s, f];
                    Assert.Equal((a.BaseSize, a.GlyphPadding, a.GlyphCount), (b.BaseSize, b.GlyphPadding, b.GlyphCount));
                    for (int i = 0; i < a.GlyphCount; i++)
                    {
                        Assert.Equal((a.Glyphs[i].Value, a.Glyphs[i].OffsetX, a.Glyphs[i].OffsetY, a.Glyphs[i].AdvanceX),
                            (b.Glyphs[i].Value, b.Glyphs[i].OffsetX, b.Glyphs[i].OffsetY, b.Glyphs[i].AdvanceX));
                        Assert.Equal(a.Recs[i], b.Recs[i]);
                        Assert.True(b.Glyphs[i].Image.Data == null, "a glyph keeps no picture of its own: the atlas holds it");
                    }
                    Image x = expected.atlases[s, f], y = read.Value.atlases[s, f];
                    Assert.Equal((x.Width, x.Height, x.Mipmaps, x.Format), (y.Width, y.Height, y.Mipmaps, y.Format));
                    // Covers the smaller mipmap levels too, not just the full-size picture.
                    int n = (int)MipChain.Bytes(x.Width, x.Height, 2);
                    Assert.True(new Span<byte>(x.Data, n).SequenceEqual(new Span<byte>(y.Data, n)), $"atlas {s},{f} differs");
                }
        }
        finally
        {
            Free(expected);
            Free(read.Value);
        }
    }

    /// <summary>
    /// These names are also the labels of the switch below: a name without a case there would leave
    /// the file intact, and the test would fail.
    /// </summary>
    public static TheoryData<string> Damage => ["byte flipped in an atlas", "byte flipped in a glyph", "cut short", "a byte more", "other key", "no file"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_stale_or_missing_file_is_not_read(string damage)
    {
        var path = Written();
        var bytes = File.ReadAllBytes(path);
        var key = Key;
        switch (damage)
        {
            case "byte flipped in an atlas": bytes[^5] ^= 0x10; break;
            case "byte flipped in a glyph": bytes[8 + 64 + 8 + 12 + 2] ^= 0x01; break;
            case "cut short": bytes = bytes[..^7]; break;
            case "a byte more": bytes = [.. bytes, 0]; break;
            // The good file is copied to the path the other key looks under, so finding a file by
            // name isn't enough: its content must be matched against the key.
            case "other key": key = Key.Select(b => (byte)~b).ToArray(); File.Copy(path, GlyphCache.PathFor(dir, key)); break;
            case "no file": File.Delete(path); break;
        }
        // Without the check, the "no file" case would put the deleted file back.
        if (File.Exists(path)) File.WriteAllBytes(path, bytes);
        Assert.Null(GlyphCache.Read(dir, key));
    }

    /// <summary>
    /// Every language's glyphs are cached once made and read back the next time; a language's own few are always
    /// made. Fonts other than those the cache was made from are made again.
    /// </summary>
    [Fact]
    public void Every_languages_glyphs_are_read_back_once_made()
    {
        var fontsDir = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        // The second argument is a count: 95 characters, from 0x20 to 0x7E.
        int[] latin = [.. Enumerable.Range(0x20, 0x5F)];
        int all = Fonts.Codepoints().Length;
        int Start(string fonts, int[] codepoints)
        {
            using var p = Fonts.Prepared.Start(fonts, codepoints, dir).GetAwaiter().GetResult();
            return p.codepoints;
        }
        // Fails on two files as well as on none, so it also proves that a replaced cache file is
        // gone.
        string Cached() => Assert.Single(Directory.GetFiles(dir, "glyphs-*.bin"));
        Assert.Equal(latin.Length, Start(fontsDir, latin));
        Assert.False(Directory.Exists(dir) && Directory.GetFiles(dir, "glyphs-*.bin").Length > 0, "a language's own glyphs are not kept");
        Assert.Equal(all, Start(fontsDir, Fonts.Codepoints()));
        var made = Cached();
        var written = File.GetLastWriteTimeUtc(made);
        // Set back an hour, so that a rewrite would show as a newer time however quickly it
        // followed.
        File.SetLastWriteTimeUtc(made, written.AddHours(-1));
        Assert.Equal(all, Start(fontsDir, Fonts.Codepoints()));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(Cached()));
        // other font files: the cache is not theirs, and theirs replaces it
        var other = Path.Combine(dir, "other-fonts");
        Directory.CreateDirectory(other);
        foreach (var f in new[] { Fonts.REGULAR, Fonts.BOLD }) File.Copy(Path.Combine(fontsDir, f), Path.Combine(other, f));
        // One extra byte makes this a different font file, though it still loads with all its
        // glyphs.
        File.AppendAllText(Path.Combine(other, Fonts.BOLD), "\0");
        Assert.Equal(all, Start(other, Fonts.Codepoints()));
        Assert.NotEqual(made, Cached());
    }
}
