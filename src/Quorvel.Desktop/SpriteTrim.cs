namespace Quorvel.Desktop;

/// <summary>
/// The part of a picture worth drawing: the box around its visible pixels, and inside it a few trapezoids stacked
/// one on the other that hold every visible pixel. Most of a building's rectangle is empty sky and the ground
/// beside its plate; drawn as these shapes, the rasterizer never touches it.
/// </summary>
public static class SpriteTrim
{
    /// <summary>
    /// Empty pixels kept around the visible ones: filtering and the smaller mipmaps blend an edge with what lies
    /// next to it, which must stay as empty as it was in the whole picture.
    /// </summary>
    public const int MARGIN = 2;
    /// <summary>At most this many trapezoids a picture.</summary>
    public const int MAX_BANDS = 6;
    // rows of the first cut, before neighbours are merged
    const int FIRST_ROWS = 8;

    /// <summary>One trapezoid in picture pixels: its top and bottom, and its left and right edge at each.</summary>
    public readonly record struct Band(float top, float bottom, float leftTop, float rightTop, float leftBottom, float rightBottom)
    {
        public float Area => (bottom - top) * (rightTop - leftTop + rightBottom - leftBottom) / 2;
        public bool IsEmpty => bottom <= top || (rightTop <= leftTop && rightBottom <= leftBottom);
    }

    /// <summary>A box of pixels: x0, y0 inclusive, x1, y1 exclusive.</summary>
    public readonly record struct Box(int x0, int y0, int x1, int y1)
    {
        public int Width => x1 - x0;
        public int Height => y1 - y0;
        public bool IsEmpty => x1 <= x0 || y1 <= y0;
    }

    /// <summary>What to keep of a picture: the box and, inside it, the trapezoids.</summary>
    public sealed record Shape(Box box, IReadOnlyList<Band> bands);

