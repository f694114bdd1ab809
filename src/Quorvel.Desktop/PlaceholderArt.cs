using System.Numerics;
using Quorvel.Core;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Plain shapes and a beep that keep the window usable before the real art is in: a diamond per cell,
/// coloured boxes for buildings, dots for icons.
/// </summary>
static class PlaceholderArt
{
    /// <summary>
    /// The position in this list sets both hue and box height, so inserting a name changes the look
    /// of those after it.
    /// </summary>
    static readonly string[] buildingKinds =
        ["SOLARARRAY", "POWERPLANT", "BATTERY", "HABITAT", "SERVER", "WATEREXTRACTOR", "GREENHOUSE", "STORAGE"];
    static readonly string[] icons = ["CREDITS", "CONCRETE", "TOOLS", "CRYSTAL", "ELECTRICITY", "CPU", "ring"];

    public static Dictionary<string, Image> DrawAll()
    {
        var d = new Dictionary<string, Image>(StringComparer.Ordinal);
        d[SpriteCatalog.PREFIX + "building_empty"] = Building(new Color(90, 120, 150, 110), 0);
        for (int i = 0; i < buildingKinds.Length; i++)
        {
            // Dividing by the count spreads the hues evenly: eight kinds lie 45 degrees apart, and
            // the last, at 315, stays clear of the first.
            var hue = Raylib.ColorFromHSV(i * 360f / buildingKinds.Length, 0.55f, 0.85f);
            d[SpriteCatalog.PREFIX + "building_" + buildingKinds[i]] = Building(hue, 60 + i * 12);
        }
        foreach (var dir in new[] { "Up", "Down", "Left", "Right" })
        {
            var img = Raylib.GenImageColor(96, 96, new Color(0, 0, 0, 0));
            Raylib.ImageDrawRectangle(ref img, 24, 36, 48, 30, new Color(240, 200, 80, 255));
            d[SpriteCatalog.PREFIX + "transporter" + dir] = img;
        }
        for (int i = 0; i < icons.Length; i++)
        {
            var img = Raylib.GenImageColor(64, 64, new Color(0, 0, 0, 0));
            Raylib.ImageDrawCircle(ref img, 32, 32, 28, Raylib.ColorFromHSV(i * 50, 0.6f, 0.95f));
            d[SpriteCatalog.PREFIX + "icon_" + icons[i]] = img;
        }
        d[SpriteCatalog.PREFIX + "map0_01"] = Ground(0);
        return d;
    }

    /// <summary>A 256-wide picture: the cell diamond at the bottom and a box of the given height on it.</summary>
    static Image Building(Color color, int height)
    {
        // The extra height goes on top, so the base diamond keeps to the lowest 128 rows. A height
        // of 60 gives 188 rows: base centred at 124, box from 64 to 124, lid centred at 64.
        int h = 128 + height;
        var img = Raylib.GenImageColor(256, h, new Color(0, 0, 0, 0));
        Diamond(ref img, new Vector2(128, h - 64), 128, 64, Darker(color, 0.55f));
        if (height > 0)
        {
            Raylib.ImageDrawRectangle(ref img, 64, h - 64 - height, 128, height, color);
            Diamond(ref img, new Vector2(128, h - 64 - height), 64, 32, Darker(color, 1.15f));
        }
        return img;
    }

    /// <summary>The ground of a colony: one diamond per cell, coloured by what the cell holds.</summary>
    static Image Ground(int colony)
    {
        const int cw = 64, ch = 32;
        var img = Raylib.GenImageColor(cw * MapDatas.width, ch * MapDatas.width, new Color(0, 0, 0, 0));
        for (int cell = 0; cell < MapDatas.size; cell++)
        {
            int r = cell / MapDatas.width, c = cell % MapDatas.width;
            // A column step moves right and down, a row step left and down, by half a cell each.
            // Cell 0 touches the top edge in the middle; the half-width offset keeps the last
            // row's first cell at x 32, just inside the left edge.
            var centre = new Vector2(cw / 2f * (c - r) + img.Width / 2f, ch / 2f * (c + r) + ch / 2f);
            var color = MapDatas.CellOf(colony, cell) switch
            {
                MapDatas.OUTSIDE => new Color(44, 36, 40, 255),
                MapDatas.WATER => new Color(40, 110, 170, 255),
                MapDatas.MINERAL => new Color(150, 140, 120, 255),
                MapDatas.IRON => new Color(150, 80, 60, 255),
                MapDatas.CRYSTALORE => new Color(120, 80, 190, 255),
                _ => new Color(150, 100, 70, 255),
            };
            // Slightly less than half a cell each way leaves a thin transparent seam between
            // neighbours.
            Diamond(ref img, centre, cw / 2f - 1, ch / 2f - 0.5f, color);
        }
        return img;
    }

    /// <summary>
    /// A factor above 1 lightens, as for the lid; the cap keeps 240 * 1.15 = 276 within a byte.
    /// Alpha is unchanged.
    /// </summary>
    static Color Darker(Color c, float k) =>
        new((byte)Math.Min(255, c.R * k), (byte)Math.Min(255, c.G * k), (byte)Math.Min(255, c.B * k), c.A);

    static void Diamond(ref Image img, Vector2 c, float hw, float hh, Color color)
    {
        Vector2 top = c with { Y = c.Y - hh }, bottom = c with { Y = c.Y + hh }, left = c with { X = c.X - hw }, right = c with { X = c.X + hw };
        // counter-clockwise as seen on the image
        Raylib.ImageDrawTriangle(ref img, top, left, bottom, color);
        Raylib.ImageDrawTriangle(ref img, top, bottom, right, color);
    }

    /// <summary>A short sine beep under every effect name, and no music.</summary>
    public static Dictionary<string, short[]> Effects()
    {
        var beep = new short[Audio.SAMPLE_RATE / 8];
        for (int i = 0; i < beep.Length; i++)
        {
            // Fades linearly to almost nothing, so the beep doesn't end in a click.
            float env = 1 - i / (float)beep.Length;
            beep[i] = (short)(MathF.Sin(i * MathF.Tau * 880 / Audio.SAMPLE_RATE) * 6000 * env);
        }
        // The names share one array, so altering the samples of one alters them all.
        return new() { ["sfx_beep"] = beep, ["sfx_achievement"] = beep, ["sfx_warning_negative"] = beep, ["sfx_industrial"] = beep, ["rocket_start"] = beep };
    }
}
