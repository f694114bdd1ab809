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
}
