using Raylib_cs;

namespace Quorvel.Desktop.Tests;

// Packing runs without a window (on a worker thread at start-up), so it is checked on the bytes it lays out.
public class AtlasPackTests
{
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

    static uint At(SpriteAtlas.Packed p, int page, int x, int y) =>
        BitConverter.ToUInt32(p.PageBytes(page).Slice((y * SpriteAtlas.PAGE + x) * 4, 4));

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
            Assert.Equal(Rgba(255, 255, 255, 255), At(packed, 0, 3, 3));
            Assert.True(packed.TryGet("Sprites/a", out var ea));
            var r = ea.rect;
            int ox = (int)r.X, oy = (int)r.Y;
            Assert.Equal((5f, 3f), (r.Width, r.Height));
            for (int y = 0; y < 3; y++)
                for (int x = 0; x < 5; x++)
                    Assert.Equal(x == 2 && y == 1 ? 0u : Rgba(x * 40, y * 80, 7, 100 + x * 30), At(packed, 0, ox + x, oy + y));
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
        var big = Raylib.GenImageColor(SpriteAtlas.PAGE - 2 * SpriteAtlas.PAD, 2000, new Color(9, 9, 9, 255));
        var images = new Dictionary<string, Image> { ["Sprites/x"] = big, ["Sprites/y"] = big, ["Sprites/z"] = big };
        try
        {
            using var packed = SpriteAtlas.Pack(images);
            Assert.Equal(2, packed.PageCount);
        }
        finally { Raylib.UnloadImage(big); }
    }
}
