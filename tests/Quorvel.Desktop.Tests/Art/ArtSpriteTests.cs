/*
 * Looks at the pixels of the full drawn set: which sprites exist and at what size, whether they
 * are visible, and whether ground tiles show and cover the map. DrawnSprites draws the set once
 * per test class, and the cases only read it, so a case must not change or unload an image. The
 * name lists feed SizedNames, which supplies one theory case per name. The helpers at the end turn
 * raw RGBA bytes into colour, alpha and difference figures that the assertions compare with
 * thresholds.
 */
using Quorvel.Core;
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

/// <summary>Draws every sprite once for all the cases that look at them.</summary>
public sealed class DrawnSprites : IDisposable
{
    public readonly Dictionary<string, Image> sprites;
    /// <summary>
    /// The folder is never created, so no override file can replace a drawn picture, and there is
    /// nothing on disk to delete afterwards.
    /// </summary>
    public readonly string assetsDir = Path.Combine(Path.GetTempPath(), "quorvel-art-none-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates the fixture before the first case of a class and disposes it after the last.
    /// Each class that asks for it gets its own set.
    /// </summary>
    public DrawnSprites() => sprites = SpriteFactory.DrawAll(assetsDir);

    public void Dispose()
    {
        foreach (var img in sprites.Values) Raylib.UnloadImage(img);
    }
}

// Full draws run one at a time: they share the collector's latency mode.
[Collection("Art draws")]
public class ArtSpriteTests(DrawnSprites drawn) : IClassFixture<DrawnSprites>
{
    /// <summary>
    /// Ids up to and including SPACESHIP are left out, as the filter is strictly greater. The fixed
    /// names are pictures that no id in the enum range yields through this query.
    /// </summary>
    static IEnumerable<string> BuildingNames() =>
        Enum.GetValues<BuildingId>().Where(id => id > BuildingId.SPACESHIP).Select(id => id.SpriteName())
            .Concat(["building_empty", "building_locked", "building_reactor0", "building_reactor1", "building_reactor2", "building_reactor3", "building_reactor4"]);

    /// <summary>
    /// The "icon_" prefix is added after the lists are joined, so names in the fixed list are
    /// written without it.
    /// </summary>
    static IEnumerable<string> IconNames() =>
        Enum.GetValues<ResourceId>().Select(r => r.LabelId())
            .Concat(["None", "Happiness", "Happiness1", "Happiness2", "ArrowUp", "ArrowDown", "ArrowSide", "Arrow", "Ok", "Locked",
                     "Production", "Objective0", "Objective1", "Stopped", "Level", "SPACESHIP", "alert_Maintenance", "alert_Need_Drop", "alert_Need_Pickup",
                     "alert_Warning", "alert_Info", "alert_Stopped"])
            .Select(n => "icon_" + n);

    // Buttons and backgrounds the screens set by name.
    public static readonly string[] ScreenSprites =
    [
        "btn_hud_construction", "btn_hud_cancel",
        "btn_nav_build_general0", "btn_nav_build_general1", "btn_nav_build_production0", "btn_nav_build_production1",
        "btn_nav_build_storageA0", "btn_nav_build_storageA1", "btn_nav_build_storageB0", "btn_nav_build_storageB1",
        "btn_item_full", "btn_item_empty", "btn_item_locked", "btn_detail_menu_locked", "btn_detail_menu_launch",
        "bg_upgrade_item0", "bg_upgrade_item1", "bg_upgrade_item2", "bg_reactor_item0", "bg_reactor_item1",
        "btn_map0", "btn_map1", "btn_nav_sound0", "btn_nav_sound1", "btn_nav_music0", "btn_nav_music1", "btn_nav_pause0", "btn_nav_pause1",
        "btn_hud_pause", "btn_hud_play",
        "btn_action", "btn_action_dark", "spaceship", "sign_float",
        // the screens' own plates, bars and action buttons
        "panel_message", "panel_alert", "panel_hud", "bg_panel", "bg_alert", "bg_hud_top", "bg_reveal", "bg_login", "bg_loading",
        "btn_wide", "btn_dark", "btn_blue", "btn_orange", "bar_level_bg", "bar_level_fill", "icon_ring", "arrow_hint",
        "btn_hud_profile", "btn_hud_resources", "btn_hud_upgrade", "btn_hud_map", "btn_hud_reactor", "btn_hud_help", "btn_hud_ad",
        "btn_detail_menu_power", "btn_detail_menu_move", "btn_detail_menu_produce", "btn_detail_menu_transport", "btn_detail_menu_demolish",
        "btn_close", "btn_yes", "btn_no",
    ];