    /// <summary>The shape of an RGBA picture; a picture without a visible pixel keeps nothing.</summary>
    public static Shape Of(ReadOnlySpan<uint> rgba, int width, int height)
    {
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        // each row's visible extent, left inclusive and right exclusive; an empty row has right <= left
        var left = new int[height];
        var right = new int[height];
        int x0 = width, y0 = height, x1 = 0, y1 = 0;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width, width);
            int l = 0;
            while (l < width && (row[l] & alpha) == 0) l++;
            int r = width;
            while (r > l && (row[r - 1] & alpha) == 0) r--;
            left[y] = l;
            right[y] = r;
            if (r <= l) continue;
            x0 = Math.Min(x0, l); x1 = Math.Max(x1, r);
            y0 = Math.Min(y0, y); y1 = y + 1;
        }
        if (x1 <= x0) return new Shape(new Box(0, 0, 0, 0), []);
        var box = new Box(Math.Max(0, x0 - MARGIN), Math.Max(0, y0 - MARGIN), Math.Min(width, x1 + MARGIN), Math.Min(height, y1 + MARGIN));
        return new Shape(box, Bands(box, left, right));
    }

    /// <summary>
    /// Trapezoids that tile the box from top to bottom without overlapping (a pixel drawn twice would blend twice)
    /// and hold every visible pixel with the margin around it; the first cut's neighbours are merged where that
    /// adds the least area, down to <see cref="MAX_BANDS"/>.
    /// </summary>
    static List<Band> Bands(Box box, int[] left, int[] right)
    {
        // the extent to cover at each whole height s of the box: every widened pixel row that reaches s
        int n = box.Height + 1;
        var need = new (float l, float r)[n];
        for (int i = 0; i < n; i++) need[i] = (float.MaxValue, float.MinValue);
        for (int y = box.y0; y < box.y1; y++)
        {
            if (right[y] <= left[y]) continue;
            for (int s = Math.Max(box.y0, y - MARGIN); s <= Math.Min(box.y1, y + 1 + MARGIN); s++)
            {
                ref var e = ref need[s - box.y0];
                e = (MathF.Min(e.l, left[y] - MARGIN), MathF.Max(e.r, right[y] + MARGIN));
            }
        }
        var cuts = new List<(int top, int bottom, Band band)>();
        for (int t = box.y0; t < box.y1; t += FIRST_ROWS)
        {
            int b = Math.Min(box.y1, t + FIRST_ROWS);
            cuts.Add((t, b, Fit(box, need, t, b)));
        }
        while (cuts.Count > 1)
        {
            int best = -1;
            float bestCost = float.MaxValue;
            Band bestBand = default;
            for (int i = 0; i + 1 < cuts.Count; i++)
            {
                var merged = Fit(box, need, cuts[i].top, cuts[i + 1].bottom);
                float cost = merged.Area - cuts[i].band.Area - cuts[i + 1].band.Area;
                if (cost < bestCost) { bestCost = cost; best = i; bestBand = merged; }
            }
            // under the limit, only merges that cost next to nothing are worth a quad less
            if (cuts.Count <= MAX_BANDS && bestCost > box.Width * box.Height * 0.01f) break;
            cuts[best] = (cuts[best].top, cuts[best + 1].bottom, bestBand);
            cuts.RemoveAt(best + 1);
        }
        return cuts.Select(c => c.band).Where(b => !b.IsEmpty).ToList();
    }

    /// <summary>
    /// The trapezoid over heights [top, bottom] with straight edges that leave every needed extent inside and stay
    /// inside the box: each edge starts through the needed points at the ends of the range and moves out until
    /// nothing lies beyond it; an edge that would leave the box turns about the box's side instead.
    /// </summary>
    static Band Fit(Box box, (float l, float r)[] need, int top, int bottom)
    {
        int first = -1, last = -1;
        for (int s = top; s <= bottom; s++)
        {
            if (need[s - box.y0].r < need[s - box.y0].l) continue;
            if (first < 0) first = s;
            last = s;
        }
        if (first < 0) return new Band(top, bottom, 0, 0, 0, 0);
        var (l0, l1) = Edge(box, need, top, bottom, first, last, +1);
        var (r0, r1) = Edge(box, need, top, bottom, first, last, -1);
        return new Band(top, bottom, l0, r0, l1, r1);
    }

    /// <summary>
    /// One edge at the top and the bottom of the band: side +1 the left edge (everything needed lies to its right),
    /// -1 the right edge. Worked as a left edge on x or on -x.
    /// </summary>
    static (float top, float bottom) Edge(Box box, (float l, float r)[] need, int top, int bottom, int first, int last, int side)
    {
        float Need(int s) => side > 0 ? Math.Max(need[s - box.y0].l, box.x0) : -Math.Min(need[s - box.y0].r, box.x1);
        bool Has(int s) => need[s - box.y0].r >= need[s - box.y0].l;
        float wall = side > 0 ? box.x0 : -box.x1;
        float span = bottom - top;
        float slope = last > first ? (Need(last) - Need(first)) / (last - first) : 0;
        float a = Need(first) - slope * (first - top), b = a + slope * span;
        float over = 0;
        for (int s = first; s <= last; s++)
            if (Has(s)) over = MathF.Max(over, a + (b - a) * (s - top) / span - Need(s));
        a -= over; b -= over;
        if (a < wall && b < wall) (a, b) = (wall, wall);
        else if (a < wall) (a, b) = (wall, wall + Turn(s => s - top));
        else if (b < wall) (a, b) = (wall + Turn(s => bottom - s), wall);
        return side > 0 ? (a, b) : (-a, -b);

        // the steepest turn about the wall at one end that keeps every needed point on the inside
        float Turn(Func<int, float> fromPivot)
        {
            float k = float.MaxValue;
            for (int s = first; s <= last; s++)
            {
                float d = fromPivot(s);
                if (Has(s) && d > 0) k = MathF.Min(k, (Need(s) - wall) / d);
            }
            return k == float.MaxValue ? 0 : k * span;
        }
    }
}
