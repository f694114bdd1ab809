using System.Runtime.CompilerServices;
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Desktop;

// The ground of each colony's map: one picture of the whole diamond, cut into tiles
// "map<colony>_0<tile>". Terrain follows the layout's cell codes.
public static partial class SpriteFactory
{
    /// <summary>Tiles per colony: two columns by two rows, numbered left to right, top to bottom.</summary>
    public const int GROUND_TILES = 4, GROUND_COLUMNS = 2;
    /// <summary>Ground pixels per cell width; the ground is drawn at half the buildings' resolution.</summary>
    public const int GROUND_CELL_PIXELS = 128;

    // The whole map in marker units (a cell is 240 × 120, cell 0's centre at (0, 1320), y up).
    const float CELL_W = 240, CELL_H = 120;
    const float MAP_LEFT = -MapDatas.width * CELL_W / 2, MAP_TOP = 1320 + CELL_H / 2;
    const float MAP_W = MapDatas.width * CELL_W, MAP_H = MapDatas.width * CELL_H;
    const float PX_PER_UNIT = GROUND_CELL_PIXELS / CELL_W;

    public static string GroundTileName(int colony, int tile) => "map" + colony + "_0" + (tile + 1);

    public static (int width, int height) GroundTileSize =>
        ((int)(MAP_W * PX_PER_UNIT / GROUND_COLUMNS), (int)(MAP_H * PX_PER_UNIT / (GROUND_TILES / GROUND_COLUMNS)));

    /// <summary>
    /// Where ground tile i lies, in the building markers' units (a cell is 240 × 120, y grows
    /// upwards, cell 0 at (0, 1320)): left, top, width and height.
    /// </summary>
    public static (float left, float top, float width, float height) GroundTileBounds(int tile)
    {
        float w = MAP_W / GROUND_COLUMNS, h = MAP_H / (GROUND_TILES / GROUND_COLUMNS);
        return (MAP_LEFT + tile % GROUND_COLUMNS * w, MAP_TOP - tile / GROUND_COLUMNS * h, w, h);
    }

    /// <summary>The ground tile holding a cell's centre and the pixel of that centre in the tile.</summary>
    public static (int tile, int x, int y) GroundPixelOfCell(int row, int column)
    {
        var p = CellCentrePx(row, column);
        var (w, h) = GroundTileSize;
        int tx = Math.Min(GROUND_COLUMNS - 1, (int)(p.X / w)), ty = Math.Min(GROUND_TILES / GROUND_COLUMNS - 1, (int)(p.Y / h));
        return (ty * GROUND_COLUMNS + tx, (int)(p.X - tx * w), (int)(p.Y - ty * h));
    }

    sealed record GroundStyle(Col ground, Col ground2, Col outside, Col outside2, Col water, Col mineral, Col iron, Col crystal);

    // Colony 0 is warm rust and ochre; the two colonies on the second layout differ in light.
    static readonly GroundStyle[] groundStyles =
    [
        new(Col.Hex("#c47a3c"), Col.Hex("#dc9c58"), Col.Hex("#6e3526"), Col.Hex("#8c4a30"), Col.Hex("#2a78b8"), Col.Hex("#aaa08e"), Col.Hex("#6e2c1e"), Col.Hex("#5c3a80")),
        new(Col.Hex("#c9875a"), Col.Hex("#e0aa7a"), Col.Hex("#74402e"), Col.Hex("#925a3e"), Col.Hex("#2f86c0"), Col.Hex("#b0a694"), Col.Hex("#6e2c1e"), Col.Hex("#64408a")),
        new(Col.Hex("#b0603a"), Col.Hex("#c88050"), Col.Hex("#5a2a24"), Col.Hex("#7a3a2c"), Col.Hex("#2a6eb0"), Col.Hex("#a49886"), Col.Hex("#6e2c1e"), Col.Hex("#6a3a90")),
    ];

    static readonly Noise groundNoise = new(4242);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int CodeAt(int colony, float r, float c)
    {
        int ri = (int)MathF.Round(r), ci = (int)MathF.Round(c);
        if (ri < 0 || ci < 0 || ri >= MapDatas.width || ci >= MapDatas.width) return -1;
        return MapDatas.list[colony].data[ri, ci];
    }

    /// <summary>Fractional row and column under a point of the whole ground picture.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static (float r, float c) CellAt(float px, float py)
    {
        float x = px / PX_PER_UNIT + MAP_LEFT, y = MAP_TOP - py / PX_PER_UNIT;
        float a = x / (CELL_W / 2), b = 22 - y / (CELL_H / 2);
        return ((b - a) / 2, (a + b) / 2);
    }

