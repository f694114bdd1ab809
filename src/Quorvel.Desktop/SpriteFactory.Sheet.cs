using System.Numerics;
using Quorvel.Core;
using Raylib_cs;

namespace Quorvel.Desktop;

// Pictures for looking at the art: every sprite in a labelled grid, and a piece of a built map.
public static partial class SpriteFactory
{
    /// <summary>Writes every sprite (overrides included) in a labelled grid on a dark background.</summary>
    public static void WriteContactSheet(string pngPath, string assetsDir)
    {
        var sprites = DrawAll(assetsDir);
        try
        {
            var names = sprites.Keys.OrderBy(k => SheetOrder(k)).ThenBy(k => k, StringComparer.Ordinal).ToList();
            const int cell = 160, label = 18, cols = 12;
            int rows = (names.Count + cols - 1) / cols;
            var sheet = new Canvas(cols * cell, rows * (cell + label));
            sheet.Fill(Shape.Rect(0, 0, sheet.width, sheet.height), Col.Hex("#10161c"));
            var canvases = new Canvas[names.Count];
            Parallel.For(0, names.Count, i => canvases[i] = FromImage(sprites[names[i]]));
            for (int i = 0; i < names.Count; i++)
            {
                float x = i % cols * cell, y = i / cols * (cell + label);
                sheet.Fill(Shape.RoundRect(x + 3, y + 3, cell - 6, cell - 6, 8), Col.Hex("#1b252e"));
                FitInto(sheet, canvases[i], x + 8, y + 8, cell - 16, cell - 16);
            }
            var img = sheet.ToImage();
            // Raylib's built-in font needs a window, so the labels use a TTF loaded as glyph images.
            var fontPath = LabelFont(assetsDir);
            if (fontPath != null)
            {
                var font = Raylib.LoadFontEx(fontPath, 12, null, 0);
                for (int i = 0; i < names.Count; i++)
                {
                    var text = names[i][SpriteCatalog.PREFIX.Length..];
                    if (text.Length > 27) text = text[..27];
                    Raylib.ImageDrawTextEx(ref img, font, text, new Vector2(i % cols * cell + 5, i / cols * (cell + label) + cell - 3), 12, 0, new Color(200, 220, 230, 255));
                }
                Raylib.UnloadFont(font);
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(pngPath))!);
            Raylib.ExportImage(img, pngPath);
            Raylib.UnloadImage(img);
        }
        finally
        {
            foreach (var img in sprites.Values) Raylib.UnloadImage(img);
        }
    }

    /// <summary>Writes every drawn sprite as NAME.png, a starting point for override pictures.</summary>
    public static void ExportSprites(string dir)
    {
        Directory.CreateDirectory(dir);
        var all = DrawAll(Path.Combine(dir, "no-overrides"));
        foreach (var (key, img) in all)
        {
            Raylib.ExportImage(img, Path.Combine(dir, key[SpriteCatalog.PREFIX.Length..] + ".png"));
            Raylib.UnloadImage(img);
        }
    }

    static string? LabelFont(string assetsDir)
    {
        var dir = Path.Combine(assetsDir, "fonts");
        var own = Directory.Exists(dir) ? Directory.EnumerateFiles(dir, "*.ttf").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault() : null;
        const string system = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        return own ?? (File.Exists(system) ? system : null);
    }

    static int SheetOrder(string key)
    {
        var n = key[SpriteCatalog.PREFIX.Length..];
        if (n.StartsWith("building_", StringComparison.Ordinal)) return 0;
        if (n.StartsWith("icon_", StringComparison.Ordinal)) return 1;
        if (n.StartsWith("transporter", StringComparison.Ordinal) || n.StartsWith("spaceship", StringComparison.Ordinal)) return 2;
        if (n.StartsWith("map", StringComparison.Ordinal) || n == "bg_map") return 4;
        return 3;
    }

    /// <summary>The RGBA bytes of an R8G8B8A8 image, copied out.</summary>
    public static unsafe byte[] Pixels(Image img)
    {
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        return bytes;
    }

    /// <summary>A canvas copy of an R8G8B8A8 image.</summary>
    public static unsafe Canvas FromImage(Image img)
    {
        var copy = Raylib.ImageCopy(img);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var c = new Canvas(copy.Width, copy.Height);
        var p = (byte*)copy.Data;
        for (int i = 0; i < c.width * c.height; i++)
        {
            float a = p[i * 4 + 3] / 255f;
            c.px[i * 4] = p[i * 4] / 255f * a;
            c.px[i * 4 + 1] = p[i * 4 + 1] / 255f * a;
            c.px[i * 4 + 2] = p[i * 4 + 2] / 255f * a;
            c.px[i * 4 + 3] = a;
        }
        Raylib.UnloadImage(copy);
        return c;
    }

    /// <summary>Draws src scaled to fit a box, keeping its proportions; big pictures are box-filtered first.</summary>
    static void FitInto(Canvas dst, Canvas src, float x, float y, float w, float h)
    {
        float k = MathF.Min(w / src.width, h / src.height);
        int f = (int)MathF.Floor(1 / k);
        if (f >= 2) { src = src.Downsample(f); k = MathF.Min(w / src.width, h / src.height); }
        float sw = src.width * k, sh = src.height * k;
        Decal(dst, src, new(x + (w - sw) / 2, y + (h - sh) / 2), new(sw, 0), new(0, sh));
    }

    /// <summary>
    /// A piece of colony 0 with a dozen buildings on it, at the given scale of the building
    /// pictures (1 = 256 pixels a cell), to judge how ground and buildings sit together.
    /// </summary>
    public static void WriteMockMap(string pngPath, float scale)
    {
        var all = DrawCanvases();
        // cells around the start buildings, with deposits nearby
        (int cell, BuildingId id)[] placed =
        [
            (250, BuildingId.HABITAT), (251, BuildingId.SOLARARRAY), (252, BuildingId.BATTERY),
            (184, BuildingId.MINERALEXTRACTOR), (185, BuildingId.MINERALEXTRACTOR), (229, BuildingId.SERVER), (231, BuildingId.CONCRETEFACTORY),
            (272, BuildingId.GREENHOUSE), (274, BuildingId.WATERSTORAGE), (207, BuildingId.TOOLFACTORY), (296, BuildingId.OXYGENSTORAGETANK),
            (253, BuildingId.TRANSPORTFACTORY), (208, BuildingId.STEELFACTORY), (275, BuildingId.POWERPLANT), (294, BuildingId.FUELREFINERY),
            (230, BuildingId.QUANTUMSERVER), (273, BuildingId.FOODSTORAGE), (297, BuildingId.CRYSTALSTORAGE),
        ];
        // map rows 5..15, columns 2..14 at full building resolution
        float cellPx = 256 * scale;
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var (r, c) in new[] { (5, 2), (5, 14), (15, 2), (15, 14) })
        {
            var p = CellScreen(r, c, cellPx);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        var canvas = new Canvas((int)(maxX - minX + cellPx), (int)(maxY - minY + cellPx));
        canvas.Fill(Shape.Rect(0, 0, canvas.width, canvas.height), Col.Hex("#10161c"));
        var origin = new Vector2(-minX + cellPx / 2, -minY + cellPx / 2);
        // ground: scale the tiles so a cell is cellPx wide
        float k = cellPx / GROUND_CELL_PIXELS;
        for (int t = 0; t < GROUND_TILES; t++)
        {
            var tile = all[GroundTileName(0, t)];
            var (tw, th) = GroundTileSize;
            // ground pixel (0,0) of the whole map sits at CellScreen of the map's left edge
            var mapOrigin = origin + MapOriginScreen(cellPx);
            var at = mapOrigin + new Vector2(t % GROUND_COLUMNS * tw, t / GROUND_COLUMNS * th) * k;
            Decal(canvas, k < 0.5f ? tile.Downsample((int)(1 / k)) : tile, at, new(tw * k, 0), new(0, th * k));
        }
        foreach (var (cell, id) in placed.OrderBy(p => p.cell / 22 + p.cell % 22))
        {
            var pic = all[id.SpriteName()];
            var ctr = origin + CellScreen(cell / 22, cell % 22, cellPx);
            float w = pic.width * scale, h = pic.height * scale;
            // the cell's diamond is the bottom 128 rows of the picture
            var at = new Vector2(ctr.X - w / 2, ctr.Y + 64 * scale - h);
            var src = scale < 0.5f ? pic.Downsample((int)(1 / scale)) : pic;
            Decal(canvas, src, at, new(w, 0), new(0, h));
        }
        foreach (var (name, cell) in new[] { ("transporterRight", 240), ("transporterUp", 262) })
        {
            var pic = all[name];
            var ctr = origin + CellScreen(cell / 22, cell % 22, cellPx);
            float w = pic.width * scale;
            Decal(canvas, pic, new(ctr.X - w / 2, ctr.Y - w * 0.66f), new(w, 0), new(0, w));
        }
        var img = canvas.ToImage();
        Raylib.ExportImage(img, pngPath);
        Raylib.UnloadImage(img);
    }

    static Vector2 CellScreen(int r, int c, float cellPx) => new((c - r) * cellPx / 2, (c + r) * cellPx / 4);

    // Screen offset of the ground picture's top-left corner relative to cell (0, 0)'s centre.
    static Vector2 MapOriginScreen(float cellPx) => new(-MapDatas.width * cellPx / 2, -cellPx / 4);
}
