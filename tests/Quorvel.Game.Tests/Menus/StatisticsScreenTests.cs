/*
 * Fills a game with 500 minutes of made-up history and checks how the statistics screen, its CSV
 * export, the resource rows and the credits card show it. The constructor books the figures and
 * samples them minute by minute, so expected values follow from simple sums. OpenScreen has to run
 * before Screen is used, as it opens the menu that Screen looks up. Click then presses a named
 * child of the panel, and PointAtMinute rests the pointer on the plot so that Readout can fetch
 * the values beside the crosshair.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game.Tests.Menus;

/// <summary>
/// The statistics screen and the trends over a record made by hand: colony c earns (c + 1) × m credits of taxes in
/// minute m, the first colony holds 100 + m water at its end, the player 10,000 + m credits.
/// </summary>
public sealed class StatisticsScreenTests : MenuTest
{
    /// <summary>
    /// The last recorded minute, and so the right end of each window the tests expect.
    /// </summary>
    const long PLAYED = 500;
    static readonly int Taxes = StatColumns.Money(MoneyKind.Taxes);

    public StatisticsScreenTests()
    {
        for (long m = 1; m <= PLAYED; m++)
        {
            // The flows, the stock and the credits are set before Sample, which records them under
            // minute m. At minute 470 the three colonies earn 470, 940 and 1,410.
            for (int c = 0; c < 3; c++) P.colonies[c].flows.Money(MoneyKind.Taxes, m * (c + 1));
            P.colonies[0].resources.Get(ResourceId.WATER)!.stored = 100 + m;
            P.credits = 10_000 + m;
            P.stats.Sample(P, m);
        }
        // the game goes on from there: its next minute is 501
        P.elapsed = PLAYED * 60 + 1;
    }

    MenuScriptStatistics Screen => Game.Menu<MenuScriptStatistics>(MenuId.STATISTICS)!;
    Widget Panel => Scene.Get("Menus/MenuStatistics");

    MenuScriptStatistics OpenScreen()
    {
        host.Tap(Scene.Get(StatsHud.BUTTON));
        Assert.Equal(MenuId.STATISTICS, Game.currentMenuType);
        return Screen;
    }

    void Click(string child) => host.Tap(Panel.Child(child));

    /// <summary>Rests the pointer over the plot at the x of a game minute.</summary>
    void PointAtMinute(float minute)
    {
        // The minute is turned into a share of the axis and then of the plot's width on screen. On
        // an axis from 441 to 500, minute 470.2 lies 29.2 / 59, about 0.49, of the way across.
        // Half the height keeps the pointer inside the plot, and the step lets the screen react to
        // it.
        var g = Screen.graph;
        var r = UiDispatcher.ScreenRect(Scene, g);
        host.PointerMove(new Vector2(r.x + (minute - g.xMin) / (g.xMax - g.xMin) * r.w, r.y + r.h / 2));
        host.Step();
    }

    /// <summary>
    /// Rows count the shown figures from 0. The digit at the end of a TextValue child picks the
    /// colony when several are compared.
    /// </summary>
    string Readout(int row, string child) => Screen.readout.Child<Text>("Row" + row + "/" + child).text;

    /// <summary>
    /// The same key opens and closes the screen, but an open message box blocks it. Without that
    /// rule F3 would close the screen behind a question still waiting for its answer.
    /// </summary>
    [Fact]
    public void The_hud_button_and_its_key_open_the_screen_and_the_key_closes_it_again()
    {
        var button = Scene.Get<Button>(StatsHud.BUTTON);
        Assert.Equal("Statistics (F3)", UiDispatcher.TipOf(button));
        OpenScreen();
        host.PressKey(Key.F3);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        host.PressKey(Key.F3);
        Assert.Equal(MenuId.STATISTICS, Game.currentMenuType);
        // a message waits for its own answer: the key leaves the screen as it is
        HudManager.Instance!.ShowMessageBox("Hello", false, null);
        host.PressKey(Key.F3);
        Assert.Equal(MenuId.STATISTICS, Game.currentMenuType);
    }

    /// <summary>
    /// The windows end at minute 500, so 15 one-minute points begin at 500 - 15 + 1 = 486. A
    /// ten-minute row stands at its last minute, which puts 50 rows at 10, 20 and so on up to 500.
    /// </summary>
    public static TheoryData<int, int, long, long> Windows => new()
    {
        // window button, points per line, first and last game minute shown
        { 0, 15, 486, 500 },
        { 1, 60, 441, 500 },
        { 2, 360, 141, 500 },
        { 3, 50, 10, 500 },        // ten-minute rows
        { 4, 50, 10, 500 },        // the whole game: the minutes no longer reach back to the first, the ten-minute rows do
    };

    /// <summary>
    /// The lines must agree in point count and in first and last minute, and the axis must start at
    /// the first point. The loop over all five buttons also proves that the others go grey when one
    /// is lit.
    /// </summary>
    [Theory, MemberData(nameof(Windows))]
    public void Each_window_button_shows_its_span_and_is_lit(int button, int points, long first, long last)
    {
        OpenScreen();
        Click("BtnWindow" + button);
        var lines = Screen.graph.lines;
        Assert.Equal(3, lines.Count);   // taxes, trade and maintenance at first
        Assert.All(lines, l => Assert.Equal((points, (float)first, (float)last), (l.count, l.X(0), l.X(l.count - 1))));
        Assert.Equal((float)first, Screen.graph.xMin);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i == button ? MenuKit.ActionTint : Colors.GRAY, Panel.Child<Button>("BtnWindow" + i).color);
    }

    /// <summary>
    /// Shown figures keep the order of the group's list: credits, switched on last, still come
    /// first. Marker and dash must differ as a pair, so the lines can be told apart without seeing
    /// colour.
    /// </summary>
    [Fact]
    public void A_figure_is_toggled_by_its_row_and_no_two_lines_differ_by_colour_alone()
    {
        OpenScreen();
        Click("BtnSeries0");   // credits on
        Click("BtnSeries2");   // trade off
        Assert.Equal(["CREDITS", "STAT_TAXES", "STAT_MAINTENANCE"], Screen.shown.Select(s => Screen.Group.series[s.series].label));
        var styles = Screen.shown.Select(s => (s.line.marker, s.line.dash)).ToList();
        Assert.Equal(styles.Count, styles.Distinct().Count());
        Assert.Equal(3, Screen.shown.Select(s => s.line.color).Distinct().Count());
        // The check mark in a figure's row takes the colour of its line and so serves as the key
        // to the plot.
        Assert.Equal(Screen.shown[0].line.color, Panel.Child<Image>("BtnSeries0/ImageCheck").color);

        // another group keeps its own choice, and coming back finds this one as it was left
        Click("BtnGroup1");
        Assert.Equal(["STAT_POWER_MADE", "STAT_POWER_USED", "STAT_BATTERY"], Screen.shown.Select(s => Screen.Group.series[s.series].label));
        Click("BtnGroup0");
        Assert.Equal(3, Screen.shown.Count);
        // The credits at minute 500 are 10,000 + 500.
        Assert.Equal(10_500f, Screen.shown[0].line.Y(Screen.shown[0].line.count - 1));
    }

    [Fact]
    public void The_crosshair_reads_every_shown_line_at_the_game_minute_under_the_pointer()
    {
        OpenScreen();
        // Minute 470.2 snaps to the nearest sample, 470, which reads 7:50 as 7 × 60 + 50.
        PointAtMinute(470.2f);
        Assert.True(Screen.crosshair.activeInHierarchy);
        Assert.Equal("Game time 7:50", Screen.txtReadoutTime.text);
        Assert.Equal(("Taxes /min", "470"), (Readout(0, "TextName"), Readout(0, "TextValue0")));
        Assert.Equal(("Trade /min", "0"), (Readout(1, "TextName"), Readout(1, "TextValue0")));

        // a new minute moves the rows under the resting pointer: it reads the one now under it, the newest at the edge
        PointAtMinute(499.8f);
        Assert.Equal("Game time 8:20", Screen.txtReadoutTime.text);
        // The pointer stays still while minute 501 is added. The axis moves from 441–500 to
        // 442–501, so the spot that stood for 499.8 now stands for 500.8 and snaps to 501.
        P.colonies[0].flows.Money(MoneyKind.Taxes, 501);
        P.stats.Sample(P, 501);
        Screen.Tick();
        Assert.Equal(("Game time 8:21", "501"), (Screen.txtReadoutTime.text, Readout(0, "TextValue0")));

        // ten-minute rows read per game minute: minutes 291 to 300 earned 2955, 295.5 a minute
        Click("BtnWindow3");
        PointAtMinute(300);
        Assert.Equal("Game time 4:50–5:00", Screen.txtReadoutTime.text);
        Assert.Equal("295.5", Readout(0, "TextValue0"));

        // A pointer off the plot takes both the crosshair and its readout away.
        host.PointerMove(new Vector2(5, 5));
        host.Step();
        Assert.False(Screen.crosshair.activeInHierarchy);
        Assert.False(Screen.readout.activeInHierarchy);
    }

    /// <summary>
    /// Button 3 compares all three colonies, while button 1 shows the colony with index 1 alone. In
    /// the comparison colour and marker name the figure and the dash names the colony. With a
    /// single colony there is nothing to tell apart, so its lines turn solid and the legend goes.
    /// </summary>
    [Fact]
    public void The_three_colonies_share_one_axis_each_with_its_own_dash()
    {
        OpenScreen();
        Click("BtnSeries0");   // the credits belong to the game: one line for all three colonies
        Click("BtnColony3");
        Assert.True(Panel.Child("Legend").activeInHierarchy);
        // One line for the credits, plus taxes, trade and maintenance for each of three colonies,
        // makes 10.
        Assert.Equal(1 + 3 * 3, Screen.graph.lines.Count);
        var taxes = Screen.shown.Where(s => s.series == 1).ToList();
        Assert.Equal([0, 1, 2], taxes.Select(s => s.colony));
        Assert.Equal([LineDash.Solid, LineDash.Dashed, LineDash.Dotted], taxes.Select(s => s.line.dash));
        Assert.Single(taxes.Select(s => (s.line.color, s.line.marker)).Distinct());
        Assert.Equal(1500f, taxes[2].line.Y(59));   // colony 3 earns 3 × 500 in the last minute

        PointAtMinute(470);
        // The credits have one value for the whole game, so the cell for a second colony is
        // hidden.
        Assert.Equal(("10,470", false), (Readout(0, "TextValue0"), Screen.readout.Child("Row0/TextValue1").activeInHierarchy));
        Assert.Equal(["470", "940", "1,410"], Enumerable.Range(0, 3).Select(c => Readout(1, "TextValue" + c)));

        Click("BtnColony1");
        // The credits line belongs to no colony and carries a negative index, so the filter leaves
        // it out.
        Assert.All(Screen.shown.Where(s => s.colony >= 0), s => Assert.Equal((1, LineDash.Solid), (s.colony, s.line.dash)));
        Assert.False(Panel.Child("Legend").activeInHierarchy);
    }

    /// <summary>
    /// Columns run figure by figure, and colony by colony within each figure. Rows are the minutes
    /// of the chosen window.
    /// </summary>
    [Fact]
    public void Export_writes_the_shown_lines_as_csv_into_the_stats_folder_and_says_where()
    {
        OpenScreen();
        Click("BtnWindow0");
        Click("BtnColony3");
        Click("BtnExport");

        var folder = Path.Combine(host.dataDirectory, StatsCsv.FOLDER);
        var file = Assert.Single(Directory.GetFiles(folder, "*.csv"));
        Assert.Contains(Path.GetFileName(file), AlertText, StringComparison.Ordinal);
        Assert.StartsWith("Statistics saved:", AlertText, StringComparison.Ordinal);
        // Splitting at commas works because numbers are written without thousands separators: 1458
        // here, where the readout would show 1,458.
        var rows = File.ReadAllLines(file).Select(l => l.Split(',')).ToList();
        Assert.Equal(["Game minute", "Game time", "Taxes /min (Colony 1)", "Taxes /min (Colony 2)", "Taxes /min (Colony 3)",
            "Trade /min (Colony 1)", "Trade /min (Colony 2)", "Trade /min (Colony 3)",
            "Maintenance /min (Colony 1)", "Maintenance /min (Colony 2)", "Maintenance /min (Colony 3)"], rows[0]);
        // One header and the 15 minutes from 486 to 500.
        Assert.Equal(16, rows.Count);
        Assert.Equal(["486", "8:06", "486", "972", "1458", "0", "0", "0", "0", "0", "0"], rows[1]);
        Assert.Equal(["500", "8:20", "500", "1000", "1500", "0", "0", "0", "0", "0", "0"], rows[^1]);
    }

    [Fact]
    public void A_game_without_a_record_yet_says_when_the_first_figures_come()
    {
        // The record is replaced before the screen opens, so the lines have no points and the
        // crosshair has nothing to read.
        P.stats = new GameStats();
        OpenScreen();
        Assert.True(Screen.txtEmpty.activeInHierarchy);
        Assert.All(Screen.graph.lines, l => Assert.Equal(0, l.count));
        PointAtMinute(0);
        Assert.False(Screen.crosshair.activeInHierarchy);
    }

    [Fact]
    public void The_resources_rows_and_the_credits_tip_show_their_last_game_hour()
    {
        Game.OpenMenu(MenuId.RESOURCES, null);
        var resources = Game.Menu<MenuScriptResources>(MenuId.RESOURCES)!;
        // Rows stand in the order of RowKinds, so the index of water there is also its row.
        int water = MenuScriptResources.RowKinds.Select(k => k.resource).ToList().IndexOf(ResourceId.WATER);
        var trend = resources.rows[water].Child<LineGraph>("Trend").lines[0];
        // Sixty points from minute 441 to 500, the last one at 100 + 500 = 600 water.
        Assert.Equal((60, 441f, 500f, 600f), (trend.count, trend.X(0), trend.X(59), trend.Y(59)));
        Assert.All(Enumerable.Range(0, 60), i => Assert.Equal(0f, resources.rows[0].Child<LineGraph>("Trend").lines[0].Y(i)));
        Game.CloseMenu();

        var card = Scene.Get<Image>(StatsHud.TREND);
        host.PointerMove(UiDispatcher.ScreenRect(Scene, Scene.Get(StatsHud.CREDITS)).Center);
        host.Step();
        Assert.False(card.activeInHierarchy);
        // The card waits for the same delay as the tip, and the extra 0.1 s steps past it.
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY + 0.1f);
        Assert.True(card.activeInHierarchy);
        // Sixty samples span 59 steps: from 10,441 to 10,500 credits.
        Assert.Equal("+59", card.Child<Text>("TextChange").text);
        Assert.Equal(60, card.Child<LineGraph>("Spark").lines[0].count);
        // right under the tip
        var tip = UiDispatcher.ScreenRect(Scene, Scene.tooltip!);
        Assert.InRange(UiDispatcher.ScreenRect(Scene, card).y - tip.yMax, 0, 10);
        host.PointerMove(new Vector2(960, 700));
        host.Step();
        Assert.False(card.activeInHierarchy);
    }

    public static TheoryData<string> Languages() => MenuTextFitTests.Languages();

    [Theory, MemberData(nameof(Languages))]
    public void No_text_of_the_screen_overflows_in_any_language(string language)
    {
        // The language is loaded before the screen opens, so its texts are built in that language.
        LoadLanguage(language);
        OpenScreen();
        var bad = new List<string>();
        void Check()
        {
            foreach (var t in Panel.Descendants().OfType<Text>())
            {
                // Hidden and empty texts cannot overflow on screen, so they are passed over.
                if (!t.activeInHierarchy || t.text.Length == 0) continue;
                var r = t.CanvasRect();
                if (!MenuKit.Fits(t, host.textMeasurer, r.w, r.h, t.fontSize)) bad.Add($"{t.Path} \"{t.text}\" at {t.fontSize:0.#}");
            }
        }
        // Comparing three colonies fills the legend and the most value cells, which leaves the
        // least room for text.
        Click("BtnColony3");
        for (int g = 0; g < StatsCatalog.Groups.Count; g++)
        {
            Click("BtnGroup" + g);
            // every figure of the group shown, read by the crosshair
            for (int k = 0; k < StatsCatalog.Groups[g].series.Count; k++)
                if (!GameLayer.Current.statsScreen.IsChosen(g, k)) Click("BtnSeries" + k);
            PointAtMinute(470);
            Check();
        }
        // Misfits are gathered and reported together, so one run names them all. Distinct drops
        // texts found again under another group.
        Assert.True(bad.Count == 0, string.Join("\n", bad.Distinct()));
    }
}
