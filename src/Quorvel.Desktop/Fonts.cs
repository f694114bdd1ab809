using System.Numerics;
using System.Text.Json;
using Quorvel.Game;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Quorvel.Desktop;

/// <summary>
/// DejaVu Sans, regular and bold, loaded at a few sizes so every text is drawn from a size at or just above its
/// own (downscaled with mipmaps, never blown up). The glyph pictures are made on worker threads, which need no
/// window: at start only the characters of the shown language, while the window opens; every language's after
/// the first frame, swapped in one size at a time as they arrive.
/// </summary>
public sealed class Fonts : ITextMeasurer, IDisposable
{
    /// <summary>Loaded sizes in pixels; a text uses the smallest one at least as large as itself.</summary>
    public static readonly int[] Sizes = [20, 32, 48, 72, 112];
    public const string REGULAR = "DejaVuSans.ttf", BOLD = "DejaVuSans-Bold.ttf";
    // pixels between glyphs in an atlas, as Raylib's own loader leaves
    const int GLYPH_PADDING = 4;

    readonly Font[] regular = new Font[Sizes.Length], bold = new Font[Sizes.Length];
    readonly string fontsDir;
    readonly TextureUpload? upload;
    Prepared? rest;
    Task<Prepared>? restTask;
    int restUploaded;
    bool complete;

