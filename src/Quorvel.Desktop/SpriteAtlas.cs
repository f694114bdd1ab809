using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Every sprite packed into a few large textures, so consecutive draws share a texture and batch. Each sprite
/// keeps a padding of its own edge pixels, so filtering and mipmaps do not bleed neighbours in.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    public const int PAGE = 4096, PAD = 4;

    public readonly record struct Entry(int page, Rectangle rect);

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    public readonly List<Texture2D> pages = [];
    /// <summary>A white square on page 0 for plain rects, so they batch with the sprites.</summary>
    public Rectangle white { get; private set; }

    public bool TryGet(string path, out Entry e) => entries.TryGetValue(path, out e);
    public int Count => entries.Count;

    /// <summary>Packs the images (keys are sprite paths) and uploads the pages.</summary>
    public static SpriteAtlas Build(IReadOnlyDictionary<string, Image> images) => Pack(images).Upload();

    /// <summary>
    /// The pages filled in memory, not yet on the graphics card. Packing needs no window, so it can run on
    /// another thread while the window loads its fonts; <see cref="Upload"/> must run on the window's thread.
    /// </summary>
    public sealed class Packed : IDisposable
    {
        internal readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
        internal readonly List<(nint data, int width, int height)> pages = [];
        internal Rectangle white;

        public int PageCount => pages.Count;
        public bool TryGet(string path, out Entry e) => entries.TryGetValue(path, out e);

        /// <summary>The RGBA bytes of one page.</summary>
        public unsafe ReadOnlySpan<byte> PageBytes(int page) =>
            new((void*)pages[page].data, pages[page].width * pages[page].height * 4);

        /// <summary>Makes the textures and frees the memory pages.</summary>
        public unsafe SpriteAtlas Upload()
        {
            var atlas = new SpriteAtlas { white = white };
            foreach (var (k, e) in entries) atlas.entries[k] = e;
            foreach (var (data, w, h) in pages)
            {
                var img = new Image { Data = (void*)data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var tex = Raylib.LoadTextureFromImage(img);
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                atlas.pages.Add(tex);
            }
            Dispose();
            return atlas;
        }

        public unsafe void Dispose()
        {
            foreach (var p in pages) NativeMemory.Free((void*)p.data);
            pages.Clear();
        }
    }

    /// <summary>Shelf packing, tallest first; the copies run in parallel (the places never overlap).</summary>
    public static unsafe Packed Pack(IReadOnlyDictionary<string, Image> images)
    {
        var packed = new Packed();
        var order = images.OrderByDescending(kv => kv.Value.Height).ThenByDescending(kv => kv.Value.Width).ThenBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        var places = new List<(Image img, int page, int x, int y)>(order.Count);
        int x = 0, y = 0, shelf = 0, pw = 0, ph = 0;

        void NewPage(int w, int h)
        {
            pw = Math.Max(PAGE, w);
            ph = Math.Max(PAGE, h);
            // zeroed memory is transparent black
            packed.pages.Add(((nint)NativeMemory.AllocZeroed((nuint)pw * (nuint)ph * 4), pw, ph));
            x = 0; y = 0; shelf = 0;
        }

        NewPage(0, 0);
        // the white square first
        var page0 = packed.pages[0];
        for (int row = 0; row < 8; row++)
            new Span<byte>((byte*)page0.data + (long)row * page0.width * 4, 8 * 4).Fill(255);
        packed.white = new Rectangle(2, 2, 4, 4);
        x = 8 + PAD;
        shelf = 8 + PAD;

        foreach (var (path, img) in order)
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new ArgumentException("atlas sprites must be RGBA8: " + path, nameof(images));
            int w = img.Width + 2 * PAD, h = img.Height + 2 * PAD;
            if (x + w > pw) { x = 0; y += shelf; shelf = 0; }
            if (y + h > ph) NewPage(w, h);
            places.Add((img, packed.pages.Count - 1, x + PAD, y + PAD));
            packed.entries[path] = new Entry(packed.pages.Count - 1, new Rectangle(x + PAD, y + PAD, img.Width, img.Height));
            x += w;
            shelf = Math.Max(shelf, h);
        }

        Parallel.ForEach(places, p =>
        {
            var (data, width, _) = packed.pages[p.page];
            Blit((byte*)data, width, p.img, p.x, p.y);
        });
        return packed;
    }

    /// <summary>
    /// Copies img to (dx, dy) and repeats its outer pixels into the padding around it. Fully transparent pixels
    /// become transparent black, so their leftover colour cannot tint an edge when the texture is filtered.
    /// </summary>
    static unsafe void Blit(byte* page, int pageWidth, Image img, int dx, int dy)
    {
        int w = img.Width, h = img.Height;
        var src = new ReadOnlySpan<uint>(img.Data, w * h);
        Span<uint> Row(int y) => new((uint*)page + (long)y * pageWidth + dx - PAD, w + 2 * PAD);
        for (int y = 0; y < h; y++)
        {
            var row = Row(dy + y);
            var line = row.Slice(PAD, w);
            Copy(src.Slice(y * w, w), line);
            // edges stretched outwards by the padding
            row[..PAD].Fill(line[0]);
            row[(PAD + w)..].Fill(line[^1]);
        }
        // the top and bottom rows repeat without the corners, as the sides do
        var top = Row(dy)[PAD..^PAD];
        var bottom = Row(dy + h - 1)[PAD..^PAD];
        for (int p = 1; p <= PAD; p++)
        {
            top.CopyTo(Row(dy - p)[PAD..]);
            bottom.CopyTo(Row(dy + h - 1 + p)[PAD..]);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Copy(ReadOnlySpan<uint> from, Span<uint> to)
    {
        // RGBA in memory: alpha is the top byte of the little-endian word
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        for (int i = 0; i < from.Length; i++)
        {
            uint v = from[i];
            to[i] = (v & alpha) == 0 ? 0 : v;
        }
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p);
        pages.Clear();
    }
}
