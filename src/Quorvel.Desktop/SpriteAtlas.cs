using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Every sprite packed into a few textures, so consecutive draws share a texture and batch. Only the box around a
/// sprite's visible pixels is kept, with a padding of its own edge pixels, so filtering and mipmaps do not bleed
/// neighbours in. Sprites shown together share pages (the interface, the buildings and vehicles, each colony's
/// ground), each page is as large as what it holds, and a page reaches the graphics card the first time it is
/// drawn; a page kept in the art cache leaves it again when it has not been drawn for a while.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>The largest page side.</summary>
    public const int PAGE = 4096, PAD = 4;
    /// <summary>Frames a page stored in the art cache stays on the card undrawn (ten seconds at 30 frames a second).</summary>
    public const int IDLE_FRAMES = 300;

    /// <summary>
    /// Where a sprite lies: its page, the rect of its kept pixels there, the whole picture's size, which part of
    /// it was kept (in picture pixels), and its trapezoids.
    /// </summary>
    public readonly record struct Entry(int page, Rectangle rect, int width, int height, SpriteTrim.Box box, int firstBand, int bandCount)
    {
        public bool Trimmed => box.x0 != 0 || box.y0 != 0 || box.x1 != width || box.y1 != height;
    }

    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly List<SpriteTrim.Band> bands = [];
    readonly List<PageData> data = [];
    readonly List<Texture2D> textures = [];
    readonly List<int> lastDrawn = [];
    /// <summary>Draws every picture anew when a page read from the art cache turns out damaged.</summary>
    readonly Func<Packed>? redraw;
    readonly Action<string>? log;
    readonly TextureUpload? upload;

    /// <summary>A white square in the same corner of every page for plain rects, so they batch with the sprites of any page.</summary>
    public Rectangle white { get; private set; }

    public bool TryGet(string path, out Entry e) => entries.TryGetValue(path, out e);
    public int Count => entries.Count;
    public int PageCount => data.Count;
    public ReadOnlySpan<SpriteTrim.Band> Bands(in Entry e) => CollectionsMarshal.AsSpan(bands).Slice(e.firstBand, e.bandCount);

    /// <summary>Pages on the graphics card now.</summary>
    public int LoadedPages => textures.Count(t => t.Id != 0);

    SpriteAtlas(Packed packed, Func<Packed>? redraw, Action<string>? log, TextureUpload? upload)
    {
        this.redraw = redraw;
        this.log = log;
        this.upload = upload;
        Take(packed);
    }

    /// <summary>Counts the times the entries were replaced (the pictures drawn again), for those who keep lookups.</summary>
    public int version { get; private set; }

    void Take(Packed packed)
    {
        version++;
        entries.Clear();
        foreach (var (k, e) in packed.entries) entries[k] = e;
        bands.Clear();
        bands.AddRange(packed.bands);
        white = packed.white;
        data.Clear();
        data.AddRange(packed.pages);
        packed.pages.Clear();
        textures.Clear();
        lastDrawn.Clear();
        foreach (var _ in data) { textures.Add(default); lastDrawn.Add(0); }
    }

    /// <summary>Packs the images (keys are sprite paths) into an atlas whose pages upload when first drawn.</summary>
    public static SpriteAtlas Build(IReadOnlyDictionary<string, Image> images) => Pack(images).ToAtlas();

    /// <summary>
    /// The texture of a page, uploaded now if it is not on the card yet (from memory, or read back from the art
    /// cache); frame is the caller's frame count, which keeps the page from being put away as idle.
    /// </summary>
    public unsafe Texture2D Page(int page, int frame = 0)
    {
        lastDrawn[page] = frame;
        if (textures[page].Id != 0) return textures[page];
        var d = data[page];
        nint pixels;
        try { pixels = d.Pixels(); }
        catch (InvalidDataException e)
        {
            // a damaged cache is never drawn from: everything is drawn again and the pages start over
            log?.Invoke("Atlas: " + e.Message + "; drawing the pictures again");
            if (redraw == null) throw;
            foreach (var t in textures) if (t.Id != 0) Raylib.UnloadTexture(t);
            foreach (var p in data) p.Dispose();
            Take(redraw());
            return Page(page, frame);
        }
        var tex = TextureUpload.Upload(upload, (void*)pixels, d.width, d.height, d.levels, PixelFormat.UncompressedR8G8B8A8, clamp: true);
        textures[page] = tex;
        // the card has the pixels now; a page the cache keeps is read again should it be put away
        d.Release();
        return tex;
    }

    /// <summary>Reads the pages of a group from the art cache on another thread, so their first drawing only uploads them.</summary>
    public void Prefetch(string group)
    {
        for (int p = 0; p < data.Count; p++)
            if (data[p].group == group && textures[p].Id == 0) data[p].Prefetch();
    }

    /// <summary>Takes pages off the card that have not been drawn for a while and can be read back from the art cache.</summary>
    public void PutAwayIdle(int frame)
    {
        for (int p = 0; p < textures.Count; p++)
        {
            if (textures[p].Id == 0 || data[p].stored == null || frame - lastDrawn[p] < IDLE_FRAMES) continue;
            Raylib.UnloadTexture(textures[p]);
            textures[p] = default;
            log?.Invoke($"Atlas: page {p} ({data[p].group}) put away");
        }
    }

    /// <summary>
    /// The pages filled in memory (or left in the art cache), not yet on the graphics card. Packing needs no
    /// window, so it runs on another thread while the window opens.
    /// </summary>
    public sealed class Packed : IDisposable
    {
        internal readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
        internal readonly List<SpriteTrim.Band> bands = [];
        internal readonly List<PageData> pages = [];
        internal Rectangle white;
        /// <summary>The window's icon, when the pictures have one.</summary>
        public Image? icon;

        public int PageCount => pages.Count;
        public bool TryGet(string path, out Entry e) => entries.TryGetValue(path, out e);
        public IEnumerable<KeyValuePair<string, Entry>> Entries => entries;
        public ReadOnlySpan<SpriteTrim.Band> Bands(in Entry e) => CollectionsMarshal.AsSpan(bands).Slice(e.firstBand, e.bandCount);
        public PageData Page(int page) => pages[page];

        /// <summary>The RGBA bytes of one page at one mipmap level (0 the full size).</summary>
        public unsafe ReadOnlySpan<byte> PageBytes(int page, int level = 0)
        {
            var p = pages[page];
            int w = p.width, h = p.height;
            long offset = 0;
            for (int l = 0; l < level; l++)
            {
                offset += (long)w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            return new((byte*)p.Pixels() + offset, w * h * 4);
        }

        /// <summary>The atlas over these pages; it owns them from now on.</summary>
        public SpriteAtlas ToAtlas(Func<Packed>? redraw = null, Action<string>? log = null, TextureUpload? upload = null)
        {
            var atlas = new SpriteAtlas(this, redraw, log, upload);
            DisposeIcon();
            return atlas;
        }

        void DisposeIcon()
        {
            if (icon is { } i) Raylib.UnloadImage(i);
            icon = null;
        }

        public void Dispose()
        {
            foreach (var p in pages) p.Dispose();
            pages.Clear();
            DisposeIcon();
        }
    }

    /// <summary>
    /// One page's pixels followed by its smaller mipmaps, in native memory, or only in the art cache file until
    /// they are needed.
    /// </summary>
    public sealed class PageData : IDisposable
    {
        public readonly string group;
        public readonly int width, height, levels;
        public readonly long bytes;
        nint memory;
        /// <summary>Where the art cache keeps this page, once it is written there.</summary>
        public ArtCache.Stored? stored;

        internal PageData(string group, int width, int height, nint memory)
        {
            this.group = group;
            this.width = width;
            this.height = height;
            levels = MipChain.Levels(width, height);
            bytes = MipChain.Bytes(width, height, 4);
            this.memory = memory;
        }

        public bool InMemory => memory != 0;

        readonly object gate = new();

        /// <summary>The pixels, read back from the art cache (and checked) when they are not in memory.</summary>
        public nint Pixels()
        {
            lock (gate)
            {
                if (memory == 0) memory = ArtCache.Read(stored ?? throw new InvalidOperationException("page " + group + " has no pixels"), bytes);
                return memory;
            }
        }

        /// <summary>Reads the pixels on another thread ahead of their first drawing; a failure is left for <see cref="Pixels"/> to report.</summary>
        public void Prefetch()
        {
            if (memory != 0 || stored == null) return;
            Task.Run(() =>
            {
                try { Pixels(); }
                catch (InvalidDataException) { }
            });
        }

        /// <summary>Frees the pixels in memory.</summary>
        public unsafe void Release()
        {
            lock (gate)
            {
                if (memory != 0) NativeMemory.Free((void*)memory);
                memory = 0;
            }
        }

        public void Dispose() => Release();

        internal static unsafe nint Allocate(int w, int h) => (nint)NativeMemory.AllocZeroed((nuint)MipChain.Bytes(w, h, 4));
    }

    /// <summary>
    /// Which pages a sprite goes on: those of the interface; of the map (what stands on it, and the signs, icons,
    /// bars and marks drawn over it, so a frame of the map changes texture seldom); of the sign-in and loading
    /// screens' backgrounds (put away once the game runs); and each colony's ground.
    /// </summary>
    public static string GroupOf(string path)
    {
        var name = path.StartsWith(Quorvel.Core.SpriteCatalog.PREFIX, StringComparison.Ordinal) ? path[Quorvel.Core.SpriteCatalog.PREFIX.Length..] : path;
        if (name.StartsWith("map", StringComparison.Ordinal) && name.Length > 4 && char.IsAsciiDigit(name[3]) && name.Contains('_'))
            return "ground" + name[3..name.IndexOf('_')];
        if (name is "bg_login" or "bg_loading") return "screens";
        if (name.StartsWith("building_", StringComparison.Ordinal) || name.StartsWith("transporter", StringComparison.Ordinal) || name.StartsWith("spaceship", StringComparison.Ordinal)
            || name.StartsWith("icon_", StringComparison.Ordinal) || name.StartsWith("cell_", StringComparison.Ordinal) || name.StartsWith("bar_level", StringComparison.Ordinal)
            || name is "sign_float" or "ui_circle" or "btn_yes" or "btn_no" or "arrow_hint")
            return "world";
        return "ui";
    }

    static int GroupOrder(string group) => group switch { "ui" => 0, "screens" => 1, "world" => 2, _ => 3 };

    /// <summary>
    /// Trims and packs the pictures: shelves, tallest first, on pages of the width that wastes least; the copies
    /// run in parallel (the places never overlap), then the mipmaps. whole names pictures to keep whole (those
    /// stretched by their borders, whose borders must stay where they are).
    /// </summary>
    public static unsafe Packed Pack(IReadOnlyDictionary<string, Image> images, Func<string, bool>? whole = null)
    {
        var packed = new Packed();
        var shapes = new Dictionary<string, SpriteTrim.Shape>(StringComparer.Ordinal);
        foreach (var (path, img) in images)
            if (img.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new ArgumentException("atlas sprites must be RGBA8: " + path, nameof(images));
        var list = images.ToList();
        var measured = new SpriteTrim.Shape[list.Count];
        Parallel.For(0, list.Count, i =>
        {
            var (path, img) = list[i];
            measured[i] = whole?.Invoke(path) == true
                ? new SpriteTrim.Shape(new SpriteTrim.Box(0, 0, img.Width, img.Height), [])
                : SpriteTrim.Of(new ReadOnlySpan<uint>(img.Data, img.Width * img.Height), img.Width, img.Height);
        });
        for (int i = 0; i < list.Count; i++) shapes[list[i].Key] = measured[i];

        var places = new List<(Image img, SpriteTrim.Box box, int page, int x, int y)>();
        foreach (var group in images.Keys.GroupBy(GroupOf).OrderBy(g => GroupOrder(g.Key)).ThenBy(g => g.Key, StringComparer.Ordinal))
        {
            var order = group.Select(k => (key: k, w: shapes[k].box.Width, h: shapes[k].box.Height))
                .OrderByDescending(i => i.h).ThenByDescending(i => i.w).ThenBy(i => i.key, StringComparer.Ordinal).ToList();
            // the white square for plain rects sits in every page's corner, where even its smallest mipmaps stay white
            int width = BestWidth(order);
            foreach (var (pageW, pageH, spots) in Shelves(order, width))
            {
                int page = packed.pages.Count;
                var data = PageData.Allocate(pageW, pageH);
                packed.pages.Add(new PageData(group.Key, pageW, pageH, data));
                for (int row = 0; row < WHITE; row++)
                    new Span<byte>((byte*)data + (long)row * pageW * 4, WHITE * 4).Fill(255);
                packed.white = new Rectangle(2, 2, 4, 4);
                foreach (var (key, x, y) in spots)
                {
                    var shape = shapes[key];
                    var img = images[key];
                    int first = packed.bands.Count;
                    packed.bands.AddRange(shape.bands);
                    packed.entries[key] = new Entry(page, new Rectangle(x + PAD, y + PAD, shape.box.Width, shape.box.Height),
                        img.Width, img.Height, shape.box, first, shape.bands.Count);
                    if (!shape.box.IsEmpty) places.Add((img, shape.box, page, x + PAD, y + PAD));
                }
            }
        }

        Parallel.ForEach(places, p =>
        {
            var d = packed.pages[p.page];
            Blit((byte*)d.Pixels(), d.width, p.img, p.box, p.x, p.y);
        });
        Parallel.ForEach(packed.pages, p => MipChain.Fill((byte*)p.Pixels(), p.width, p.height, 4));
        return packed;
    }

    // the white square's side
    const int WHITE = 8;

    /// <summary>The page width, among those the widest picture allows, whose shelves waste least.</summary>
    static int BestWidth(List<(string key, int w, int h)> order)
    {
        int narrowest = (order.Max(i => i.w + 2 * PAD) + 63) / 64 * 64;
        int best = narrowest;
        long bestArea = long.MaxValue;
        for (int w = narrowest; w <= Math.Max(PAGE, narrowest); w += 64)
        {
            long area = Shelves(order, w).Sum(p => (long)p.width * p.height);
            if (area < bestArea) { bestArea = area; best = w; }
        }
        return best;
    }

    /// <summary>Shelf packing into pages at most PAGE high, each as high as its last shelf, each with its corner kept for the white square.</summary>
    static List<(int width, int height, List<(string key, int x, int y)> spots)> Shelves(List<(string key, int w, int h)> order, int width)
    {
        var pages = new List<(int, int, List<(string, int, int)>)>();
        var spots = new List<(string, int, int)>();
        int x = WHITE, y = 0, shelf = WHITE;
        foreach (var (key, iw, ih) in order)
        {
            int w = iw + 2 * PAD, h = ih + 2 * PAD;
            if (x + w > width) { x = 0; y += shelf; shelf = 0; }
            if (y + h > PAGE && spots.Count > 0)
            {
                pages.Add((width, y, spots));
                spots = [];
                x = WHITE; y = 0; shelf = WHITE;
            }
            spots.Add((key, x, y));
            x += w;
            shelf = Math.Max(shelf, h);
        }
        pages.Add((Math.Max(width, 1), Math.Max(1, y + shelf), spots));
        return pages;
    }

    /// <summary>
    /// Copies the kept box of img to (dx, dy) and repeats its outer pixels into the padding around it. Fully
    /// transparent pixels become transparent black, so their leftover colour cannot tint an edge when filtered.
    /// </summary>
    static unsafe void Blit(byte* page, int pageWidth, Image img, SpriteTrim.Box box, int dx, int dy)
    {
        int w = box.Width, h = box.Height;
        var src = new ReadOnlySpan<uint>(img.Data, img.Width * img.Height);
        Span<uint> Row(int y) => new((uint*)page + (long)y * pageWidth + dx - PAD, w + 2 * PAD);
        for (int y = 0; y < h; y++)
        {
            var row = Row(dy + y);
            var line = row.Slice(PAD, w);
            Copy(src.Slice((box.y0 + y) * img.Width + box.x0, w), line);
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
        foreach (var t in textures) if (t.Id != 0) Raylib.UnloadTexture(t);
        textures.Clear();
        foreach (var p in data) p.Dispose();
        data.Clear();
    }
}
