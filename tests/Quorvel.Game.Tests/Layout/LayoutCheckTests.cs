using System.Collections.Concurrent;
using System.Diagnostics;
using Quorvel.Core;
using Xunit.Abstractions;

namespace Quorvel.Game.Tests.Layout;

/// <summary>
/// Every screen in every language the game ships, in four window sizes at 100 % and 150 %: no text under the
/// minimum, none outside its widget or panel, none over another, nothing outside the window, no mute button.
/// </summary>
public sealed class LayoutCheckTests(ITestOutputHelper output)
{
    static readonly (int w, int h)[] Windows = [(1024, 600), (1280, 720), (1920, 1080), (2560, 1440)];
    static readonly int[] Scales = [100, 150];

    [Theory]
    [MemberData(nameof(ScreenTour.Languages), MemberType = typeof(ScreenTour))]
    public void Every_screen_reads_well_at_every_size_and_scale(string language)
    {
        var art = TourArt.Table;
        var configs = Windows.SelectMany(w => Scales.Select(s => (w.w, w.h, s))).ToList();
        var problems = new ConcurrentBag<string>();
        var clock = Stopwatch.StartNew();
        Parallel.ForEach(configs, c =>
        {
            using (var tour = new ScreenTour(language, c.w, c.h, c.s, art)) foreach (var p in tour.Walk()) problems.Add(p);
            // the second colony has the reactor's button and menu
            if (c.s == 100)
                using (var tour = new ScreenTour(language, c.w, c.h, c.s, art, colony: 1)) foreach (var p in tour.Walk()) problems.Add("colony 2, " + p);
            foreach (var p in ScreenTour.WalkLogin(language, c.w, c.h, c.s, art)) problems.Add(p);
        });
        output.WriteLine($"{configs.Count} windows in {clock.ElapsedMilliseconds} ms");
        var sorted = problems.OrderBy(p => p, StringComparer.Ordinal).ToList();
        foreach (var p in sorted) output.WriteLine(p);
        Assert.True(sorted.Count == 0, $"{sorted.Count} problems:\n" + string.Join("\n", sorted.Take(80)));
    }

    [Fact]
    public void The_walk_finds_a_menu_broken_on_purpose_and_only_that_one()
    {
        using var tour = new ScreenTour("ENG", 1280, 720, 100, TourArt.Table);
        // the settings menu as a careless change could leave it: a title squeezed into a sliver, a row's caption
        // made tiny, the close button pushed past the window's edge, a second label laid over the first row
        tour.breakScreen = (screen, scene) =>
        {
            if (screen != "SETTINGS") return;
            var menu = scene.Get("Menus/MenuSettings");
            var title = menu.Child<Text>("txtTitle");
            title.wrap = false;
            title.sizeDelta = new(60, title.sizeDelta.Y);
            menu.Child<Text>("btnSound/txtSound").fontSize = 14;
            menu.Child("btnClose").anchoredPosition += new System.Numerics.Vector2(400, 0);
            Ui.Text(menu.Child("btnMusic"), "Stray", "Music and sound", 34, Colors.WHITE).Fill(8, 4, 8, 4);
        };

        var problems = tour.Walk();

        // the breaks stay for the menu's other states; every other screen is still clean
        Assert.All(problems, p => Assert.Contains(", SETTINGS", p));
        string[] expected =
        [
            "outside its widget: Canvas/Menus/MenuSettings/txtTitle",
            "small: Canvas/Menus/MenuSettings/btnSound/txtSound",
            "outside the window: Canvas/Menus/MenuSettings/btnClose",
            "overlap: Canvas/Menus/MenuSettings/btnMusic/",
        ];
        foreach (var e in expected) Assert.Contains(problems, p => p.Contains(e, StringComparison.Ordinal));
    }
}

/// <summary>
/// A picture for every name the screens ask for, found by walking the tour until it asks for nothing new: the
/// screens show what they show with the real art, where a missing picture would hide an icon or leave a plain plate.
/// </summary>
static class TourArt
{
    static readonly Lazy<SpriteTable> table = new(Collect);

    public static SpriteTable Table => table.Value;

    static SpriteTable Collect()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int pass = 0; pass < 4; pass++)
        {
            var art = new SpriteTable();
            foreach (var n in names) Register(art, n);
            using (var tour = new ScreenTour("ENG", 1920, 1080, UiScaling.AUTO, art)) tour.Walk();
            var misses = art.Misses.Select(p => p[SpriteCatalog.PREFIX.Length..]).Where(names.Add).ToList();
            if (misses.Count == 0) return art;
        }
        var done = new SpriteTable();
        foreach (var n in names) Register(done, n);
        return done;
    }

    static void Register(SpriteTable art, string name)
    {
        bool icon = name.StartsWith("icon_", StringComparison.Ordinal);
        art.Register(name, icon ? 64 : 256, icon ? 64 : 128);
    }
}
