/*
 * Tests SpriteAtlas.Pack, which lays named pictures out on pages and returns entries telling where
 * each went. Cases build small images with Picture, pack them, find an entry with TryGet and read
 * page bytes back with At. They cover padding, trimming to visible pixels, grouping of pages and
 * the smaller mipmaps. The packed set and the source images are released separately: the first by
 * using, the others by UnloadImage.
 */
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

// Packing runs without a window (on a worker thread at start-up), so it is checked on the bytes it lays out.
public class AtlasPackTests
{
    /// <summary>
    /// Builds an image from a function that gives each pixel as one number with red in the lowest
    /// byte and alpha in the highest, as Rgba makes it. The caller unloads the image.
    /// </summary>
    static Image Picture(int w, int h, Func<int, int, uint> pixel)
    {
        var img = Raylib.GenImageColor(w, h, new Color(0, 0, 0, 0));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint v = pixel(x, y);
                Raylib.ImageDrawPixel(ref img, x, y, new Color((byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24)));
            }
        return img;
    }

    static uint Rgba(int r, int g, int b, int a) => (uint)(r | g << 8 | b << 16 | a << 24);

    /// <summary>
    /// Reads a full-size pixel as a number in the same byte order as Rgba, so the two compare
    /// directly. Rows are as long as the page is wide, not as the sprite is.
    /// </summary>
    static uint At(SpriteAtlas.Packed p, int page, int x, int y) =>
        BitConverter.ToUInt32(p.PageBytes(page).Slice((y * p.Page(page).width + x) * 4, 4));

    [Fact]
    public void Sprites_keep_their_exact_pixels_and_repeat_their_edges_into_the_padding()
    {
        // partly transparent pixels must keep their own alpha, and fully transparent ones carry no colour
        var a = Picture(5, 3, (x, y) => x == 2 && y == 1 ? Rgba(200, 10, 10, 0) : Rgba(x * 40, y * 80, 7, 100 + x * 30));
        var b = Picture(2, 7, (x, y) => Rgba(1, 2, 3, 255));
        var images = new Dictionary<string, Image> { ["Sprites/a"] = a, ["Sprites/b"] = b };
        using var packed = SpriteAtlas.Pack(images);
        try
        {
            Assert.Equal(1, packed.PageCount);
            // The first page also holds a white square near its corner, besides the sprites passed
            // in.
            Assert.Equal(Rgba(255, 255, 255, 255), At(packed, 0, 3, 3));
            Assert.True(packed.TryGet("Sprites/a", out var ea));
            var r = ea.rect;
            // Entries give the place of the sprite's own pixels; the padding lies outside this
            // rectangle, at smaller and larger coordinates.
            int ox = (int)r.X, oy = (int)r.Y;
            Assert.Equal((5f, 3f), (r.Width, r.Height));
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 5; x++)
                    Assert.Equal(x == 2 && y == 1 ? 0u : Rgba(x * 40, y * 80, 7, 100 + x * 30), At(packed, 0, ox + x, oy + y));
            // At each distance up to PAD, one pixel per side must equal the edge pixel it extends:
            // left, right, top, then bottom. The last column of the 5x3 picture is ox + 4 and the
            // last row oy + 2.
            for (int p = 1; p <= SpriteAtlas.PAD; p++)
            {
                Assert.Equal(At(packed, 0, ox, oy + 1), At(packed, 0, ox - p, oy + 1));
                Assert.Equal(At(packed, 0, ox + 4, oy + 2), At(packed, 0, ox + 4 + p, oy + 2));
                Assert.Equal(At(packed, 0, ox + 3, oy), At(packed, 0, ox + 3, oy - p));
                Assert.Equal(At(packed, 0, ox + 1, oy + 2), At(packed, 0, ox + 1, oy + 2 + p));
                // corners stay empty
                Assert.Equal(0u, At(packed, 0, ox - p, oy - p));
            }
            Assert.True(packed.TryGet("Sprites/b", out var eb));
            var rb = eb.rect;
            Assert.Equal(Rgba(1, 2, 3, 255), At(packed, 0, (int)rb.X + 1, (int)rb.Y + 6));
            // padded boxes never overlap
            Assert.True(rb.X >= r.X + r.Width + 2 * SpriteAtlas.PAD || r.X >= rb.X + rb.Width + 2 * SpriteAtlas.PAD || rb.Y != r.Y);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    [Fact]
    public void A_full_page_opens_another()
    {
        // With its padding the picture is exactly as wide as a page, so two can never lie side by
        // side and each takes a strip of 2000 rows and more. One image serves under three names
        // and is therefore unloaded once.
        var big = Raylib.GenImageColor(SpriteAtlas.PAGE - 2 * SpriteAtlas.PAD, 2000, new Color(9, 9, 9, 255));
        var images = new Dictionary<string, Image> { ["Sprites/x"] = big, ["Sprites/y"] = big, ["Sprites/z"] = big };
        try
        {
            using var packed = SpriteAtlas.Pack(images);
            Assert.Equal(2, packed.PageCount);
        }
        finally { Raylib.UnloadImage(big); }
    }

    [Fact]
    public void A_sprite_keeps_only_the_box_around_its_visible_pixels_and_knows_where_it_was()
    {
        // a 3x2 block at (10, 20) in a 40x50 picture
        var img = Picture(40, 50, (x, y) => x is >= 10 and < 13 && y is >= 20 and < 22 ? Rgba(9, 8, 7, 200) : 0);
        try
        {
            using var packed = SpriteAtlas.Pack(new Dictionary<string, Image> { ["Sprites/s"] = img });
            Assert.True(packed.TryGet("Sprites/s", out var e));
            int m = SpriteTrim.MARGIN;
            // The end coordinates are exclusive: the block covers columns 10 to 12 and rows 20 to
            // 21, so it ends at 13 and 22 before the margin is added.
            Assert.Equal(new SpriteTrim.Box(10 - m, 20 - m, 13 + m, 22 + m), e.box);
            // The entry still knows the size of the whole picture, so a drawing can put the kept
            // part back in its place.
            Assert.Equal((40, 50), (e.width, e.height));
            Assert.Equal((3f + 2 * m, 2f + 2 * m), (e.rect.Width, e.rect.Height));
            Assert.True(e.Trimmed);
            // the kept pixels are the picture's, the margin empty
            Assert.Equal(Rgba(9, 8, 7, 200), At(packed, e.page, (int)e.rect.X + m, (int)e.rect.Y + m));
            // The first kept pixel belongs to the margin, which was transparent in the picture.
            Assert.Equal(0u, At(packed, e.page, (int)e.rect.X, (int)e.rect.Y));
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void Pictures_meant_for_stretching_are_kept_whole()
    {
        // The visible block is surrounded by four empty pixels on each side. Cutting them off
        // would shift the parts of a picture that is stretched by fixed borders.
        var img = Picture(16, 16, (x, y) => x is >= 4 and < 12 && y is >= 4 and < 12 ? Rgba(1, 1, 1, 255) : 0);
        try
        {
            // The second argument is asked with the full sprite path and answers whether that
            // picture must stay whole.
            using var packed = SpriteAtlas.Pack(new Dictionary<string, Image> { ["Sprites/panel"] = img }, path => path == "Sprites/panel");
            Assert.True(packed.TryGet("Sprites/panel", out var e));
            Assert.False(e.Trimmed);
            Assert.Equal((16f, 16f), (e.rect.Width, e.rect.Height));
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void Each_colonys_ground_has_pages_of_its_own_no_larger_than_what_they_hold()
    {
        var tile = Raylib.GenImageColor(300, 150, new Color(120, 60, 30, 255));
        var icon = Raylib.GenImageColor(64, 64, new Color(255, 0, 0, 255));
        var images = new Dictionary<string, Image> { ["Sprites/map0_01"] = tile, ["Sprites/map0_02"] = tile, ["Sprites/map1_01"] = tile, ["Sprites/btn_X"] = icon };
        try
        {
            using var packed = SpriteAtlas.Pack(images);
            // The group follows from the name: map0 tiles go to "ground0", map1 tiles to "ground1"
            // and the button to "ui", whose page comes first.
            var groups = Enumerable.Range(0, packed.PageCount).Select(p => packed.Page(p).group).ToList();
            Assert.Equal(["ui", "ground0", "ground1"], groups);
            // page 0 holds the white square and the button; the ground pages two tiles and one
            Assert.True(packed.TryGet("Sprites/btn_X", out var ei) && ei.page == 0);
            Assert.True(packed.TryGet("Sprites/map0_02", out var e2) && e2.page == 1);
            long pad = 2 * SpriteAtlas.PAD;
            // A padded tile takes (300 + pad) by (150 + pad) pixels. The page may be up to 1.4
            // times the area of its two tiles, which leaves room for uneven packing but not for a
            // page of full size.
            Assert.True(packed.Page(1).width * (long)packed.Page(1).height <= 2 * (300 + pad) * (150 + pad) * 1.4);
            Assert.True(packed.Page(2).width * (long)packed.Page(2).height <= (300 + pad) * (150 + pad) * 1.4);
        }
        finally
        {
            Raylib.UnloadImage(tile);
            Raylib.UnloadImage(icon);
        }
    }

    [Fact]
    public void The_smaller_mipmaps_are_the_average_of_the_pixels_they_stand_for()
    {
        // a page's level 1 follows its level 0
        var img = Picture(2, 2, (x, y) => x == 0 && y == 0 ? Rgba(200, 100, 40, 255) : Rgba(0, 0, 0, 255));
        try
        {
            using var packed = SpriteAtlas.Pack(new Dictionary<string, Image> { ["Sprites/map0_01"] = img });
            Assert.True(packed.TryGet("Sprites/map0_01", out var e));
            var page = packed.Page(e.page);
            Assert.Equal(MipChain.Levels(page.width, page.height), page.levels);
            // The byte count covers the page with all its smaller levels, at four bytes per pixel.
            Assert.Equal(MipChain.Bytes(page.width, page.height, 4), page.bytes);
            var bytes = packed.PageBytes(e.page);
            // Each level halves the width, rounded down but at least 1. w1 is the row length
            // needed to find a pixel in level 1.
            int w0 = page.width, w1 = Math.Max(1, w0 / 2);
            // the level-1 pixel over the picture's 2x2 block when it sits on even coordinates, else over a padding mix
            int x = (int)e.rect.X, y = (int)e.rect.Y;
            // Clearing the lowest bit rounds down to an even number, so 7 becomes 6. Level-1 pixel
            // (ax / 2, ay / 2) stands for the 2x2 block that starts at (ax, ay).
            int ax = x & ~1, ay = y & ~1;
            // Copied to an array because a local function cannot capture a span.
            var level0 = bytes.ToArray();
            uint Level0(int px, int py) => BitConverter.ToUInt32(level0, (py * w0 + px) * 4);
            var expect = new byte[4];
            for (int ch = 0; ch < 4; ch++)
            {
                int sum = 0;
                foreach (var (px, py) in new[] { (ax, ay), (ax + 1, ay), (ax, ay + 1), (ax + 1, ay + 1) }) sum += (int)(Level0(px, py) >> (8 * ch) & 0xFF);
                // Adding 2 before dividing by 4 rounds to the nearest value. If the block is
                // exactly the picture, red is (200 + 2) >> 2 = 50, green 25, blue 10, and alpha
                // stays 255.
                expect[ch] = (byte)((sum + 2) >> 2);
            }
            var level1 = packed.PageBytes(e.page, 1).Slice((ay / 2 * w1 + ax / 2) * 4, 4).ToArray();
            Assert.Equal(expect, level1);
        }
        finally { Raylib.UnloadImage(img); }
    }
}