    /// <summary>
    /// Each row is a name without the "Sprites/" prefix, then width and height, in the order of the
    /// theory's parameters. Ground names come from three colonies times GROUND_TILES tiles, and
    /// their size is read from SpriteFactory, so a change of the tile layout carries through to
    /// here.
    /// </summary>
    public static IEnumerable<object[]> SizedNames() =>
        BuildingNames().Select(n => new object[] { n, 256, 320 })
            .Concat(IconNames().Select(n => new object[] { n, 64, 64 }))
            .Concat(new[] { "Up", "Down", "Left", "Right" }.Select(d => new object[] { "transporter" + d, 96, 96 }))
            .Concat(Enumerable.Range(0, 3).SelectMany(c => Enumerable.Range(0, SpriteFactory.GROUND_TILES)
                .Select(t => new object[] { SpriteFactory.GroundTileName(c, t), SpriteFactory.GroundTileSize.width, SpriteFactory.GroundTileSize.height })));

    [Theory]
    [MemberData(nameof(SizedNames))]
    public void Every_named_sprite_exists_at_its_agreed_size(string name, int width, int height)
    {
        Assert.True(drawn.sprites.TryGetValue("Sprites/" + name, out var img), name + " is missing");
        Assert.Equal((width, height), (img.Width, img.Height));
        // The helpers below step through pixels four bytes at a time, which holds only for this
        // format.
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, img.Format);
    }

    [Fact]
    public void Screen_sprites_exist_and_the_ground_file_names_follow_the_colony_and_tile()
    {
        foreach (var n in ScreenSprites) Assert.True(drawn.sprites.ContainsKey("Sprites/" + n), n + " is missing");
        // The colony number is used as it is, while the tile index is written from one with two
        // digits: tile 3 of colony 2 gives "map2_04".
        Assert.Equal("map0_01", SpriteFactory.GroundTileName(0, 0));
        Assert.Equal("map2_04", SpriteFactory.GroundTileName(2, 3));
    }

    [Fact]
    public void Pictures_have_visible_pixels_except_the_deliberately_empty_ones()
    {
        string[] empty = ["Sprites/building_empty", "Sprites/icon_None"];
        // The exclusive or demands exactly one of the two: the name is on the empty list, or more
        // than 1% of its pixels are visible. For a 64x64 icon that means at least 41 of 4096
        // pixels.
        foreach (var (key, img) in drawn.sprites)
            Assert.True(empty.Contains(key) ^ (OpaqueShare(img) > 0.01), key);
        // The check above would still pass an empty picture with a few stray pixels, so these must
        // have a share of exactly zero.
        foreach (var key in empty) Assert.Equal(0, OpaqueShare(drawn.sprites[key]));
    }

    [Fact]
    public void Building_pictures_stay_on_their_cell_and_leave_the_corners_above_it_clear()
    {
        foreach (var name in Enum.GetValues<BuildingId>().Where(id => id > BuildingId.SPACESHIP).Select(id => id.SpriteName()))
        {
            // The picture is 256x320. Columns 4 and 251 are equally far from its sides, and row
            // 316 is close to the bottom. Faint alpha below 40 is allowed there, for soft edges.
            var img = drawn.sprites["Sprites/" + name];
            // the bottom corners of the picture lie outside the cell's diamond
            Assert.True(Alpha(img, 4, 316) < 40 && Alpha(img, 251, 316) < 40, name);
            // the middle of the diamond is covered
            Assert.True(Alpha(img, 128, 256) > 200, name);
        }
    }

    [Fact]
    public void Resource_icons_differ_from_each_other()
    {
        var icons = Enum.GetValues<ResourceId>().Select(r => (r, img: drawn.sprites["Sprites/icon_" + r.LabelId()])).ToList();
        // The inner loop starts after i, so each pair is compared once and no icon is compared
        // with itself.
        for (int i = 0; i < icons.Count; i++)
            for (int j = i + 1; j < icons.Count; j++)
                Assert.True(MeanDifference(icons[i].img, icons[j].img) > 0.02, $"{icons[i].r} looks like {icons[j].r}");
    }

