/*
 * Turns shapes and paints into pixels in memory, then filters, combines and exports them.
 * FillOutlined, Stroke and Line all end in Fill, which has Edge write coverage changes into
 * scratch, sums them along each row and passes covered pixels to Put for blending into px. Paint
 * colours have straight alpha while px is premultiplied, so Put multiplies on the way in, and Get
 * and WriteRgba divide on the way out. Blur, Desaturate and Draw change the canvas in place;
 * Downsample answers a new one. A canvas's fills share scratch without a lock, so they must run
 * one after another.
 */
using System.Runtime.CompilerServices;
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Over covers what lies beneath, Add brightens it up to 1, and Erase scales all four channels down
/// by coverage alone.
/// </summary>
public enum Blend { Over, Add, Erase }

/// <summary>
/// A CPU picture in premultiplied float RGBA with anti-aliased shape filling. Coverage comes from
/// exact signed-area accumulation per scanline, so edges are smooth without supersampling.
/// </summary>
public sealed class Canvas
{
    public readonly int width, height;
    /// <summary>Premultiplied r, g, b, a per pixel, row by row.</summary>
    public readonly float[] px;

    /// <summary>The coverage rows of a fill, kept for the canvas's next fill; as large as the largest fill can need.</summary>
    float[]? scratch;

