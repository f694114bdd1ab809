using Raylib_cs;

namespace Quorvel.WindowBench;

/// <summary>
/// Two screenshots compared pixel by pixel. Antialiasing moves the colour of edge pixels only, one pixel wide; a
/// picture that moved, changed or went missing changes whole areas. So the pictures count as the same when few
/// pixels differ visibly and no small block differs in most of its pixels.
/// </summary>
static class PixelDiff
{
    /// <summary>A channel difference larger than this is visible.</summary>
    public const int VISIBLE = 24;
    /// <summary>At most this share of all pixels may differ visibly.</summary>
    public const double MAX_SHARE = 0.005;
    public const int BLOCK = 8;

    public sealed record Result(int width, int height, long differing, double meanDifference, int solidBlocks, int maxDifference)
    {
        public double share => (double)differing / ((long)width * height);
        public bool same => share <= MAX_SHARE && solidBlocks == 0;
    }

    public static unsafe Result Compare(string before, string after, string? diffPng)
    {
        var a = Load(before);
        var b = Load(after);
        try
        {
            if (a.Width != b.Width || a.Height != b.Height)
                throw new InvalidOperationException($"sizes differ: {a.Width}x{a.Height} and {b.Width}x{b.Height}");
            int w = a.Width, h = a.Height;
            var pa = (byte*)a.Data;
            var pb = (byte*)b.Data;
            var visible = new bool[w * h];
            long differing = 0, sum = 0;
            int max = 0;
            for (int i = 0; i < w * h; i++)
            {
                int d = 0;
                for (int ch = 0; ch < 3; ch++) d = Math.Max(d, Math.Abs(pa[i * 4 + ch] - pb[i * 4 + ch]));
                sum += d;
                max = Math.Max(max, d);
                if (d > VISIBLE) { visible[i] = true; differing++; }
            }
            int solid = 0;
            for (int by = 0; by + BLOCK <= h; by += BLOCK)
                for (int bx = 0; bx + BLOCK <= w; bx += BLOCK)
                {
                    int n = 0;
                    for (int y = by; y < by + BLOCK; y++)
                        for (int x = bx; x < bx + BLOCK; x++)
                            if (visible[y * w + x]) n++;
                    if (n > BLOCK * BLOCK / 2) solid++;
                }
            if (diffPng != null)
            {
                // the differing pixels in red over a dimmed copy of the first picture
                var img = Raylib.ImageCopy(a);
                var p = (byte*)img.Data;
                for (int i = 0; i < w * h; i++)
                {
                    if (visible[i]) { p[i * 4] = 255; p[i * 4 + 1] = 0; p[i * 4 + 2] = 0; }
                    else for (int ch = 0; ch < 3; ch++) p[i * 4 + ch] = (byte)(p[i * 4 + ch] / 3);
                    p[i * 4 + 3] = 255;
                }
                Raylib.ExportImage(img, diffPng);
                Raylib.UnloadImage(img);
            }
            return new Result(w, h, differing, (double)sum / ((long)w * h), solid, max);
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    static Image Load(string path)
    {
        if (!File.Exists(path)) throw new FileNotFoundException("no picture", path);
        var img = Raylib.LoadImage(path);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        return img;
    }

    public static List<string> Report(string before, string after, Result r) =>
    [
        $"## Screenshot comparison ({r.width}x{r.height})",
        "",
        $"{Path.GetFileName(before)} against {Path.GetFileName(after)}: {Stats.F(r.share * 100, "0.000")} % of the pixels differ by more than {VISIBLE}/255 " +
        $"(at most {Stats.F(MAX_SHARE * 100, "0.0")} %), mean difference {Stats.F(r.meanDifference, "0.000")}/255, largest {r.maxDifference}/255, " +
        $"{r.solidBlocks} blocks of {BLOCK}x{BLOCK} mostly changed (none allowed): **{(r.same ? "the same picture" : "the picture changed")}**",
        "",
    ];
}