    [Theory]
    [InlineData(0, 3, 15, 'b')] // water in the first layout
    [InlineData(0, 7, 3, 'n')]  // mineral
    [InlineData(0, 11, 10, 'r')] // open ground near the start buildings
    [InlineData(1, 3, 15, 'b')]
    [InlineData(0, 0, 11, 'x')] // the edge of the map is outside
    public void Ground_shows_the_terrain_of_each_cell(int colony, int row, int column, char kind)
    {
        // The channels are averages from 0 to 1. The cases compare channels with each other more
        // than with fixed values, so shading may vary as long as the hue stays right.
        var c = MeanColor(drawn.sprites, colony, row, column);
        switch (kind)
        {
            case 'b': Assert.True(c.b > c.r + 0.1f, $"water should be blue: {c}"); break;
            case 'r': Assert.True(c.r > c.b + 0.15f && c.r > 0.5f, $"ground should be ochre: {c}"); break;
            case 'n': Assert.True(MathF.Abs(c.r - c.b) < 0.25f && c.r > 0.4f, $"mineral should be pale grey: {c}"); break;
            case 'x': Assert.True(c.r < 0.55f, $"outside should be dark rock: {c}"); break;
        }
    }

    [Fact]
    public void Ground_tiles_together_cover_every_cell_of_the_map()
    {
        for (int cell = 0; cell < MapDatas.size; cell++)
        {
            // Cells are numbered row by row, 22 to a row, and projected to the centre line of the
            // slanted map with y pointing up. Cell 0 lands at (0, 1320); cell 23, row 1 and column
            // 1, lands at (0, 1200).
            float x = 120f * (cell % 22 - cell / 22), y = 60f * (22 - cell % 22 - cell / 22);
            int covering = Enumerable.Range(0, SpriteFactory.GROUND_TILES).Count(t =>
            {
                var (l, top, w, h) = SpriteFactory.GroundTileBounds(t);
                // The left and top edges belong to a tile and the right and bottom edges do not. A
                // point on the border of two tiles is thus counted once, which the exact count of
                // 1 relies on.
                return x >= l && x < l + w && y <= top && y > top - h;
            });
            Assert.Equal(1, covering);
        }
    }

    [Fact]
    public void Nine_slice_borders_fit_inside_their_sprites()
    {
        // Borders on both sides must leave a middle part to stretch: a 64x64 sprite can have a
        // border of 31 at most.
        foreach (var def in SpriteFactory.Table.Where(d => d.nineSlice > 0))
            Assert.True(def.nineSlice * 2 < Math.Min(def.width, def.height), def.name);
        Assert.True(SpriteFactory.NineSliceBorder("ui_panel") > 0);
        Assert.Equal(0, SpriteFactory.NineSliceBorder("building_HABITAT"));
    }

    // The average colour of a small patch at the cell's centre.
    static (float r, float g, float b) MeanColor(Dictionary<string, Image> sprites, int colony, int row, int column)
    {
        var (tile, x, y) = SpriteFactory.GroundPixelOfCell(row, column);
        var img = sprites["Sprites/" + SpriteFactory.GroundTileName(colony, tile)];
        var p = SpriteFactory.Pixels(img);
        float r = 0, g = 0, b = 0; int n = 0;
        // The patch is 25 by 13 pixels, wide and low like the cells, so it evens out texture
        // without reaching far into the neighbours.
        for (int dy = -6; dy <= 6; dy++)
            for (int dx = -12; dx <= 12; dx++)
            {
                // Near the edge of a tile image the position is clamped, so border pixels count
                // more than once instead of reading outside the image.
                int xx = Math.Clamp(x + dx, 0, img.Width - 1), yy = Math.Clamp(y + dy, 0, img.Height - 1);
                int o = (yy * img.Width + xx) * 4;
                r += p[o]; g += p[o + 1]; b += p[o + 2]; n++;
            }
        return (r / n / 255, g / n / 255, b / n / 255);
    }

    internal static double OpaqueShare(Image img)
    {
        var p = SpriteFactory.Pixels(img);
        int n = img.Width * img.Height, count = 0;
        // Pixels with alpha of 16 or less count as invisible, so a faint haze does not make a
        // picture pass as drawn.
        for (int i = 0; i < n; i++) if (p[i * 4 + 3] > 16) count++;
        return count / (double)n;
    }

    static int Alpha(Image img, int x, int y) => SpriteFactory.Pixels(img)[(y * img.Width + x) * 4 + 3];

    /// <summary>
    /// Averages the absolute difference over all four channels, scaled to 0..1. Opaque black
    /// against opaque white gives 0.75, as alpha is equal. Both images must have the same size,
    /// because one index walks through both.
    /// </summary>
    static double MeanDifference(Image a, Image b)
    {
        var pa = SpriteFactory.Pixels(a); var pb = SpriteFactory.Pixels(b);
        long sum = 0;
        int n = a.Width * a.Height * 4;
        for (int i = 0; i < n; i++) sum += Math.Abs(pa[i] - pb[i]);
        return sum / (255.0 * n);
    }
}