    static Vector2 CellCentrePx(float r, float c)
    {
        float x = CELL_W / 2 * (c - r), y = CELL_H / 2 * (22 - c - r);
        return new((x - MAP_LEFT) * PX_PER_UNIT, (MAP_TOP - y) * PX_PER_UNIT);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Col TerrainColor(GroundStyle s, int code, float x, float y, float h, float fine)
    {
        switch (code)
        {
            case 0:
            case -1:
                return Col.Lerp(s.outside, s.outside2, Math.Clamp(h * 1.6f - 0.3f, 0, 1)).Shade(0.9f + fine * 0.2f);
            case 6:
                {
                    float ripple = groundNoise.At(x * 0.05f, y * 0.12f);
                    return Col.Lerp(s.water.Shade(0.75f), s.water.Tint(0.25f), ripple * 0.6f + h * 0.3f);
                }
            case 7: return Col.Lerp(s.mineral.Shade(0.8f), s.mineral.Tint(0.15f), fine * 0.7f + h * 0.3f);
            case 8: return Col.Lerp(s.iron.Shade(0.8f), s.iron.Tint(0.2f), fine).Shade(fine > 0.82f ? 1.5f : 1f);
            case 9: return Col.Lerp(s.crystal.Shade(0.75f), s.crystal.Tint(0.2f), fine * 0.8f + h * 0.2f);
            default: return Col.Lerp(s.ground, s.ground2, Math.Clamp(h * 1.5f - 0.25f, 0, 1)).Shade(0.94f + fine * 0.12f);
        }
    }

    static void DrawGroundTile(Canvas c, int colony, int tile)
    {
        var style = groundStyles[Math.Min(colony, groundStyles.Length - 1)];
        float ox = tile % GROUND_COLUMNS * c.width, oy = tile / GROUND_COLUMNS * c.height;
        var field = TerrainOf(colony, tile, c.width, c.height, ox, oy);
        // rows in parallel: the ground tiles are the biggest pictures by far
        Parallel.For(0, c.height, py => ColourRow(c, field, style, ox, oy, py));
        GroundDetails(c, colony, ox, oy, style);
    }

    /// <summary>
    /// What a ground tile's pixels show before they are coloured: the terrain codes blended at each pixel, the
    /// relief and the fade at the edge. It depends on the layout only, so colonies that share a layout share it.
    /// </summary>
    sealed class TerrainField(int width, int height)
    {
        public readonly sbyte[] codes = new sbyte[width * height * 5];
        // 0: nothing drawn; 1: one terrain; 5: a border blended over five samples
        public readonly byte[] samples = new byte[width * height];
        public readonly float[] alpha = new float[width * height], h = new float[width * height],
            fine = new float[width * height], shade = new float[width * height];
    }

    // The colony whose layout each colony uses (the first with the same cell codes).
    static readonly Lazy<int[]> layoutOwner = new(() =>
    {
        var owner = new int[MapDatas.list.Count];
        for (int i = 0; i < owner.Length; i++)
        {
            owner[i] = i;
            for (int j = 0; j < i; j++)
                if (SameLayout(MapDatas.list[i].data, MapDatas.list[j].data)) { owner[i] = j; break; }
        }
        return owner;
    });

    static bool SameLayout(int[,] a, int[,] b) =>
        a.GetLength(0) == b.GetLength(0) && a.GetLength(1) == b.GetLength(1) && a.Cast<int>().SequenceEqual(b.Cast<int>());

    // Held weakly: tiles drawn together share a field, and nothing stays in memory after the draw.
    static readonly Dictionary<(int layout, int tile), WeakReference<Lazy<TerrainField>>> terrainCache = [];

    static TerrainField TerrainOf(int colony, int tile, int width, int height, float ox, float oy)
    {
        int layout = layoutOwner.Value[colony];
        Lazy<TerrainField> lazy;
        lock (terrainCache)
        {
            if (!terrainCache.TryGetValue((layout, tile), out var weak) || !weak.TryGetTarget(out lazy!))
            {
                lazy = new Lazy<TerrainField>(() =>
                {
                    var f = new TerrainField(width, height);
                    Parallel.For(0, height, py => TerrainRow(f, width, layout, ox, oy, py));
                    return f;
                });
                terrainCache[(layout, tile)] = new WeakReference<Lazy<TerrainField>>(lazy);
            }
        }
        return lazy.Value;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void TerrainRow(TerrainField f, int width, int colony, float ox, float oy, int py)
    {
        var n = groundNoise;
        Span<int> codes = stackalloc int[5];
        ReadOnlySpan<float> offs = [0, 0, 0.3f, 0, -0.3f, 0, 0, 0.3f, 0, -0.3f];
        for (int px = 0; px < width; px++)
        {
            int i = py * width + px;
            float gx = px + ox + 0.5f, gy = py + oy + 0.5f;
            var (r, cc) = CellAt(gx, gy);
            // the diamond's ragged outer edge fades out inside the diamond, so no tile's edge cuts it off
            float edge = EdgeDistance(r, cc);
            if (edge <= 0) continue;
            float fray = (n.At(gx * 0.03f, gy * 0.03f) - 0.5f) * 0.6f;
            float alpha = Math.Clamp((edge - FADE_INSET + fray) / 0.6f, 0, 1);
            if (alpha <= 0) continue;
            float wr = (n.At(gx * 0.012f + 3, gy * 0.012f) - 0.5f) * 0.7f, wc = (n.At(gx * 0.012f, gy * 0.012f + 7) - 0.5f) * 0.7f;
            bool same = true;
            for (int k = 0; k < 5; k++)
            {
                codes[k] = CodeAt(colony, r + wr + offs[k * 2], cc + wc + offs[k * 2 + 1]);
                same &= codes[k] == codes[0];
                f.codes[i * 5 + k] = (sbyte)codes[k];
            }
            float h = n.Fbm(gx * 0.008f, gy * 0.016f, 3);
            float fine = n.At(gx * 0.35f, gy * 0.5f);
            // borders between terrains blend over the five samples; inside one terrain one is enough
            int samples = same ? 1 : 5;
            float relief = codes[0] <= 0 ? 1.0f : codes[0] == 6 ? 0.2f : 0.45f;
            float h2 = n.Fbm((gx + 3) * 0.008f, (gy + 3) * 0.016f, 3);
            float shade = Math.Clamp(1 + (h - h2) * 9 * relief, 0.7f, 1.25f) / samples;
            // faint cell borders on buildable land help placing buildings
            float border = MathF.Max(MathF.Abs(r - MathF.Round(r)), MathF.Abs(cc - MathF.Round(cc)));
            if (codes[0] > 0 && border > 0.485f) shade *= 0.9f;
            f.samples[i] = (byte)samples;
            f.alpha[i] = alpha;
            f.h[i] = h;
            f.fine[i] = fine;
            f.shade[i] = shade;
        }
    }

    /// <summary>How far the ragged fade reaches into the map from its outer edge, in cells, before the fray.</summary>
    const float FADE_INSET = 0.3f;

    /// <summary>Cells from a fractional row and column to the map's outer edge (negative outside it).</summary>
    static float EdgeDistance(float r, float c) => MathF.Min(MathF.Min(r + 0.5f, 21.5f - r), MathF.Min(c + 0.5f, 21.5f - c));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ColourRow(Canvas c, TerrainField f, GroundStyle style, float ox, float oy, int py)
    {
        for (int px = 0; px < c.width; px++)
        {
            int i = py * c.width + px;
            int samples = f.samples[i];
            if (samples == 0) continue;
            float gx = px + ox + 0.5f, gy = py + oy + 0.5f;
            float h = f.h[i], fine = f.fine[i], shade = f.shade[i], alpha = f.alpha[i];
            float cr = 0, cg = 0, cb = 0;
            for (int k = 0; k < samples; k++)
            {
                var col = TerrainColor(style, f.codes[i * 5 + k], gx, gy, h, fine);
                cr += col.r; cg += col.g; cb += col.b;
            }
            int o = i * 4;
            c.px[o] = Math.Clamp(cr * shade, 0, 1) * alpha;
            c.px[o + 1] = Math.Clamp(cg * shade, 0, 1) * alpha;
            c.px[o + 2] = Math.Clamp(cb * shade, 0, 1) * alpha;
            c.px[o + 3] = alpha;
        }
    }

    /// <summary>Rocks, crystals, craters and ripples, placed per cell from a fixed seed.</summary>
    static void GroundDetails(Canvas c, int colony, float ox, float oy, GroundStyle s)
    {
        float margin = GROUND_CELL_PIXELS;
        for (int r = 0; r < MapDatas.width; r++)
            for (int col = 0; col < MapDatas.width; col++)
            {
                var centre = CellCentrePx(r, col) - new Vector2(ox, oy);
                if (centre.X < -margin || centre.Y < -margin || centre.X > c.width + margin || centre.Y > c.height + margin) continue;
                int code = MapDatas.list[colony].data[r, col];
                var rnd = new Random(colony * 1000 + r * 22 + col);
                float cw = GROUND_CELL_PIXELS / 2f, ch = cw / 2;
                Vector2 Spot(float spread)
                {
                    float a = ((float)rnd.NextDouble() - 0.5f) * 2 * spread, b = ((float)rnd.NextDouble() - 0.5f) * 2 * spread;
                    return centre + new Vector2((a - b) * cw, (a + b) * ch);
                }
                // a stone in the fade at the map's edge would float on nothing
                bool Solid(Vector2 p, float size)
                {
                    var (pr, pc) = CellAt(p.X + ox, p.Y + oy);
                    return EdgeDistance(pr, pc) - size / GROUND_CELL_PIXELS > FADE_INSET + 0.6f;
                }
                switch (code)
                {
                    case 0:
                        if (rnd.NextDouble() < 0.15) { var p = Spot(0.5f); float size = 8 + (float)rnd.NextDouble() * 14; if (Solid(p, size)) Crater(c, p, size, s.outside); }
                        for (int i = rnd.Next(1, 4); i > 0; i--) { var p = Spot(0.7f); float size = 3 + (float)rnd.NextDouble() * 7; if (Solid(p, size)) Rock(c, p.X, p.Y, size, s.outside2.Tint(0.1f), rnd); }
                        break;
                    case 1:
                        if (rnd.NextDouble() < 0.3) { var p = Spot(0.8f); Rock(c, p.X, p.Y, 1.6f + (float)rnd.NextDouble() * 2.4f, s.ground.Shade(0.85f), rnd); }
                        if (rnd.NextDouble() < 0.06) Crater(c, Spot(0.4f), 6 + (float)rnd.NextDouble() * 6, s.ground);
                        break;
                    case 6:
                        for (int i = 0; i < 2; i++)
                        {
                            var p = Spot(0.6f);
                            c.Stroke(Shape.Poly(Shape.EllipsePoints(p.X, p.Y, 7 + (float)rnd.NextDouble() * 6, 2, 0.3f, 2.8f, 8)), Col.White.WithA(0.3f), 1f);
                        }
                        break;
                    case 7:
                        for (int i = rnd.Next(3, 6); i > 0; i--) { var p = Spot(0.75f); Rock(c, p.X, p.Y, 3 + (float)rnd.NextDouble() * 5, s.mineral.Tint(0.1f), rnd); }
                        break;
                    case 8:
                        for (int i = rnd.Next(3, 6); i > 0; i--) { var p = Spot(0.75f); Rock(c, p.X, p.Y, 3 + (float)rnd.NextDouble() * 5, Palette.Of(ResourceId.IRON), rnd); }
                        break;
                    case 9:
                        for (int i = rnd.Next(3, 6); i > 0; i--) { var p = Spot(0.7f); Crystal(c, p.X, p.Y, 2 + (float)rnd.NextDouble() * 2.5f, 8 + (float)rnd.NextDouble() * 10, Palette.Of(ResourceId.CRYSTALORE).Tint(0.25f), (float)rnd.NextDouble() - 0.5f); }
                        break;
                }
            }
    }

    static void Crater(Canvas c, Vector2 p, float r, Col col)
    {
        c.Fill(Shape.Ellipse(p.X, p.Y, r, r * 0.5f), Paint.Linear(p.X - r, p.Y - r * 0.5f, p.X + r, p.Y + r * 0.5f, col.Shade(0.7f).WithA(0.8f), col.Tint(0.15f).WithA(0.8f)));
        c.Stroke(Shape.Poly(Shape.EllipsePoints(p.X, p.Y, r, r * 0.5f, 0.2f, MathF.PI - 0.2f, 12)), col.Tint(0.25f).WithA(0.6f), 1.4f);
    }

    /// <summary>A patch of the wasteland around the map, drawn stretched beyond its edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void DrawMapBackground(Canvas c)
    {
        var s = groundStyles[0];
        var n = groundNoise;
        for (int y = 0; y < c.height; y++)
            for (int x = 0; x < c.width; x++)
            {
                float h = n.Fbm(x / 32f, y / 16f, 3), f = n.At(x * 0.35f, y * 0.5f);
                var col = Col.Lerp(s.outside, s.outside2, h).Shade(0.75f + f * 0.1f);
                int o = (y * c.width + x) * 4;
                c.px[o] = col.r; c.px[o + 1] = col.g; c.px[o + 2] = col.b; c.px[o + 3] = 1;
            }
    }
}
