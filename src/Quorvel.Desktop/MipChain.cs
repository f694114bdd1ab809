using System.Runtime.CompilerServices;

namespace Quorvel.Desktop;

/// <summary>
/// Mipmaps made on the CPU, laid out as Raylib uploads them (each level after the one before), so a texture can
/// be prepared on any thread and only uploaded on the window's. Each level is the 2×2 average of the one before,
/// as the graphics card's own mipmaps are.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to one pixel, each half the one before (rounded down, at least 1), as OpenGL has them.</summary>
    public static int Levels(int w, int h)
    {
        int n = 1;
        while (w > 1 || h > 1) { w = Math.Max(1, w / 2); h = Math.Max(1, h / 2); n++; }
        return n;
    }

    /// <summary>Bytes of every level of a picture with this many bytes a pixel.</summary>
    public static long Bytes(int w, int h, int pixelBytes)
    {
        long total = 0;
        for (int i = Levels(w, h); i > 0; i--)
        {
            total += (long)w * h * pixelBytes;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return total;
    }

    /// <summary>Fills the levels after the first; an odd last row or column of a level is dropped from the next.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static unsafe void Fill(byte* pixels, int w, int h, int pixelBytes)
    {
        byte* from = pixels;
        int levels = Levels(w, h);
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            byte* to = from + (long)w * h * pixelBytes;
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    byte* a = from + ((long)y0 * w + x0) * pixelBytes, b = from + ((long)y0 * w + x1) * pixelBytes;
                    byte* c = from + ((long)y1 * w + x0) * pixelBytes, d = from + ((long)y1 * w + x1) * pixelBytes;
                    byte* o = to + ((long)y * nw + x) * pixelBytes;
                    for (int ch = 0; ch < pixelBytes; ch++) o[ch] = (byte)((a[ch] + b[ch] + c[ch] + d[ch] + 2) >> 2);
                }
            }
            from = to;
            w = nw;
            h = nh;
        }
    }
}
