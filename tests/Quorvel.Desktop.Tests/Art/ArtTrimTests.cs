/*
 * Tests SpriteTrim.Of, which turns a picture into a bounding box and a stack of trapezoid bands.
 * One theory feeds it each drawn sprite, the other small shapes made from a predicate. Both hand
 * the result to AssertHolds, which checks the bands against the box and each other, then visits
 * every visible pixel and looks for a band that holds it together with its margin.
 */
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The trapezoids a sprite is drawn as must hold every visible pixel, with the margin filtering reads, and never
/// cover a pixel twice; checked on every drawn sprite and on shapes at the edges of what the cut handles.
/// </summary>
[Collection("Art draws")]
public class ArtTrimTests(DrawnSprites drawn) : IClassFixture<DrawnSprites>
{
    public static IEnumerable<object[]> Names() => SpriteFactory.Names.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void The_bands_of_a_drawn_sprite_hold_its_visible_pixels(string name)
    {
        var img = drawn.sprites[Quorvel.Core.SpriteCatalog.PREFIX + name];
        // Read as little-endian numbers, the RGBA bytes put alpha in the top eight bits, which is
        // where AssertHolds looks for it.
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(SpriteFactory.Pixels(img));
        var shape = SpriteTrim.Of(pixels, img.Width, img.Height);
        AssertHolds(pixels, img.Width, img.Height, shape);
    }

    /// <summary>
    /// Each row is a label for failure messages, a width, a height and a predicate that tells
    /// whether the pixel at (x, y) is visible.
    /// </summary>
    public static IEnumerable<object[]> Shapes() =>
    [
        ["nothing visible", 20, 20, (Func<int, int, bool>)((_, _) => false)],
        ["everything visible", 20, 20, (Func<int, int, bool>)((_, _) => true)],
        ["one pixel in a corner", 20, 20, (Func<int, int, bool>)((x, y) => x == 19 && y == 0)],
        ["a diamond, as a building's plate", 64, 32, (Func<int, int, bool>)((x, y) => Math.Abs(x - 31.5f) / 32 + Math.Abs(y - 15.5f) / 16 <= 1)],
        ["two towers with a gap between", 40, 60, (Func<int, int, bool>)((x, y) => (x is >= 2 and < 8 || x is >= 30 and < 38) && y >= 5)],
        ["rows with nothing between runs", 30, 80, (Func<int, int, bool>)((x, y) => y % 20 < 3 && x >= y / 4)],
        ["a slanted strip leaving the picture", 50, 50, (Func<int, int, bool>)((x, y) => Math.Abs(x - y * 1.3f) < 3)],
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Bands_hold_shapes_at_the_edges_of_the_cut(string what, int w, int h, Func<int, int, bool> visible)
    {
        // A new array is all zero, so pixels the predicate rejects stay fully transparent; the
        // others get alpha 255.
        var pixels = new uint[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (visible(x, y)) pixels[y * w + x] = 0xFF102030;
        var shape = SpriteTrim.Of(pixels, w, h);
        // "And" binds tighter than "or": either something is visible, or the box is empty and
        // there are no bands. AssertHolds cannot tell this, since without visible pixels it has
        // nothing to look for.
        Assert.True(pixels.Any(p => p != 0) || shape.box.IsEmpty && shape.bands.Count == 0, what);
        AssertHolds(pixels, w, h, shape);
    }

    /// <summary>
    /// Box and band coordinates are edges between pixels, not pixel indices: pixel x spans x to x +
    /// 1, so x1 and bottom are exclusive ends. The small tolerances absorb float rounding on
    /// slanted sides.
    /// </summary>
    static void AssertHolds(ReadOnlySpan<uint> pixels, int w, int h, SpriteTrim.Shape shape)
    {
        var box = shape.box;
        var bands = shape.bands;
        Assert.True(bands.Count <= SpriteTrim.MAX_BANDS, $"{bands.Count} bands");
        for (int i = 0; i < bands.Count; i++)
        {
            var b = bands[i];
            Assert.True(b.top >= box.y0 && b.bottom <= box.y1 && b.bottom > b.top, $"band {i} rows {b.top}..{b.bottom} outside {box}");
            foreach (var x in new[] { b.leftTop, b.rightTop, b.leftBottom, b.rightBottom })
                Assert.True(x >= box.x0 - 1e-3f && x <= box.x1 + 1e-3f, $"band {i} edge {x} outside {box}");
            // stacked, never overlapping: a pixel under two bands would be blended twice
            if (i > 0) Assert.True(bands[i - 1].bottom <= b.top, $"bands {i - 1} and {i} overlap");
        }
        const int m = SpriteTrim.MARGIN;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (pixels[y * w + x] >> 24 == 0) continue;
                // the pixel and its margin, where they lie in the picture, within the bands at every height they span
                int x0 = Math.Max(0, x - m), x1 = Math.Min(w, x + 1 + m);
                // The upper end is included, because the lower edge of the pixel and its margin
                // must be held too. Pixel row 5 is checked at heights 5 - m to 6 + m, cut to the
                // picture.
                for (int s = Math.Max(0, y - m); s <= Math.Min(h, y + 1 + m); s++)
                {
                    Assert.True(x0 >= box.x0 && x1 <= box.x1 && s >= box.y0 && s <= box.y1, $"pixel ({x}, {y}) outside the box {box}");
                    bool held = false;
                    foreach (var b in bands)
                    {
                        // Both ends of a band count, so at a height where two bands meet either
                        // may hold the pixel.
                        if (s < b.top || s > b.bottom) continue;
                        float k = (s - b.top) / (b.bottom - b.top);
                        // The sides are straight lines between top and bottom. With rows 10..20
                        // and a left side going from 4 to 0, height 15 gives k = 0.5 and l = 2.
                        float l = b.leftTop + (b.leftBottom - b.leftTop) * k, r = b.rightTop + (b.rightBottom - b.rightTop) * k;
                        // One band has to hold the full width from x0 to x1 by itself.
                        if (l <= x0 + 1e-3f && r >= x1 - 1e-3f) { held = true; break; }
                    }
                    Assert.True(held, $"pixel ({x}, {y}) at height {s} outside every band");
                }
            }
    }
}
