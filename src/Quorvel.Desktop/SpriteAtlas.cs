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

    /// <summary>Packs the images (keys are sprite paths) in shelves, tallest first, and uploads the pages.</summary>
    public static SpriteAtlas Build(IReadOnlyDictionary<string, Image> images)
    {
        var atlas = new SpriteAtlas();
        var order = images.OrderByDescending(kv => kv.Value.Height).ThenByDescending(kv => kv.Value.Width).ThenBy(kv => kv.Key, StringComparer.Ordinal).ToList();
        var pageImages = new List<Image>();
        int x = 0, y = 0, shelf = 0, pw = 0, ph = 0;

        void NewPage(int w, int h)
        {
            pw = Math.Max(PAGE, w);
            ph = Math.Max(PAGE, h);
            pageImages.Add(Raylib.GenImageColor(pw, ph, new Color(0, 0, 0, 0)));
            x = 0; y = 0; shelf = 0;
        }

        NewPage(0, 0);
        // the white square first
        var page0 = pageImages[0];
        Raylib.ImageDrawRectangle(ref page0, 0, 0, 8, 8, Color.White);
        pageImages[0] = page0;
        atlas.white = new Rectangle(2, 2, 4, 4);
        x = 8 + PAD;
        shelf = 8 + PAD;

        foreach (var (path, img) in order)
        {
            int w = img.Width + 2 * PAD, h = img.Height + 2 * PAD;
            if (x + w > pw) { x = 0; y += shelf; shelf = 0; }
            if (y + h > ph) NewPage(w, h);
            var page = pageImages[^1];
            Blit(ref page, img, x + PAD, y + PAD);
            pageImages[^1] = page;
            atlas.entries[path] = new Entry(pageImages.Count - 1, new Rectangle(x + PAD, y + PAD, img.Width, img.Height));
            x += w;
            shelf = Math.Max(shelf, h);
        }

        foreach (var pi in pageImages)
        {
            var tex = Raylib.LoadTextureFromImage(pi);
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            atlas.pages.Add(tex);
            Raylib.UnloadImage(pi);
        }
        return atlas;
    }

    /// <summary>Copies img to (dx, dy) and repeats its outer pixels into the padding around it.</summary>
    static void Blit(ref Image page, Image img, int dx, int dy)
    {
        int w = img.Width, h = img.Height;
        var full = new Rectangle(0, 0, w, h);
        Raylib.ImageDraw(ref page, img, full, new Rectangle(dx, dy, w, h), Color.White);
        // edges stretched outwards by the padding
        Raylib.ImageDraw(ref page, img, new Rectangle(0, 0, w, 1), new Rectangle(dx, dy - PAD, w, PAD), Color.White);
        Raylib.ImageDraw(ref page, img, new Rectangle(0, h - 1, w, 1), new Rectangle(dx, dy + h, w, PAD), Color.White);
        Raylib.ImageDraw(ref page, img, new Rectangle(0, 0, 1, h), new Rectangle(dx - PAD, dy, PAD, h), Color.White);
        Raylib.ImageDraw(ref page, img, new Rectangle(w - 1, 0, 1, h), new Rectangle(dx + w, dy, PAD, h), Color.White);
    }

    public void Dispose()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p);
        pages.Clear();
    }
}
