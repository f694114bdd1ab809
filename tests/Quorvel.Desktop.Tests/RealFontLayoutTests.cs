using System.Collections.Concurrent;
using Quorvel.Core;
using Quorvel.Game;
using Quorvel.Game.Tests.Layout;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// The layout check of every screen again, measured with the font the window draws with rather than the
/// headless host's approximate widths: what fits there must fit with the real glyphs too.
/// </summary>
public sealed class RealFontLayoutTests
{
    static readonly Lazy<Fonts> fonts = new(() => new Fonts(Path.Combine(AppContext.BaseDirectory, "assets", "fonts")));

    [Theory]
    [MemberData(nameof(ScreenTour.Languages), MemberType = typeof(ScreenTour))]
    public void Every_screen_reads_well_with_the_real_font(string language)
    {
        // the real glyphs are measured (a font without its glyph data would make every text fit)
        var approx = new ApproxTextMeasurer();
        foreach (var sample in new[] { "Transport Level 2", "Производство, уровень 2", "WSTRZYMANO" })
            Assert.InRange(fonts.Value.MeasureWidth(sample, 30, true) / approx.MeasureWidth(sample, 30, true), 0.7f, 1.4f);
        var art = new SpriteTable();
        foreach (var def in SpriteFactory.Table) art.Register(def.name, def.width, def.height);
        // the smallest room, the window the game opens in, and a desktop at a larger scale
        (int w, int h, int s)[] configs = [(1024, 600, 100), (1280, 720, UiScaling.AUTO), (1920, 1080, 150)];
        var problems = new ConcurrentBag<string>();
        Parallel.ForEach(configs, c =>
        {
            using (var tour = new ScreenTour(language, c.w, c.h, c.s, art, measurer: fonts.Value)) foreach (var p in tour.Walk()) problems.Add(p);
            foreach (var p in ScreenTour.WalkLogin(language, c.w, c.h, c.s, art, fonts.Value)) problems.Add(p);
        });
        var sorted = problems.OrderBy(p => p, StringComparer.Ordinal).ToList();
        Assert.True(sorted.Count == 0, $"{sorted.Count} problems:\n" + string.Join("\n", sorted.Take(80)));
    }
}