    public Canvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        // New arrays are zeroed, so a canvas starts fully transparent. Pixel (x, y) begins at
        // index (y * width + x) * 4.
        px = new float[width * height * 4];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, Blend blend = Blend.Over, float opacity = 1f)
    {
        if (shape.rings.Count == 0) return;
        var (bx0, by0, bx1, by1) = shape.Bounds();
        // Bounds are rounded outwards to keep partly covered border pixels, then clipped to the
        // canvas: a shape from x = 2.3 to 5.1 gives x0 = 2 and x1 = 6.
        int x0 = Math.Max(0, (int)MathF.Floor(bx0)), y0 = Math.Max(0, (int)MathF.Floor(by0));
        int x1 = Math.Min(width, (int)MathF.Ceiling(bx1)), y1 = Math.Min(height, (int)MathF.Ceiling(by1));
        if (x1 <= x0 || y1 <= y0) return;
        // Two spare columns per row: Edge clamps x to w and also writes the cell after it, so it
        // can reach index w + 1.
        int w = x1 - x0, h = y1 - y0, stride = w + 2;
        int need = stride * h;
        var acc = scratch ??= new float[(width + 2) * height];
        // The buffer still holds the previous fill's sums; clearing just the part this fill uses
        // keeps small shapes cheap.
        Array.Clear(acc, 0, need);

        // Starting j at the last point closes the ring. Rings share one buffer, so a ring wound
        // the opposite way subtracts and cuts a hole.
        foreach (var ring in shape.rings)
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
                Edge(acc, stride, w, h, ring[j].X - x0, ring[j].Y - y0, ring[i].X - x0, ring[i].Y - y0);

        var solid = paint as SolidPaint;
        for (int y = 0; y < h; y++)
        {
            float sum = 0;
            int row = y * stride;
            int o = ((y + y0) * width + x0) * 4;
            for (int x = 0; x < w; x++, o += 4)
            {
                // The buffer holds changes, and the running sum turns them into coverage. It must
                // be updated before the skip below, or the rest of the row would be wrong.
                sum += acc[row + x];
                // Abs makes the winding direction irrelevant, and Min caps overlaps: two rings
                // wound alike sum to 2 and count as 1.
                float cov = MathF.Min(1f, MathF.Abs(sum)) * opacity;
                if (cov < 1e-4f) continue;
                // Paints are sampled at the pixel's centre; a solid colour needs no call per
                // pixel.
                var c = solid != null ? solid.color : paint.At(x + x0 + 0.5f, y + y0 + 0.5f);
                Put(o, c, cov, blend);
            }
        }
    }

    /// <summary>
    /// Blends one straight-alpha colour into the premultiplied pixel at index o; cov already
    /// includes the fill's opacity.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Put(int o, Col c, float cov, Blend blend)
    {
        float a = c.a * cov;
        switch (blend)
        {
            case Blend.Over:
                float k = 1 - a;
                px[o] = c.r * a + px[o] * k;
                px[o + 1] = c.g * a + px[o + 1] * k;
                px[o + 2] = c.b * a + px[o + 2] * k;
                px[o + 3] = a + px[o + 3] * k;
                break;
            case Blend.Add:
                px[o] = MathF.Min(1, px[o] + c.r * a);
                px[o + 1] = MathF.Min(1, px[o + 1] + c.g * a);
                px[o + 2] = MathF.Min(1, px[o + 2] + c.b * a);
                // Alpha rises by half as much as the light, so colour may end up above alpha;
                // WriteRgba clamps that on export.
                px[o + 3] = MathF.Min(1, px[o + 3] + a * 0.5f);
                break;
            case Blend.Erase:
                // Uses cov rather than a, so the paint's alpha has no effect on erasing.
                float e = 1 - cov;
                px[o] *= e; px[o + 1] *= e; px[o + 2] *= e; px[o + 3] *= e;
                break;
        }
    }

    // Signed-area accumulation of one edge into the bounding box's buffer (after font-rs).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Edge(float[] a, int stride, int w, int h, float px0, float py0, float px1, float py1)
    {
        // A level edge changes no coverage, and skipping it avoids a division by zero in the
        // slope.
        if (MathF.Abs(py0 - py1) <= 1e-6f) return;
        float dir;
        // The edge is walked from top to bottom; dir remembers its original direction as the sign
        // of its contribution.
        if (py0 < py1) dir = 1; else { dir = -1; (px0, px1) = (px1, px0); (py0, py1) = (py1, py0); }
        float dxdy = (px1 - px0) / (py1 - py0);
        float x = px0;
        int ys = Math.Max(0, (int)py0);
        // Moves x to where the edge crosses row 0. The later test misses a start at -0.5, because
        // the cast truncates it to 0.
        if (py0 < 0) x -= py0 * dxdy;
        int ye = Math.Min(h, (int)MathF.Ceiling(py1));
        if (ys > (int)py0) x = px0 + (ys - py0) * dxdy;
        for (int y = ys; y < ye; y++)
        {
            int line = y * stride;
            float dy = MathF.Min(y + 1, py1) - MathF.Max(y, py0);
            float xnext = x + dxdy * dy;
            float d = dy * dir;
            // Parts left of the box still count from column 0 on, and parts to the right land in
            // the spare columns.
            float xa = Math.Clamp(x, 0, w), xb = Math.Clamp(xnext, 0, w);
            float xl = MathF.Min(xa, xb), xr = MathF.Max(xa, xb);
            float xlf = MathF.Floor(xl);
            int xli = (int)xlf;
            float xrc = MathF.Ceiling(xr);
            int xri = (int)xrc;
            if (xri <= xli + 1)
            {
                // The edge stays within one column: the area to its right goes to this cell and
                // the rest to the next. A full-height edge at x = 3.25 adds 0.75 to cell 3 and
                // 0.25 to cell 4, so the running sum reads 0.75, then 1.
                float xmf = 0.5f * (xa + xb) - xlf;
                a[line + xli] += d - d * xmf;
                a[line + xli + 1] += d * xmf;
            }
            else
            {
                // The edge crosses several columns; s is its share of height per column, a0 and am
                // the triangles at its two ends. From x = 0 to 2 with d = 1, the cells get 0.25,
                // 0.5 and 0.25, again adding up to d.
                float s = 1f / (xr - xl);
                float x0f = xl - xlf;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = xr - xrc + 1;
                float am = 0.5f * s * x1f * x1f;
                a[line + xli] += d * a0;
                if (xri == xli + 2) a[line + xli + 1] += d * (1 - a0 - am);
                else
                {
                    // a1 is the running coverage after the second column and a2 that before column
                    // xri - 1; columns between them each grow by s.
                    float a1 = s * (1.5f - x0f);
                    a[line + xli + 1] += d * (a1 - a0);
                    for (int xi = xli + 2; xi < xri - 1; xi++) a[line + xi] += d * s;
                    float a2 = a1 + (xri - xli - 3) * s;
                    a[line + xri - 1] += d * (1 - a2 - am);
                }
                a[line + xri] += d * am;
            }
            // Carries the unclamped x on, so clamping in one row doesn't bend the edge in the
            // next.
            x = xnext;
        }
    }

    /// <summary>Fills the shape and strokes its outline: the style's dark-outlined flat shapes.</summary>
    public void FillOutlined(Shape shape, Paint paint, Col outline, float outlineWidth = 2f)
    {
        Fill(shape, paint);
        Stroke(shape, outline, outlineWidth);
    }

    public void Stroke(Shape shape, Paint paint, float width)
    {
        // All outlines go into one shape and one fill, so a translucent paint isn't blended twice
        // where they overlap.
        var s = new Shape();
        foreach (var r in shape.rings) s.Add(Shape.Polyline(r, width, closed: true));
        Fill(s, paint);
    }

    public void Line(float x0, float y0, float x1, float y1, Paint paint, float width = 1.5f, bool round = true) =>
        Fill(round ? Shape.Polyline([new(x0, y0), new(x1, y1)], width) : Shape.Line(new(x0, y0), new(x1, y1), width), paint);

    /// <summary>Draws another canvas on this one at an offset.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Canvas src, int dx, int dy, float opacity = 1f)
    {
        for (int y = 0; y < src.height; y++)
        {
            int ty = y + dy;
            if (ty < 0 || ty >= height) continue;
            for (int x = 0; x < src.width; x++)
            {
                int tx = x + dx;
                if (tx < 0 || tx >= width) continue;
                int s = (y * src.width + x) * 4, o = (ty * width + tx) * 4;
                // The source is premultiplied too, so opacity scales all four channels alike.
                float a = src.px[s + 3] * opacity;
                if (a <= 0) continue;
                float k = 1 - a;
                px[o] = src.px[s] * opacity + px[o] * k;
                px[o + 1] = src.px[s + 1] * opacity + px[o + 1] * k;
                px[o + 2] = src.px[s + 2] * opacity + px[o + 2] * k;
                px[o + 3] = a + px[o + 3] * k;
            }
        }
    }

    /// <summary>Softens the picture with three box-blur passes (close to a Gaussian).</summary>
    public void Blur(int radius)
    {
        if (radius < 1) return;
        // The rented array may be longer than px and hold old values; each horizontal pass
        // overwrites the part that the vertical pass reads.
        var tmp = System.Buffers.ArrayPool<float>.Shared.Rent(px.Length);
        for (int pass = 0; pass < 3; pass++)
        {
            BoxBlur(px, tmp, width, height, radius, 4, width * 4);
            // Swapping the counts and steps makes the same routine run down the columns, and
            // leaves the result in px.
            BoxBlur(tmp, px, height, width, radius, width * 4, 4);
        }
        System.Buffers.ArrayPool<float>.Shared.Return(tmp);
    }

    // One box pass along lines of n pixels; step is the distance between neighbours, lineStep between lines.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void BoxBlur(float[] src, float[] dst, int n, int lines, int r, int step, int lineStep)
    {
        float inv = 1f / (2 * r + 1);
        for (int l = 0; l < lines; l++)
        {
            int b = l * lineStep;
            for (int ch = 0; ch < 4; ch++)
            {
                int bc = b + ch;
                float sum = 0;
                // Positions beyond the line repeat its end pixel, so borders don't fade.
                for (int i = -r; i <= r; i++) sum += src[bc + Math.Clamp(i, 0, n - 1) * step];
                for (int i = 0; i < n; i++)
                {
                    dst[bc + i * step] = sum * inv;
                    int add = i + r + 1, sub = i - r;
                    // Slides the window instead of summing it again, so cost per pixel doesn't
                    // grow with the radius. With r = 1 at i = 0, it adds pixel 2 and drops the
                    // repeated pixel 0.
                    sum += src[bc + (add < n ? add : n - 1) * step] - src[bc + (sub > 0 ? sub : 0) * step];
                }
            }
        }
    }

    /// <summary>Halves or otherwise shrinks by an integer factor, averaging blocks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Canvas Downsample(int f)
    {
        // f must be at least 1. Leftover columns and rows at the right and bottom are dropped:
        // width 10 with f = 4 gives 2.
        var d = new Canvas(width / f, height / f);
        float inv = 1f / (f * f);
        for (int y = 0; y < d.height; y++)
            for (int x = 0; x < d.width; x++)
            {
                int o = (y * d.width + x) * 4;
                for (int yy = 0; yy < f; yy++)
                    for (int xx = 0; xx < f; xx++)
                    {
                        int s = ((y * f + yy) * width + x * f + xx) * 4;
                        // Averaging premultiplied values keeps transparent pixels from tinting the
                        // result.
                        for (int c = 0; c < 4; c++) d.px[o + c] += px[s + c];
                    }
                for (int c = 0; c < 4; c++) d.px[o + c] *= inv;
            }
        return d;
    }

    /// <summary>Moves every pixel towards its brightness (amount 1 is grey), then lifts it by lift.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Desaturate(float amount, float lift = 0)
    {
        for (int o = 0; o < px.Length; o += 4)
        {
            float a = px[o + 3];
            if (a <= 0) continue;
            float l = px[o] * 0.3f + px[o + 1] * 0.59f + px[o + 2] * 0.11f;
            // Lift is scaled by alpha because px is premultiplied, and Min keeps colour from
            // exceeding alpha.
            for (int k = 0; k < 3; k++) px[o + k] = MathF.Min(a, px[o + k] + (l - px[o + k]) * amount + lift * a);
        }
    }

    /// <summary>
    /// Answers the straight-alpha colour. The position must lie inside the canvas: x = width would
    /// reach into the next row.
    /// </summary>
    public Col Get(int x, int y)
    {
        int o = (y * width + x) * 4;
        float a = px[o + 3];
        return a <= 1e-6f ? Col.Clear : new Col(px[o] / a, px[o + 1] / a, px[o + 2] / a, a);
    }

    /// <summary>Straight-alpha RGBA bytes, the layout of an R8G8B8A8 image.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[width * height * 4];
        WriteRgba(bytes);
        return bytes;
    }

    /// <summary>A Raylib image holding a copy of the pixels; the caller unloads it.</summary>
    public unsafe Image ToImage()
    {
        var img = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        WriteRgba(new Span<byte>(img.Data, width * height * 4));
        return img;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void WriteRgba(Span<byte> bytes)
    {
        for (int i = 0; i < width * height; i++)
        {
            int o = i * 4;
            float a = Math.Clamp(px[o + 3], 0, 1);
            // Undoes the premultiplication and scales to bytes in one step: colour 0.25 at alpha
            // 0.5 gives 127.5, stored as 128. Nearly transparent pixels get black instead of a
            // division by zero.
            float inv = a > 1e-6f ? 255f / a : 0;
            bytes[o] = (byte)(Math.Clamp(px[o] * inv, 0, 255) + 0.5f);
            bytes[o + 1] = (byte)(Math.Clamp(px[o + 1] * inv, 0, 255) + 0.5f);
            bytes[o + 2] = (byte)(Math.Clamp(px[o + 2] * inv, 0, 255) + 0.5f);
            bytes[o + 3] = (byte)(a * 255 + 0.5f);
        }
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
