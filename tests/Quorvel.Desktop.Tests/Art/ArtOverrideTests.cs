/*
 * Checks how picture files in an assets folder take the place of drawn sprites, and that full
 * draws leave the garbage collector as they found it. xUnit builds a new ArtOverrideTests for each
 * case, so each has its own temporary folder, made by the constructor and deleted by Dispose.
 * WritePng puts files there, Drawn supplies a small sprite set, and ApplyOverrides changes that
 * set in place. Raylib images live in native memory, so each case unloads the images left in its
 * dictionary.
 */
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Desktop.Tests;

// Full draws run one at a time: they share the collector's latency mode.
[Collection("Art draws")]
public class ArtOverrideTests : IDisposable
{
    readonly string assets = Path.Combine(Path.GetTempPath(), "quorvel-art-override-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The Sprites folder has to exist before WritePng exports into it, as the export does not
    /// create folders.
    /// </summary>
    public ArtOverrideTests() => Directory.CreateDirectory(Path.Combine(assets, "Sprites"));

    public void Dispose() => Directory.Delete(assets, recursive: true);

    void WritePng(string name, int w, int h, Color color)
    {
        var img = Raylib.GenImageColor(w, h, color);
        Raylib.ExportImage(img, Path.Combine(assets, "Sprites", name + ".png"));
        Raylib.UnloadImage(img);
    }

    /// <summary>
    /// Keys carry the "Sprites/" prefix, while the file names do not. The two pictures differ in
    /// size and colour, so a mix-up between them would show. The caller unloads them.
    /// </summary>
    static Dictionary<string, Image> Drawn() =>
        new() { ["Sprites/icon_WATER"] = Raylib.GenImageColor(64, 64, new Color(0, 0, 255, 255)), ["Sprites/building_HABITAT"] = Raylib.GenImageColor(256, 320, new Color(0, 255, 0, 255)) };

    [Fact]
    public void A_png_replaces_the_drawn_sprite_of_its_name_and_a_new_name_is_added()
    {
        WritePng("icon_WATER", 10, 12, new Color(255, 0, 0, 255));
        WritePng("my_extra", 4, 4, new Color(1, 2, 3, 255));
        var sprites = Drawn();
        SpriteFactory.ApplyOverrides(sprites, assets);

        var water = sprites["Sprites/icon_WATER"];
        Assert.Equal((10, 12), (water.Width, water.Height));
        // Pixels are four bytes in the order red, green, blue, alpha. The drawn icon was pure
        // blue, so 255 at index 0 and 0 at index 2 can only come from the red file.
        Assert.Equal(255, SpriteFactory.Pixels(water)[0]);
        Assert.Equal(0, SpriteFactory.Pixels(water)[2]);
        Assert.Equal((256, 320), (sprites["Sprites/building_HABITAT"].Width, sprites["Sprites/building_HABITAT"].Height));
        Assert.True(sprites.ContainsKey("Sprites/my_extra"));
        foreach (var img in sprites.Values) Raylib.UnloadImage(img);
    }

    [Fact]
    public void An_unreadable_png_leaves_the_drawn_sprite_in_place()
    {
        File.WriteAllText(Path.Combine(assets, "Sprites", "icon_WATER.png"), "not a picture");
        var sprites = Drawn();
        SpriteFactory.ApplyOverrides(sprites, assets);
        Assert.Equal((64, 64), (sprites["Sprites/icon_WATER"].Width, sprites["Sprites/icon_WATER"].Height));
        Assert.Equal(255, SpriteFactory.Pixels(sprites["Sprites/icon_WATER"])[2]);
        foreach (var img in sprites.Values) Raylib.UnloadImage(img);
    }

    [Fact]
    public void Overrides_reach_the_full_set_drawn_at_start()
    {
        WritePng("building_SOLARARRAY", 256, 320, new Color(9, 9, 9, 255));
        var all = SpriteFactory.DrawAll(assets);
        Assert.Equal(9, SpriteFactory.Pixels(all["Sprites/building_SOLARARRAY"])[0]);
        Assert.True(all.ContainsKey("Sprites/building_HABITAT"));
        foreach (var img in all.Values) Raylib.UnloadImage(img);
    }

    [Fact]
    public void A_missing_assets_folder_is_no_error()
    {
        var sprites = Drawn();
        SpriteFactory.ApplyOverrides(sprites, Path.Combine(assets, "nothing-here"));
        Assert.Equal(2, sprites.Count);
        foreach (var img in sprites.Values) Raylib.UnloadImage(img);
    }
}

// Full draws run one at a time: they share the collector's latency mode.
[Collection("Art draws")]
public class ArtDrawTests
{
    [Fact]
    public void Overlapping_draws_leave_the_collector_in_its_own_mode()
    {
        var before = System.Runtime.GCSettings.LatencyMode;
        var none = Path.Combine(Path.GetTempPath(), "quorvel-art-none");
        // The latency mode belongs to the whole process, so two draws that overlap could each save
        // and restore it in the wrong order. Parallel.For returns only after both have ended, so
        // the mode read next is the final one.
        Parallel.For(0, 2, _ =>
        {
            foreach (var img in SpriteFactory.DrawAll(none).Values) Raylib.UnloadImage(img);
        });
        Assert.Equal(before, System.Runtime.GCSettings.LatencyMode);
    }
}