    /// <summary>
    /// Basic Latin, Latin-1, Latin Extended-A (Turkish, Polish) and the Cyrillic letters of today's alphabets, and the
    /// password dot and a few signs. The rest of the Cyrillic block (historic letters, combining signs such as ҉)
    /// no language here writes, and some of its glyphs stand taller than the font's size.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x400, 0x45F);
        list.AddRange(Extras);
        return [.. list];
    }

    // the signs that tell a state without its colour, the arrows of lists and folds, and the spaces and minus of
    // numbers grouped in the player's language
    static readonly int[] Extras = [InputField.PASSWORD_DOT, 0x2026 /* ellipsis */, 0x2013 /* en dash */, 0x2014, 0x20AC /* euro sign */,
        0x26A0, 0x2139, 0x2709, 0x25B2, 0x25BC, 0x25B4, 0x25BE, 0x2009, 0x202F, 0x2212,
        0x2190, 0x2191, 0x2192, 0x2193 /* the arrow keys' names in the key list */];

    /// <summary>
    /// What the shown language needs: Basic Latin and Latin-1 (names, addresses, figures, and the signs the screens
    /// write themselves, such as the × of the game speeds), every character of its language file that the full set
    /// holds, and the extras; the whole set when the file cannot be read.
    /// </summary>
    public static int[] CodepointsOf(string languageFile)
    {
        var all = Codepoints();
        var wanted = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) wanted.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) wanted.Add(c);
        foreach (var c in Extras) wanted.Add(c);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(languageFile));
            Walk(doc.RootElement);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return all;
        }
        var known = all.ToHashSet();
        return wanted.Where(known.Contains).ToArray();

        void Walk(JsonElement e)
        {
            switch (e.ValueKind)
            {
                case JsonValueKind.Object: foreach (var p in e.EnumerateObject()) Walk(p.Value); break;
                case JsonValueKind.Array: foreach (var v in e.EnumerateArray()) Walk(v); break;
                case JsonValueKind.String:
                    foreach (var rune in e.GetString()!.EnumerateRunes()) wanted.Add(rune.Value);
                    break;
            }
        }
    }

    /// <summary>
    /// The glyphs of both faces at every size, made on worker threads: pictures, places and mipmaps ready for the
    /// window's thread to upload.
    /// </summary>
    public sealed unsafe class Prepared : IDisposable
    {
        internal readonly Font[] regular = new Font[Sizes.Length], bold = new Font[Sizes.Length];
        internal readonly Image[] regularAtlas = new Image[Sizes.Length], boldAtlas = new Image[Sizes.Length];
        public readonly int codepoints;

        Prepared(int codepoints) { this.codepoints = codepoints; }

        public static Task<Prepared> Start(string fontsDir, int[] codepoints) => Task.Run(() =>
        {
            var files = new[] { REGULAR, BOLD }.Select(f =>
            {
                var path = Path.Combine(fontsDir, f);
                if (!File.Exists(path)) throw new FileNotFoundException("font missing", path);
                return File.ReadAllBytes(path);
            }).ToArray();
            var p = new Prepared(codepoints.Length);
            // the largest sizes take longest, so they start first
            var jobs = Enumerable.Range(0, Sizes.Length).Reverse().SelectMany(s => new[] { (s, face: 0), (s, face: 1) }).ToList();
            Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, job =>
            {
                var (font, atlas) = Make(files[job.face], Sizes[job.s], codepoints);
                if (job.face == 0) { p.regular[job.s] = font; p.regularAtlas[job.s] = atlas; }
                else { p.bold[job.s] = font; p.boldAtlas[job.s] = atlas; }
            });
            return p;
        });

        /// <summary>
        /// One face at one size without a window: the glyphs rasterized, packed into an atlas by rectangle packing
        /// (rows of the font's size would let tall glyphs such as Ѯ overrun the row below, which Raylib warns
        /// about), and its mipmaps made.
        /// </summary>
        static (Font font, Image atlas) Make(byte[] file, int size, int[] codepoints)
        {
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            WidenBlankSpaces(glyphs, codepoints.Length);
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GLYPH_PADDING, 1);
            // Raylib sizes the atlas in powers of two, often twice the height its glyphs take
            float used = 0;
            for (int i = 0; i < codepoints.Length; i++) used = MathF.Max(used, recs[i].Y + recs[i].Height + GLYPH_PADDING);
            if (used < atlas.Height) Raylib.ImageCrop(ref atlas, new Rectangle(0, 0, atlas.Width, MathF.Ceiling(used)));
            // only the atlas is drawn from; the glyphs' own pictures would be a second copy of it
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            WithMipmaps(ref atlas);
            var font = new Font { BaseSize = size, GlyphCount = codepoints.Length, GlyphPadding = GLYPH_PADDING, Recs = recs, Glyphs = glyphs };
            return (font, atlas);
        }

        static void WithMipmaps(ref Image atlas)
        {
            const int pixelBytes = 2; // grey and alpha
            long bytes = MipChain.Bytes(atlas.Width, atlas.Height, pixelBytes);
            atlas.Data = Raylib.MemRealloc(atlas.Data, (uint)bytes);
            MipChain.Fill((byte*)atlas.Data, atlas.Width, atlas.Height, pixelBytes);
            atlas.Mipmaps = MipChain.Levels(atlas.Width, atlas.Height);
        }

        /// <summary>The height of the tallest glyph of a face at one of the sizes, in pixels.</summary>
        public float TallestGlyph(int size, bool isBold)
        {
            var f = isBold ? bold[size] : regular[size];
            float tallest = 0;
            for (int i = 0; i < f.GlyphCount; i++) tallest = MathF.Max(tallest, f.Recs[i].Height);
            return tallest;
        }

        /// <summary>Uploads one face at one size; the font owns its glyphs from then on.</summary>
        internal Font Upload(int size, bool isBold, TextureUpload? upload)
        {
            ref var atlas = ref (isBold ? ref boldAtlas[size] : ref regularAtlas[size]);
            ref var font = ref (isBold ? ref bold[size] : ref regular[size]);
            var f = font;
            // without a window the glyphs are only measured (the layout check with the real font): no texture
            if (Raylib.IsWindowReady())
                f.Texture = TextureUpload.Upload(upload, atlas.Data, atlas.Width, atlas.Height, atlas.Mipmaps, atlas.Format, clamp: false);
            Raylib.UnloadImage(atlas);
            atlas = default;
            font = default;
            return f;
        }

        public void Dispose()
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                foreach (var f in new[] { regular[i], bold[i] })
                    if (f.Glyphs != null)
                    {
                        Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                        Raylib.MemFree(f.Recs);
                    }
                if (regularAtlas[i].Data != null) Raylib.UnloadImage(regularAtlas[i]);
                if (boldAtlas[i].Data != null) Raylib.UnloadImage(boldAtlas[i]);
                regular[i] = bold[i] = default;
                regularAtlas[i] = boldAtlas[i] = default;
            }
        }
    }

    /// <summary>Uploads the first glyphs (the window's thread).</summary>
    public Fonts(Prepared first, string fontsDir, TextureUpload? upload = null)
    {
        this.fontsDir = fontsDir;
        this.upload = upload;
        complete = first.codepoints >= Codepoints().Length;
        for (int i = 0; i < Sizes.Length; i++)
        {
            regular[i] = first.Upload(i, false, upload);
            bold[i] = first.Upload(i, true, upload);
        }
        first.Dispose();
    }

    /// <summary>Every language's glyphs at once, on this thread (tools and tests).</summary>
    public Fonts(string fontsDir) : this(Prepared.Start(fontsDir, Codepoints()).GetAwaiter().GetResult(), fontsDir) { }

    /// <summary>True once every language's glyphs are in.</summary>
    public bool Complete => complete;

    /// <summary>Starts making every language's glyphs on worker threads, unless they are there or on the way.</summary>
    public void LoadRest()
    {
        if (complete || restTask != null || rest != null) return;
        restTask = Prepared.Start(fontsDir, Codepoints());
    }

    /// <summary>
    /// Called once a frame: swaps one size of the full glyph set in when it is ready, so no frame uploads them all.
    /// </summary>
    public void Pump()
    {
        if (rest == null)
        {
            if (restTask is not { IsCompleted: true }) return;
            rest = restTask.GetAwaiter().GetResult();
            restTask = null;
        }
        int i = restUploaded / 2;
        bool isBold = restUploaded % 2 == 1;
        var set = isBold ? bold : regular;
        var old = set[i];
        set[i] = rest.Upload(i, isBold, upload);
        Raylib.UnloadFont(old);
        if (++restUploaded == Sizes.Length * 2)
        {
            rest.Dispose();
            rest = null;
            complete = true;
        }
    }

    /// <summary>
    /// The spaces other than the plain one (the no-break space that groups digits in Russian and Polish, the narrow
    /// and thin ones) have no outline, and Raylib gives a glyph without one no advance: "1 550" drew as "1550".
    /// They get the plain space's advance, the narrow ones part of it, as the font's own metrics say.
    /// </summary>
    static unsafe void WidenBlankSpaces(GlyphInfo* glyphs, int count)
    {
        float space = 0;
        for (int g = 0; g < count; g++)
            if (glyphs[g].Value == ' ') space = glyphs[g].AdvanceX;
        if (space <= 0) return;
        for (int g = 0; g < count; g++)
        {
            ref var glyph = ref glyphs[g];
            if (glyph.AdvanceX > 0) continue;
            float share = glyph.Value switch { 0xA0 => 1f, 0x202F or 0x2009 => 0.6f, _ => 0 };
            if (share > 0) glyph.AdvanceX = (int)MathF.Round(space * share);
        }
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

    public unsafe void Dispose()
    {
        foreach (var f in regular.Concat(bold))
        {
            // fonts loaded without a window hold no texture, and unloading one would ask the absent graphics context
            if (f.Texture.Id != 0) Raylib.UnloadFont(f);
            else if (f.Glyphs != null)
            {
                Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
                Raylib.MemFree(f.Recs);
            }
        }
        if (restTask != null)
            try { restTask.GetAwaiter().GetResult().Dispose(); }
            catch (FileNotFoundException) { }
        rest?.Dispose();
    }
}
