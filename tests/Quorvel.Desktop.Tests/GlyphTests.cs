using System.Globalization;
using System.Text.Json;

namespace Quorvel.Desktop.Tests;

public class GlyphTests
{
    public static IEnumerable<object[]> LanguageFiles() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Langs"), "Lang_*.json").Select(f => new object[] { Path.GetFileName(f) });

    /// <summary>Every character of every label must be in the loaded glyph set, or it draws as '?'.</summary>
    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void Fonts_hold_every_character_of_the_language(string file)
    {
        var glyphs = Fonts.Codepoints().ToHashSet();
        var missing = new SortedSet<string>();
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Langs", file)));
        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
                case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) Walk(v); break;
                case JsonValueKind.String:
                    foreach (var rune in e.GetString()!.EnumerateRunes())
                        if (rune.Value >= 0x20 && !glyphs.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4}");
                    break;
            }
        }
        Walk(doc.RootElement);
        Assert.True(missing.Count == 0, file + " needs " + string.Join(", ", missing));
    }

    /// <summary>
    /// A start loads the shown language's glyphs first: every character of its file that the full set holds, no
    /// character the full set lacks, and fewer than all.
    /// </summary>
    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void The_first_glyphs_are_the_languages_own(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Langs", file);
        var all = Fonts.Codepoints().ToHashSet();
        var first = Fonts.CodepointsOf(path).ToHashSet();
        Assert.Subset(all, first);
        Assert.True(first.Count < all.Count, $"{file}: {first.Count} of {all.Count}");
        var text = File.ReadAllText(path);
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value >= 0x20 && all.Contains(rune.Value)) Assert.Contains(rune.Value, first);
    }

    [Fact]
    public void A_language_file_that_cannot_be_read_loads_every_glyph_first()
    {
        Assert.Equal(Fonts.Codepoints(), Fonts.CodepointsOf(Path.Combine(Path.GetTempPath(), "quorvel-no-such-language.json")));
    }

    /// <summary>
    /// Raylib warns of a glyph taller than the size it is loaded at (and rows of that height would let it run
    /// into the next); the set holds none, and the glyphs are made without a window.
    /// </summary>
    [Fact]
    public async Task No_glyph_stands_taller_than_the_size_it_is_loaded_at()
    {
        using var prepared = await Fonts.Prepared.Start(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"), Fonts.Codepoints());
        for (int i = 0; i < Fonts.Sizes.Length; i++)
            foreach (var bold in new[] { false, true })
                Assert.True(prepared.TallestGlyph(i, bold) <= Fonts.Sizes[i], $"size {Fonts.Sizes[i]}{(bold ? " bold" : "")}: {prepared.TallestGlyph(i, bold)}");
    }

    /// <summary>The spaces that group digits in the players' languages take room, as the plain space does.</summary>
    [Theory]
    [InlineData('\u00A0', 1f)]
    [InlineData('\u202F', 0.6f)]
    [InlineData('\u2009', 0.6f)]
    public void A_grouping_space_takes_its_share_of_a_space(char separator, float share)
    {
        using var fonts = new Fonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts"));
        foreach (var bold in new[] { false, true })
        {
            float digits = fonts.MeasureWidth("1550", 30, bold), space = fonts.MeasureWidth("1 550", 30, bold) - digits;
            float grouped = fonts.MeasureWidth("1" + separator + "550", 30, bold) - digits;
            Assert.InRange(grouped, space * share * 0.8f, space * share * 1.2f);
        }
    }
}
