using System.Collections.Concurrent;
using System.Diagnostics;
using Quorvel.Core;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Every sprite the game names, drawn in code into CPU images at start-up. Keys are sprite paths
/// ("Sprites/NAME"; icons "Sprites/icon_NAME"). A PNG assets/Sprites/NAME.png replaces a drawn one.
/// </summary>
public static partial class SpriteFactory
{
    /// <summary>One drawn picture: its name (without "Sprites/"), size, how to draw it and how to stretch it.</summary>
    public sealed record Def(string name, int width, int height, Action<Canvas> draw, int nineSlice = 0);

    public const int BUILDING_WIDTH = 256, BUILDING_HEIGHT = 320, ICON_SIZE = 64, VEHICLE_SIZE = 96;

    static readonly Lazy<IReadOnlyList<Def>> table = new(BuildTable);

    /// <summary>Every drawn sprite, in contact-sheet order.</summary>
    public static IReadOnlyList<Def> Table => table.Value;

    /// <summary>Names (without "Sprites/") of every drawn sprite.</summary>
    public static IEnumerable<string> Names => Table.Select(d => d.name);

    /// <summary>
    /// The border in pixels that stays unstretched when the sprite is drawn larger (nine-slice),
    /// or 0 for pictures that should be scaled as a whole.
    /// </summary>
    public static int NineSliceBorder(string name) => Table.FirstOrDefault(d => d.name == name)?.nineSlice ?? 0;

    // The one table of names. Enumeration-based names come from the enumerations themselves.
    static List<Def> BuildTable()
    {
        var t = new List<Def>();
        void Add(string name, int w, int h, Action<Canvas> draw, int nine = 0) => t.Add(new Def(name, w, h, draw, nine));
        void Icon(string name, Action<Canvas> draw) => Add("icon_" + name, ICON_SIZE, ICON_SIZE, draw);

        foreach (var id in Enum.GetValues<BuildingId>())
            if (id != BuildingId.NONE && id != BuildingId.SPACESHIP)
                Add(id.SpriteName(), BUILDING_WIDTH, BUILDING_HEIGHT, c => DrawBuilding(c, id));
        Add("building_empty", BUILDING_WIDTH, BUILDING_HEIGHT, DrawEmpty);
        Add("building_locked", BUILDING_WIDTH, BUILDING_HEIGHT, DrawLocked);
        for (int s = 0; s <= 4; s++)
        {
            int stage = s;
            Add("building_reactor" + s, BUILDING_WIDTH, BUILDING_HEIGHT, c => DrawReactor(c, stage));
        }

        foreach (var r in Enum.GetValues<ResourceId>())
            Icon(r.LabelId(), c => DrawResourceIcon(c, r));
        foreach (var (name, draw) in UiIcons()) Icon(name, draw);

        foreach (var (dir, du, dv) in VehicleDirections)
            Add("transporter" + dir, VEHICLE_SIZE, VEHICLE_SIZE, c => DrawTransporter(c, du, dv));
        Add("spaceship", 192, 320, DrawSpaceship);
        Add("spaceship_pad", BUILDING_WIDTH, 160, DrawLaunchPad);
        Add("spaceship_flame", 96, 192, DrawFlame);

        foreach (var d in UiSprites()) t.Add(d);

        for (int colony = 0; colony < MapDatas.list.Count; colony++)
            for (int tile = 0; tile < GROUND_TILES; tile++)
            {
                int col = colony, tl = tile;
                var (w, h) = GroundTileSize;
                Add(GroundTileName(colony, tile), w, h, c => DrawGroundTile(c, col, tl));
            }
        Add("bg_map", 512, 256, DrawMapBackground);
        foreach (var d in ScreenSprites()) t.Add(d);
        return t;
    }

    /// <summary>
    /// Draws every sprite (in parallel; all of it is CPU work) and lays the overrides from
    /// assetsDir/Sprites over them. The caller owns the images and unloads them.
    /// </summary>
    public static Dictionary<string, Image> DrawAll(string assetsDir)
    {
        var images = new ConcurrentDictionary<string, Image>(StringComparer.Ordinal);
        Parallel.ForEach(Partitioner.Create(DrawOrder(), EnumerablePartitionerOptions.NoBuffering), def =>
        {
            var c = new Canvas(def.width, def.height);
            def.draw(c);
            images[SpriteCatalog.PREFIX + def.name] = c.ToImage();
        });
        var result = new Dictionary<string, Image>(images, StringComparer.Ordinal);
        ApplyOverrides(result, assetsDir);
        return result;
    }

    /// <summary>The drawn pictures before overrides, by name.</summary>
    public static IReadOnlyDictionary<string, Canvas> DrawCanvases()
    {
        var results = new ConcurrentDictionary<string, Canvas>(StringComparer.Ordinal);
        Parallel.ForEach(Partitioner.Create(DrawOrder(), EnumerablePartitionerOptions.NoBuffering), def =>
        {
            var c = new Canvas(def.width, def.height);
            def.draw(c);
            results[def.name] = c;
        });
        return results;
    }

    // Big pictures first so the cores stay busy to the end.
    static Def[] DrawOrder() => Table.OrderByDescending(d => d.width * d.height).ToArray();

    /// <summary>Replaces drawn sprites by PNGs named after them; an unknown name is added as a new sprite.</summary>
    public static void ApplyOverrides(Dictionary<string, Image> sprites, string assetsDir)
    {
        var dir = Path.Combine(assetsDir, "Sprites");
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
        {
            var img = Raylib.LoadImage(file);
            if (!Raylib.IsImageValid(img))
            {
                Log.Write("Sprite override not readable: " + file);
                continue;
            }
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var key = SpriteCatalog.PREFIX + Path.GetFileNameWithoutExtension(file);
            if (sprites.TryGetValue(key, out var old)) Raylib.UnloadImage(old);
            sprites[key] = img;
        }
    }

    /// <summary>Draws everything and reports how long it took, for start-up timing.</summary>
    public static (Dictionary<string, Image> sprites, TimeSpan elapsed) DrawAllTimed(string assetsDir)
    {
        var sw = Stopwatch.StartNew();
        var all = DrawAll(assetsDir);
        return (all, sw.Elapsed);
    }
}
