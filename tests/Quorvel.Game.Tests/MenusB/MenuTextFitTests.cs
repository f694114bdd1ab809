/*
 * Opens the player menus in the languages that have a label file and measures the texts as laid
 * out: fit, capital titles, line breaks, and the upgrade tree in a small window. The language
 * cases gather offenders in a list and assert at the end that it is empty, so one run names them
 * all. Each case calls Reload before opening a menu, because that sets the labels and builds the
 * scene again.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>Every text of the player menus stays inside its widget in every language the game ships.</summary>
public sealed class MenuTextFitTests : PlayerMenuTest
{
    /// <summary>
    /// A language code without a label file beside the test binaries is passed over, not failed.
    /// The map tests draw their cases from this list too.
    /// </summary>
    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in LocalSettings.langs)
            if (File.Exists(Path.Combine(AppContext.BaseDirectory, "assets", "Langs", "Lang_" + code + ".json"))) data.Add(code);
        return data;
    }

    static readonly MenuId[] PlayerMenus = [MenuId.STORE_RESOURCES, MenuId.TECH_TREE, MenuId.REACTOR, MenuId.MAP, MenuId.PROFILE, MenuId.SETTINGS];

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_text_overflows_its_widget(string language)
    {
        // a state that shows every look: some upgrades bought, some buyable, a stage under way, big figures
        P.level = 12;
        P.completedUpgrades.AddRange([0, 5, 10, 17]);
        // Two stages are done and the third has 100 of its 300 seconds left, so its tile is two
        // thirds full.
        P.reactorStage = 2;
        P.reactorRemain = 100;
        P.tradeIncome = 123_456_789;
        P.completedObjectives = 1234;
        // Comes after the player's figures are set, since the scene is built from that record.
        Reload(language);
        var overflowing = new List<string>();
        foreach (var id in PlayerMenus)
        {
            Game.OpenMenu(id, null);
            var script = Game.Menu(id)!;
            // The language panel stays hidden until asked for, and Check skips hidden texts.
            if (script is MenuScriptSettings settings) settings.ShowPanelLang();
            Check(script.panel, overflowing);
            Game.CloseMenu();
        }
        Assert.Empty(overflowing);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_player_menu_shows_its_title_in_capitals(string language)
    {
        Reload(language);
        var untitled = new List<string>();
        foreach (var id in PlayerMenus)
        {
            Game.OpenMenu(id, null);
            var panel = Game.Menu(id)!.panel;
            var title = panel.Descendants().OfType<Text>().FirstOrDefault(t => t.name.Equals("txtTitle", StringComparison.OrdinalIgnoreCase));
            // The pattern also catches a missing title (null), so the reads of its text after it
            // cannot fail.
            if (title is not { activeInHierarchy: true } || title.text.Trim().Length == 0 || title.text != Labels.Upper(title.text))
                untitled.Add(id + ": \"" + title?.text + "\"");
            Game.CloseMenu();
        }
        Assert.Empty(untitled);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void An_upgrade_title_never_leaves_its_level_alone_on_a_line(string language)
    {
        Reload(language);
        Game.OpenMenu(MenuId.TECH_TREE, null);
        var orphans = new List<string>();
        foreach (var tile in Game.Menu<MenuScriptUpgrade>(MenuId.TECH_TREE)!.btnItems)
        {
            var title = tile.Child<Text>("TextTitle");
            // Breaks the title at its drawn width. Lines "Storage" / "2" are reported, "Storage" /
            // "Level 2" are not, and a title on one line passes.
            var lines = title.Layout(title.CanvasRect().w, host.textMeasurer).lines.Select(l => l.Plain.Trim()).ToList();
            if (lines.Count > 1 && lines.Any(l => l.All(char.IsAsciiDigit))) orphans.Add(string.Join(" / ", lines));
        }
        Assert.Empty(orphans);
    }

    /// <summary>
    /// Adds each visible, non-blank text that does not fit its own rectangle at its present font
    /// size; the message carries path, size and box to find it by.
    /// </summary>
    void Check(Widget panel, List<string> overflowing)
    {
        var m = host.textMeasurer;
        foreach (var t in panel.Descendants().OfType<Text>())
        {
            if (!t.activeInHierarchy || t.text.Trim().Length == 0) continue;
            var r = t.CanvasRect();
            if (!MenuKit.Fits(t, m, r.w, r.h, t.fontSize)) overflowing.Add($"{t.Path} \"{t.text.Trim()}\" at {t.fontSize:0.#} in {r.w:0}×{r.h:0}");
        }
    }

    [Fact]
    public void The_tree_fits_a_small_window_and_every_tile_can_be_clicked()
    {
        // The window size is set before the reload, so the scene is built for it.
        host.screen = new System.Numerics.Vector2(1280, 720);
        Reload("ENG");
        Game.OpenMenu(MenuId.TECH_TREE, null);
        var tree = Game.Menu<MenuScriptUpgrade>(MenuId.TECH_TREE)!;
        var window = new RectF(0, 0, 1280, 720);
        foreach (var tile in tree.btnItems)
        {
            var r = UiDispatcher.ScreenRect(Scene, tile);
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= window.w && r.yMax <= window.h, tile.Path + " is off screen");
        }
        P.level = 6;
        P.credits = 20000;
        // Level and credits changed while the menu was open; Set brings the tiles up to date
        // before the tap buys upgrade 5.
        tree.Set();
        host.Tap(tree.btnItems[5]);
        Assert.Contains(5, P.completedUpgrades);
    }
}
