using System.Numerics;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// DejaVu Sans, regular and bold, with the glyphs of the ten languages, loaded at a few sizes so every text is
/// drawn from a size at or just above its own (downscaled with mipmaps, never blown up).
/// </summary>
public sealed class Fonts : ITextMeasurer, IDisposable
{
    /// <summary>Loaded sizes in pixels; a text uses the smallest one at least as large as itself.</summary>
    public static readonly int[] Sizes = [20, 32, 48, 72, 112];

    readonly Font[] regular, bold;

    /// <summary>Basic Latin, Latin-1, Latin Extended-A (Turkish, Polish) and Cyrillic, and the password dot.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x400, 0x4FF);
        list.Add(InputField.PASSWORD_DOT);
        list.Add(0x2026); // ellipsis
        list.Add(0x2013); // en dash
        list.Add(0x2014);
        list.Add(0x20AC); // euro sign
        return [.. list];
    }

    public Fonts(string fontsDir)
    {
        var cps = Codepoints();
        regular = Load(Path.Combine(fontsDir, "DejaVuSans.ttf"), cps);
        bold = Load(Path.Combine(fontsDir, "DejaVuSans-Bold.ttf"), cps);
    }

    static Font[] Load(string path, int[] cps)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("font missing", path);
        var fonts = new Font[Sizes.Length];
        for (int i = 0; i < Sizes.Length; i++)
        {
            var f = Raylib.LoadFontEx(path, Sizes[i], cps, cps.Length);
            Raylib.GenTextureMipmaps(ref f.Texture);
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            fonts[i] = f;
        }
        return fonts;
    }

    public Font For(float px, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= px * 0.95f) return set[i];
        return set[^1];
    }

    /// <summary>Widths with the font a text of this size is drawn with, so runs and wrapping match the glyphs.</summary>
    public float MeasureWidth(string text, float fontSize, bool isBold)
    {
        if (text.Length == 0) return 0;
        return Raylib.MeasureTextEx(For(fontSize, isBold), text, fontSize, 0).X;
    }

    public void Draw(string text, Vector2 at, float px, bool isBold, Color color) =>
        Raylib.DrawTextEx(For(px, isBold), text, at, px, 0, color);

    public void Dispose()
    {
        foreach (var f in regular) Raylib.UnloadFont(f);
        foreach (var f in bold) Raylib.UnloadFont(f);
    }
}
