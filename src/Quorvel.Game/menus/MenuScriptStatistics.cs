/*
 * Draws recorded game figures as line graphs and lets the player choose window, colony, group and
 * figures. The choices live in the game layer's state object; each handler changes it and calls
 * Refresh, which lights the buttons and calls Plot. Plot fills the shared view, xs and shown, and
 * the crosshair and the CSV export read those same fields, so they match the last plot and need
 * one to have run. Tick also refreshes, so new records appear without a tap. Pointer moves only
 * the crosshair.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game;

/// <summary>
/// The statistics screen: line graphs of the recorded figures over a window of 15 minutes to the whole game, a
/// group of figures at a time, for one colony or the three on one axis; flows per game minute; a crosshair under
/// the pointer reading every shown line at the game time it rests on; the shown lines exported as CSV.
/// </summary>
public sealed class MenuScriptStatistics : MenuScript
{
    /// <summary>
    /// Button i, Windows[i] and windowLabels[i] belong together by index. A new window needs a
    /// label at the same place and a longer btnWindows.
    /// </summary>
    public static readonly IReadOnlyList<StatWindow> Windows = Enum.GetValues<StatWindow>();
    static readonly IReadOnlyList<string> windowLabels = ["STATS_W15", "STATS_W1H", "STATS_W6H", "STATS_W3D", "STATS_WALL"];
    /// <summary>The most lines a view can show: every figure of the largest group in each colony.</summary>
    public const int MAX_LINES = 8 * GameStats.COLONIES;

    public Text txtTitle = null!, txtFlows = null!, txtEmpty = null!;
    public Button btnBack = null!, btnClose = null!, btnClose2 = null!, btnExport = null!;
    public readonly Button[] btnWindows = new Button[5];
    /// <summary>The three colonies, then all three together.</summary>
    public readonly Button[] btnColonies = new Button[GameStats.COLONIES + 1];
    public readonly List<Button> btnGroups = [];
    public readonly Button[] btnSeries = new Button[8];
    public LineGraph graph = null!;
    /// <summary>
    /// A step is chosen so that at most 6 intervals fit the time span, which can mean 7 labels when
    /// both ends fall on a step; the eighth is spare. Labels not needed are hidden.
    /// </summary>
    readonly Text[] yLabels = new Text[Y_TICKS + 1], xLabels = new Text[X_TICKS + 2];
    readonly Image[] grid = new Image[Y_TICKS + 1];
    public Panel legend = null!;
    public Image crosshair = null!;
    public Image readout = null!;
    public Text txtReadoutTime = null!;
    readonly Text[] readoutHeads = new Text[GameStats.COLONIES];
    readonly Panel[] readoutRows = new Panel[8];

    /// <summary>The lines shown now: which figure of the group (its place in it), and of which colony (-1: the game's).</summary>
    public readonly List<(int series, int colony, GraphLine line)> shown = [];
    /// <summary>
    /// Line objects are kept and refilled, since Refresh runs on each Tick. The pool only grows,
    /// and entry i serves shown[i].
    /// </summary>
    readonly List<GraphLine> pool = [];
    /// <summary>
    /// The stretch of records last plotted: tier, first record and count. Row numbers in this class
    /// count from view.from, not from the start of the record.
    /// </summary>
    StatView view;
    /// <summary>
    /// xs holds the game minute of each row, ys the values of the line being filled. Both only
    /// grow, so entries from view.count on are leftovers and must not be read.
    /// </summary>
    float[] xs = [], ys = [];
    /// <summary>The row of the view the crosshair rests on, or -1.</summary>
    public int crosshairRow { get; private set; } = -1;

    static StatsScreenState State => GameLayer.Current.statsScreen;
    static GameStats Stats => Player.instance.stats;
    /// <summary>
    /// Worked out from the state each time; the series numbers in shown are places in this group,
    /// so they hold only until the group changes and Plot runs again.
    /// </summary>
    public StatsGroup Group => StatsCatalog.Groups[State.group];

    // ---- layout, panel pixels from its top left ----

    // as high as the menus' column, so the scene's close button stands on this screen's own corner too
    const float W = 1884, H = ColonySceneBuilder.MENU_H, MARGIN = 18, MENU_Y = ColonySceneBuilder.MENU_Y, PAD = 24;
    /// <summary>
    /// COLS_X clears the five window buttons, which end at 24 + 4 * 158 + 150 = 806. The four
    /// colony buttons end at 1542, before the export button at 1570.
    /// </summary>
    const float ROW1_Y = 100, ROW1_H = 58, WIN_W = 150, COL_W = 168, COLS_X = 846, EXPORT_W = 290;
    const float LIST_Y = 176, GROUP_W = 356, GROUP_STEP = 35, SERIES_X = 390, SERIES_W = 352, SERIES_STEP = 68;
    /// <summary>
    /// The plot takes the rest of the width less a margin: 1884 - 880 - 36 = 968, so it ends at
    /// 1848.
    /// </summary>
    const float PLOT_X = 880, PLOT_Y = 218, PLOT_W = W - PLOT_X - 36, PLOT_H = 466;
    const int Y_TICKS = 5, X_TICKS = 6;
    const float SWATCH_W = 56, SWATCH_H = 30, READ_ROW = 32, READ_NAME = 400, READ_VALUE = 136;
    static readonly Color4 Dim = Ui.Rgb(0x8C96B4), Grid = Ui.Rgb(0xFFFFFF, 0.08f), Chosen = Ui.Rgb(0x2FA5B8, 0.35f), Unchosen = Ui.Rgb(0xFFFFFF, 0.05f);

    public override void Build(Panel panel)
    {
        panel.Rect(1, 0.5f, -MARGIN, MENU_Y, W, H);
        txtTitle = MenuKit.Title(panel, W - 400);
        (btnBack, btnClose, btnClose2) = MenuKit.CornerButtons(panel, "btnBack", "BtnClose", "BtnClose2");

        for (int i = 0; i < btnWindows.Length; i++)
            btnWindows[i] = Choice(panel, "BtnWindow" + i, PAD + i * (WIN_W + 8), ROW1_Y, WIN_W, ROW1_H);
        for (int i = 0; i < btnColonies.Length; i++)
            btnColonies[i] = Choice(panel, "BtnColony" + i, COLS_X + i * (COL_W + 8), ROW1_Y, COL_W, ROW1_H);
        btnExport = MenuKit.TextButton(panel, "BtnExport", "btn_action", Colors.BLUE, EXPORT_W, ROW1_H, 26).Rect(0, 0, W - PAD - EXPORT_W, ROW1_Y, EXPORT_W, ROW1_H);

        for (int i = 0; i < StatsCatalog.Groups.Count; i++)
        {
            var b = Row(panel, "BtnGroup" + i, PAD, LIST_Y + i * GROUP_STEP, GROUP_W, GROUP_STEP - 3);
            Ui.Icon(b, "ImageIcon", StatsCatalog.Groups[i].icon).Rect(0, 0.5f, 8, 0, 28, 28);
            MenuKit.Label(b, "Text", 23, Colors.WHITE).Rect(0, 0.5f, 42, 0, GROUP_W - 46, GROUP_STEP - 4).wrap = false;
            btnGroups.Add(b);
        }
        for (int i = 0; i < btnSeries.Length; i++)
        {
            var b = btnSeries[i] = Row(panel, "BtnSeries" + i, SERIES_X, LIST_Y + i * SERIES_STEP, SERIES_W, SERIES_STEP - 6);
            // Takes no pointer input, so that a tap on the check mark counts for the row.
            Ui.Image(b, "ImageCheck", null, Colors.WHITE).Rect(0, 0.5f, 10, 0, 22, 22).raycastTarget = false;
            Swatch(b, "Swatch").Rect(0, 0.5f, 40, 0, SWATCH_W, SWATCH_H);
            MenuKit.Label(b, "Text", 23, Colors.WHITE).Rect(0, 0.5f, 44 + SWATCH_W, 0, SERIES_W - 50 - SWATCH_W, SERIES_STEP - 8);
        }

        txtFlows = MenuKit.Label(panel, "TextFlows", 21, Dim).Rect(0, 0, PLOT_X, LIST_Y, PLOT_W, 34);
        // Five steps have six edges, hence the <=. All start at one height; Plot moves them to
        // their values.
        for (int i = 0; i <= Y_TICKS; i++)
        {
            grid[i] = Ui.Image(panel, "Grid" + i, null, Grid).Rect(0, 0, PLOT_X, PLOT_Y, PLOT_W, 2);
            grid[i].raycastTarget = false;
            yLabels[i] = Ui.Text(panel, "TextY" + i, "", 21, Dim, TextAnchor.MiddleRight).Rect(0, 0, PLOT_X - 132, PLOT_Y, 122, 30);
            yLabels[i].wrap = false;
        }
        for (int i = 0; i < xLabels.Length; i++)
        {
            xLabels[i] = Ui.Text(panel, "TextX" + i, "", 21, Dim, TextAnchor.UpperCenter).Rect(0, 0, PLOT_X, PLOT_Y + PLOT_H + 8, 140, 30);
            xLabels[i].wrap = false;
        }
        var axis = Ui.Image(panel, "Axis", null, Ui.Rgb(0xFFFFFF, 0.35f)).Rect(0, 0, PLOT_X, PLOT_Y + PLOT_H, PLOT_W, 2);
        axis.raycastTarget = false;
        graph = panel.Add(new LineGraph("Graph") { raycastTarget = false }).Rect(0, 0, PLOT_X, PLOT_Y, PLOT_W, PLOT_H);
        txtEmpty = MenuKit.Label(panel, "TextEmpty", 26, Dim, TextAnchor.MiddleCenter).Rect(0, 0, PLOT_X + 60, PLOT_Y + PLOT_H / 2 - 40, PLOT_W - 120, 80);

        legend = Ui.Panel(panel, "Legend").Rect(0, 0, PLOT_X, PLOT_Y + PLOT_H + 48, PLOT_W, 36);
        for (int c = 0; c < GameStats.COLONIES; c++)
        {
            var entry = Ui.Panel(legend, "Colony" + c).Rect(0, 0.5f, c * 300, 0, 290, 36);
            var swatch = Swatch(entry, "Swatch").Rect(0, 0.5f, 0, 0, SWATCH_W, SWATCH_H);
            // The legend explains only the dash that marks a colony, so its stroke is white and
            // the marker is off; colour and marker belong to the figures.
            swatch.lines[0].dash = StatsCatalog.ColonyDash[c];
            swatch.lines[0].color = Colors.WHITE;
            swatch.lines[1].marker = MarkerShape.None;
            MenuKit.Label(entry, "Text", 22, Colors.WHITE).Rect(0, 0.5f, SWATCH_W + 10, 0, 200, 34).wrap = false;
        }

        crosshair = Ui.Image(panel, "Crosshair", null, Ui.Rgb(0xFFFFFF, 0.7f)).Rect(0, 0, PLOT_X, PLOT_Y, 2, PLOT_H).Hidden();
        crosshair.raycastTarget = false;
        BuildReadout(panel);
    }

    void BuildReadout(Panel panel)
    {
        readout = Ui.Image(panel, "Readout", "panel_hud", Ui.Rgb(0x05080F, 0.94f)).Rect(0, 0, PLOT_X, PLOT_Y, 400, 200).Hidden();
        readout.sliceBorder = 24;
        readout.raycastTarget = false;
        txtReadoutTime = Ui.Text(readout, "TextTime", "", 23, Colors.YELLOW, TextAnchor.MiddleLeft, true).Rect(0, 0, 16, 10, READ_NAME + 40, READ_ROW);
        txtReadoutTime.wrap = false;
        for (int c = 0; c < readoutHeads.Length; c++)
        {
            // The same column as the values below: 16 + 44 + READ_NAME + c * READ_VALUE, where 16
            // is the rows' own offset in the box.
            readoutHeads[c] = Ui.Text(readout, "TextHead" + c, "", 21, Dim, TextAnchor.MiddleRight).Rect(0, 0, 16 + 44 + READ_NAME + c * READ_VALUE, 10, READ_VALUE - 8, READ_ROW);
            readoutHeads[c].wrap = false;
            // the colony's dash beside its number, as in the legend
            var dash = Swatch(readoutHeads[c], "Swatch").Rect(1, 0.5f, -28, 0, 52, 20);
            Style(dash, Dim, MarkerShape.None, StatsCatalog.ColonyDash[c]);
        }
        for (int i = 0; i < readoutRows.Length; i++)
        {
            // Placed one row down, because the first line of the box holds the time and the colony
            // numbers.
            var row = readoutRows[i] = Ui.Panel(readout, "Row" + i).Rect(0, 0, 16, 10 + (i + 1) * READ_ROW, 44 + READ_NAME + 3 * READ_VALUE, READ_ROW);
            var swatch = Swatch(row, "Swatch").Rect(0, 0.5f, 0, 0, 36, 24);
            swatch.lines[0].Set([0.15f, 0.85f], [0.5f, 0.5f]);
            // a long name shrinks to its column rather than running into the values
            MenuKit.Label(row, "TextName", 21, Colors.WHITE).Rect(0, 0.5f, 44, 0, READ_NAME - 6, READ_ROW).wrap = false;
            for (int c = 0; c < GameStats.COLONIES; c++)
                Ui.Text(row, "TextValue" + c, "", 21, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(0, 0.5f, 44 + READ_NAME + c * READ_VALUE, 0, READ_VALUE - 8, READ_ROW).wrap = false;
        }
    }

    /// <summary>A plate button that can be lit (the window, the colony).</summary>
    static Button Choice(Widget parent, string name, float x, float y, float w, float h)
    {
        var b = MenuKit.TextButton(parent, name, "btn_wide", Colors.GRAY, w, h, 24).Rect(0, 0, x, y, w, h);
        b.sliceBorder = 20;
        // a caption of two words may take two lines at the readable size
        b.Child<Text>("Text").Stretch(6, 1, 6, 1);
        return b;
    }

    /// <summary>A row of a list: a flat plate the whole row's tap lands on.</summary>
    static Button Row(Widget parent, string name, float x, float y, float w, float h) =>
        parent.Add(new Button(name) { color = Unchosen, hoverGlow = 0.6f }).Rect(0, 0, x, y, w, h);

    /// <summary>A line's sample: a short stroke and one marker in its middle.</summary>
    static LineGraph Swatch(Widget parent, string name)
    {
        var g = parent.Add(new LineGraph(name) { raycastTarget = false });
        var stroke = new GraphLine { width = 3 };
        stroke.Set([0, 1], [0.5f, 0.5f]);
        var mark = new GraphLine { markerSize = 14 };
        mark.Set([0.5f], [0.5f]);
        // The order matters: Style and the legend take lines[0] as the stroke and lines[1] as the
        // marker.
        g.lines.Add(stroke);
        g.lines.Add(mark);
        return g;
    }

    /// <summary>
    /// Gives a sample the colour, marker and dash of its line. Swatches are restyled while on
    /// screen, so both lines are told of the change after their fields are set.
    /// </summary>
    static void Style(LineGraph swatch, Color4 color, MarkerShape marker, LineDash dash)
    {
        swatch.lines[0].color = swatch.lines[1].color = color;
        swatch.lines[0].dash = dash;
        swatch.lines[1].marker = marker;
        swatch.lines[0].Changed();
        swatch.lines[1].Changed();
    }

    // ---- wiring ----

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("STATS_TITLE", true)));
        btnBack.AddListener(() => MenuKit.Game.CloseMenu());
        btnClose.AddListener(() => MenuKit.Game.CloseMenu());
        btnClose2.AddListener(() => MenuKit.Game.CloseMenu());
        for (int i = 0; i < btnWindows.Length; i++)
        {
            // Declared inside the loop, so each handler keeps its own window.
            var w = Windows[i];
            MenuKit.Put(btnWindows[i].Child<Text>("Text"), Labels.Get(windowLabels[i], true));
            btnWindows[i].AddListener(() => ChooseWindow(w));
        }
        for (int i = 0; i < btnColonies.Length; i++)
        {
            int c = i;
            // The last index equals GameStats.COLONIES, for which ColonyName returns the caption
            // for all colonies.
            MenuKit.Put(btnColonies[i].Child<Text>("Text"), ColonyName(i));
            btnColonies[i].AddListener(() => ChooseColony(c));
        }
        MenuKit.SameSize(btnWindows.Select(b => b.Child<Text>("Text")));
        MenuKit.SameSize(btnColonies.Select(b => b.Child<Text>("Text")));
        for (int i = 0; i < btnGroups.Count; i++)
        {
            int g = i;
            MenuKit.Put(btnGroups[i].Child<Text>("Text"), Labels.Get(StatsCatalog.Groups[i].label, true));
            btnGroups[i].AddListener(() => ChooseGroup(g));
        }
        MenuKit.SameSize(btnGroups.Select(b => b.Child<Text>("Text")));
        for (int i = 0; i < btnSeries.Length; i++)
        {
            int s = i;
            btnSeries[i].AddListener(() => ToggleSeries(s));
        }
        MenuKit.Put(btnExport.Child<Text>("Text"), Labels.Get("STATS_EXPORT", true));
        btnExport.AddListener(Export);
        MenuKit.Put(txtFlows, Labels.Get("STATS_FLOWS_NOTE", true));
        MenuKit.Put(txtEmpty, Labels.Get("STATS_EMPTY", true));
        for (int c = 0; c < GameStats.COLONIES; c++)
        {
            MenuKit.Put(legend.Child<Text>("Colony" + c + "/Text"), ColonyName(c));
            readoutHeads[c].text = (c + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"Colony 2", or the choice of all three.</summary>
    public static string ColonyName(int colony) => colony >= GameStats.COLONIES
        ? Labels.Get("STATS_ALL_COLONIES", true)
        : Labels.Get("STATS_COLONY", (colony + 1).ToString(CultureInfo.InvariantCulture), true);

    public override void Open(object? param)
    {
        // A negative colony means none has been chosen yet, so the one being played is taken. A
        // later opening keeps the stored choice.
        if (State.colony < 0) State.colony = Buffer.currentColonyIndex;
        Refresh();
    }

    /// <summary>
    /// Redraws everything, so this path should stay cheap: line objects and buffers are reused, and
    /// names are set only when they differ.
    /// </summary>
    public override void Tick() => Refresh();

    public void ChooseWindow(StatWindow w)
    {
        State.window = w;
        Refresh();
    }

    public void ChooseColony(int c)
    {
        // Unless State.compare is set, ShownColonies passes this number on as an index into
        // stats.colonies, so it must then be below GameStats.COLONIES.
        State.colony = c;
        Refresh();
    }

    public void ChooseGroup(int g)
    {
        State.group = g;
        Refresh();
    }

    public void ToggleSeries(int s)
    {
        // A group can have fewer figures than there are buttons; a number beyond its list is
        // ignored.
        if (s >= Group.series.Count) return;
        State.Toggle(State.group, s);
        Refresh();
    }

    // ---- what is shown ----

    /// <summary>Lays the lists out for the choice and draws the lines of the chosen figures from the record.</summary>
    public void Refresh()
    {
        var state = State;
        var group = Group;
        for (int i = 0; i < btnWindows.Length; i++) Light(btnWindows[i], Windows[i] == state.window);
        for (int i = 0; i < btnColonies.Length; i++) Light(btnColonies[i], i == state.colony);
        for (int i = 0; i < btnGroups.Count; i++) btnGroups[i].color = i == state.group ? Chosen : Unchosen;
        for (int i = 0; i < btnSeries.Length; i++)
        {
            var b = btnSeries[i];
            b.SetActive(i < group.series.Count);
            // The button has just been hidden, and the group has no figure at this index to read.
            if (i >= group.series.Count) continue;
            var s = group.series[i];
            bool on = state.IsChosen(state.group, i);
            b.color = on ? Chosen : Unchosen;
            var color = StatsCatalog.ColorOf(i);
            b.Child<Image>("ImageCheck").color = on ? color : Ui.Rgb(0xFFFFFF, 0.15f);
            Style(b.Child<LineGraph>("Swatch"), on ? color : color with { a = 0.35f }, StatsCatalog.MarkerOf(i), LineDash.Solid);
            var t = b.Child<Text>("Text");
            string name = SeriesName(s);
            // The name changes only with the group, so the label is left alone on the other
            // refreshes.
            if (t.text != name) MenuKit.Put(t, name);
            t.color = on ? Colors.WHITE : Dim;
        }
        legend.SetActive(state.compare);
        Plot();
    }

    static void Light(Button b, bool on)
    {
        b.color = on ? MenuKit.ActionTint : Colors.GRAY;
        b.Child<Text>("Text").color = on ? Colors.WHITE : Ui.Rgb(0x0B0F1C);
    }

    /// <summary>A figure's name; a flow says that it is per game minute.</summary>
    public static string SeriesName(StatsSeries s)
    {
        var name = Labels.Get(s.label, true);
        return s.isFlow ? Labels.Get("STATS_RATE", name, true) : name;
    }

    IEnumerable<int> ShownColonies() => State.compare ? Enumerable.Range(0, GameStats.COLONIES) : [State.colony];

    /// <summary>
    /// Reads the chosen window from the record, fills one line per figure and colony, then fits
    /// axes, grid and labels to what was found. The crosshair comes last, as it reads the new rows.
    /// </summary>
    void Plot()
    {
        var stats = Stats;
        var state = State;
        var group = Group;
        view = stats.View(state.window);
        int n = view.count;
        if (xs.Length < n)
        {
            xs = new float[n];
            ys = new float[n];
        }
        for (int i = 0; i < n; i++) xs[i] = stats.Minute(view.tier, view.from + i);

        shown.Clear();
        bool anyFlow = false;
        // Starting from zero keeps zero on the axis: values between 300 and 730 give a range from
        // 0, not from 300.
        float lo = 0, hi = 0;
        for (int k = 0; k < group.series.Count; k++)
        {
            if (!state.IsChosen(state.group, k)) continue;
            var s = group.series[k];
            anyFlow |= s.isFlow;
            // A figure of the whole game has one line, marked colony -1, even in a comparison. The
            // others get one line per shown colony.
            IEnumerable<int> colonies = s.game ? [-1] : ShownColonies();
            foreach (int c in colonies)
            {
                var track = c < 0 ? stats.game : stats.colonies[c];
                for (int i = 0; i < n; i++)
                {
                    float v = track.Value(view.tier, view.from + i, s.column);
                    ys[i] = v;
                    // A gap stays in ys as NaN but must not reach the range: MathF.Min and Max
                    // return NaN once either side is NaN, which would spoil both axis ends.
                    if (float.IsNaN(v)) continue;
                    lo = MathF.Min(lo, v);
                    hi = MathF.Max(hi, v);
                }
                // The line's place in the pool is its coming place in shown, so it is fetched
                // before the Add below.
                var line = Line(shown.Count);
                line.color = StatsCatalog.ColorOf(k);
                line.marker = StatsCatalog.MarkerOf(k);
                line.dash = state.compare && c >= 0 ? StatsCatalog.ColonyDash[c] : LineDash.Solid;
                // The same ys is refilled for the next line, so Set has to take the values out of
                // the spans during this call.
                line.Set(xs.AsSpan(0, n), ys.AsSpan(0, n));
                // Crosshair relies on this order: the lines of one figure together, its colonies
                // rising from 0.
                shown.Add((k, c, line));
            }
        }
        graph.lines.Clear();
        foreach (var s in shown) graph.lines.Add(s.line);
        txtFlows.SetActive(anyFlow);
        txtEmpty.SetActive(n == 0);

        var (y0, y1, step) = NiceRange(lo, hi, Y_TICKS);
        float x0 = n > 0 ? xs[0] : 0, x1 = n > 0 ? xs[n - 1] : 1;
        // A single record gives a span of zero, by which TimeLabels would divide. With one record
        // at minute 42 the axis runs from 42 to 43.
        if (x1 <= x0) x1 = x0 + 1;
        graph.SetRange(x0, x1, y0, y1);
        for (int i = 0; i <= Y_TICKS; i++)
        {
            float v = y0 + i * step;
            // A rounded range may need fewer than five steps. From 0 to 800 in steps of 200 the
            // sixth edge would be 1000, so it is hidden. The hundredth of a step allows for float
            // rounding at the top edge.
            bool on = v <= y1 + step * 0.01f;
            // Pixels count downwards, so y0 lies at 684 and y1 at 218. With a range of 0 to 800,
            // the value 400 lands at 451.
            float y = PLOT_Y + PLOT_H - (v - y0) / (y1 - y0) * PLOT_H;
            grid[i].SetActive(on && n > 0);
            yLabels[i].SetActive(on && n > 0);
            grid[i].anchoredPosition = new Vector2(PLOT_X, y);
            // 15 is half the label's height, which centres it on its grid line.
            yLabels[i].anchoredPosition = new Vector2(PLOT_X - 132, y - 15);
            yLabels[i].text = Axis(v, step, MathF.Max(MathF.Abs(y0), MathF.Abs(y1)));
        }
        TimeLabels(x0, x1, n);
        // the rows moved under a resting pointer (a new minute, another window): it reads the one now under it
        Recross();
    }

    GraphLine Line(int i)
    {
        while (pool.Count <= i) pool.Add(new GraphLine { width = 3, markerSize = 14, markerSpacing = 90 });
        return pool[i];
    }

    /// <summary>
    /// Puts labels on whole multiples of the step, not at the plot's edges. For minutes 47 to 107
    /// the step is 10, the first label is at 50 and the last at 100.
    /// </summary>
    void TimeLabels(float x0, float x1, int n)
    {
        float span = x1 - x0;
        long step = TimeStep(span, X_TICKS);
        long first = (long)MathF.Ceiling(x0 / step) * step;
        int k = 0;
        for (long m = first; m <= x1 + 0.001f && k < xLabels.Length; m += step, k++)
        {
            var t = xLabels[k];
            t.SetActive(n > 0);
            t.text = Clock(m);
            // 70 is half the label's width, so the text is centred under its minute.
            t.anchoredPosition = new Vector2(PLOT_X + (m - x0) / span * PLOT_W - 70, PLOT_Y + PLOT_H + 8);
        }
        // Continues from the k reached above and hides labels left over from an earlier plot.
        for (; k < xLabels.Length; k++) xLabels[k].SetActive(false);
    }

    /// <summary>
    /// In game minutes and in rising order, which TimeStep needs to find the smallest step that
    /// fits; 1440 is 24 hours.
    /// </summary>
    static readonly IReadOnlyList<long> TimeSteps = [1, 2, 5, 10, 15, 30, 60, 120, 180, 360, 720, 1440, 2880, 7200, 14400, 28800];

    static long TimeStep(float span, int ticks)
    {
        // A span of 900 minutes rejects 120, as 900 / 120 is 7.5, and takes 180, which makes 5
        // intervals.
        foreach (var s in TimeSteps) if (span / s <= ticks) return s;
        // Beyond the list the step is rounded up to whole days: a span of 200000 over 6 ticks
        // needs 23.1 days, so it becomes 24 days or 34560 minutes.
        return (long)MathF.Ceiling(span / ticks / 1440) * 1440;
    }

    /// <summary>Game minutes as the player's played time, "h:mm".</summary>
    public static string Clock(long minutes) =>
        (minutes / 60).ToString(CultureInfo.InvariantCulture) + ":" + (minutes % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>A range from a round number at or below lo to one at or above hi, in steps of 1, 2 or 5 times a power of ten.</summary>
    public static (float y0, float y1, float step) NiceRange(float lo, float hi, int ticks)
    {
        // Equal ends would make raw zero, which has no usable logarithm, so the range is opened to
        // one unit.
        if (hi - lo < 1e-6f) hi = lo + 1;
        float raw = (hi - lo) / ticks;
        // The power of ten at or below the raw step. From 0 to 730 in 5 ticks raw is 146,
        // magnitude 100 and f 1.46, so the step becomes 200 and the range 0 to 800.
        float magnitude = MathF.Pow(10, MathF.Floor(MathF.Log10(raw)));
        float f = raw / magnitude;
        float step = (f <= 1 ? 1 : f <= 2 ? 2 : f <= 5 ? 5 : 10) * magnitude;
        float y0 = MathF.Floor(lo / step) * step, y1 = MathF.Ceiling(hi / step) * step;
        return (y0, y1, step);
    }

    /// <summary>An axis label: every label of an axis in the unit its largest one needs (millions, thousands or units).</summary>
    public static string Axis(float v, float step, float largest)
    {
        var inv = CultureInfo.InvariantCulture;
        if (v == 0) return "0";
        // The unit follows the largest label, but the decimal follows the step: 2500000 with a
        // step of 500000 reads "2.5M", while steps of a million or more need no decimal.
        if (largest >= 1e6f) return (v / 1e6f).ToString(step >= 1e6f ? "0" : "0.#", inv) + "M";
        // Thousands are shortened only from 10000 up, so an axis reaching 8000 still shows
        // "8,000".
        if (largest >= 1e4f) return (v / 1e3f).ToString(step >= 1e3f ? "0" : "0.#", inv) + "k";
        return v.ToString(step >= 1 ? "#,0" : step >= 0.1f ? "0.0" : "0.00", inv);
    }

    /// <summary>A recorded value as the crosshair reads it: whole units with separators, small ones to two places; a gap as a dash.</summary>
    public static string Value(float v)
    {
        if (float.IsNaN(v)) return "–";
        var inv = CultureInfo.InvariantCulture;
        // 1234.56 reads "1,234.6" and 3.14159 reads "3.14". The absolute value makes negative
        // figures follow the same rule.
        return MathF.Abs(v) >= 1000 ? v.ToString("#,0.#", inv) : v.ToString("0.##", inv);
    }

    // ---- the crosshair ----

    Vector2 lastPointer = new(float.NaN);

    /// <summary>Each frame while the screen is open: the crosshair follows the pointer over the plot.</summary>
    public void Pointer(PointerInput input)
    {
        // A resting pointer costs nothing here; rows that move beneath it are handled by the
        // Recross at the end of Plot.
        if (input.position == lastPointer && input.inWindow) return;
        // NaN stands for no pointer. It equals no position, so the first position back inside the
        // window always gets past the test above.
        lastPointer = input.inWindow ? input.position : new Vector2(float.NaN);
        Recross();
    }

    void Recross()
    {
        var s = scene;
        if (s == null) return;
        var r = UiDispatcher.ScreenRect(s, graph);
        // The NaN test comes first, so a missing pointer hides the crosshair before its position
        // is used.
        if (float.IsNaN(lastPointer.X) || view.count == 0 || !r.Contains(lastPointer))
        {
            Crosshair(-1);
            return;
        }
        // The pointer's share of the plot's width becomes a game minute, and that minute the
        // nearest row.
        Crosshair(RowAt(graph.XAt((lastPointer.X - r.x) / r.w)));
    }

    /// <summary>The row of the view whose time is nearest to a game minute.</summary>
    public int RowAt(float minute)
    {
        if (view.count == 0) return -1;
        // Takes the rows as evenly spaced and uses their mean distance. With rows at 10, 20 and
        // 30, minute 24 gives 1.4 and so row 1. A lone row has no distance, so 1 avoids dividing
        // by zero.
        float x0 = xs[0], step = view.count > 1 ? (xs[view.count - 1] - x0) / (view.count - 1) : 1;
        return Math.Clamp((int)MathF.Round((minute - x0) / step), 0, view.count - 1);
    }

    /// <summary>Puts the crosshair on a row of the view (-1 hides it) and reads every shown line there.</summary>
    public void Crosshair(int row)
    {
        // A row beyond the view counts as none. A valid row is kept even when no line is shown,
        // though nothing is then drawn.
        crosshairRow = row < view.count ? row : -1;
        bool on = crosshairRow >= 0 && shown.Count > 0;
        crosshair.SetActive(on);
        readout.SetActive(on);
        if (!on) return;
        // The rectangle is given in panel pixels, so the result can position widgets of the panel
        // directly; only its X is used.
        var at = graph.Place(new RectF(PLOT_X, PLOT_Y, PLOT_W, PLOT_H), xs[row], graph.yMin);
        crosshair.anchoredPosition = new Vector2(at.X - 1, PLOT_Y);

        var tier = Stats.game.tiers[view.tier];
        long end = (long)xs[row];
        // A record's minute is the end of its period. With a step of 15, the row at minute 120
        // reads "1:45–2:00"; with a step of 1 a single time is enough.
        txtReadoutTime.text = Labels.Get("STATS_TIME", tier.step == 1 ? Clock(end) : Clock(end - tier.step) + "–" + Clock(end), true);
        bool compare = State.compare;
        for (int c = 0; c < readoutHeads.Length; c++) readoutHeads[c].SetActive(compare);

        // one row per figure; in a comparison its colonies side by side
        int rows = 0;
        for (int i = 0; i < shown.Count && rows < readoutRows.Length; i++)
        {
            var (series, colony, line) = shown[i];
            // In a comparison a figure has several lines in a row; only the first opens a readout
            // row, and the value loop below reads the rest.
            if (i > 0 && shown[i - 1].series == series) continue;
            var r = readoutRows[rows++];
            r.SetActive(true);
            var swatch = r.Child<LineGraph>("Swatch");
            Style(swatch, line.color, line.marker, LineDash.Solid);
            var name = r.Child<Text>("TextName");
            string text = SeriesName(Group.series[series]);
            if (name.text != text) MenuKit.Put(name, text);
            // a figure's lines come together, its colonies in order: the value of colony c is c lines on
            for (int c = 0; c < GameStats.COLONIES; c++)
            {
                var t = r.Child<Text>("TextValue" + c);
                // With i at 3, a compared figure reads shown[3], shown[4] and shown[5]. Without a
                // comparison, or for a figure of the whole game, only the first column is filled
                // and -1 hides the others.
                int k = compare && colony >= 0 ? i + c : c == 0 ? i : -1;
                t.SetActive(k >= 0);
                if (k >= 0) t.text = Value(shown[k].line.Y(row));
            }
        }
        for (int i = rows; i < readoutRows.Length; i++) readoutRows[i].SetActive(false);

        float width = 16 + 44 + READ_NAME + (compare ? 3 : 1) * READ_VALUE + 12;
        // The extra row is the heading: three figures give 10 + 4 * 32 + 12 = 150.
        float height = 10 + (rows + 1) * READ_ROW + 12;
        readout.sizeDelta = new Vector2(width, height);
        float x = at.X + 18;
        // The box flips to the pointer's left when it would pass the plot's right edge at 1848.
        // With the crosshair at 1400 and a width of 608 it would end at 2026, so it moves to 774.
        if (x + width > PLOT_X + PLOT_W) x = at.X - 18 - width;
        // A wide comparison box can flip too far left, so it is stopped 120 pixels before the
        // plot.
        readout.anchoredPosition = new Vector2(MathF.Max(PLOT_X - 120, x), PLOT_Y + 8);
    }

    // ---- export ----

    /// <summary>Writes the shown lines as CSV into stats/ in the data directory and says where on the alert strip.</summary>
    public void Export()
    {
        var hud = HudManager.Instance;
        try
        {
            // The table comes from the last plot, so the file holds the lines and rows then on
            // screen. It is written even when there is no HUD to announce it.
            var path = StatsCsv.Write(scene!.host.dataDirectory, GameSession.Current.clock.GetLocalNow().DateTime, Csv());
            hud?.ShowAlert(ShownPath.InAlert("STATS_EXPORTED", path), warn: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Write("Statistics: export failed: " + e.Message);
            hud?.ShowAlert(Labels.Get("STATS_EXPORT_FAILED", e.Message, true));
        }
    }

    /// <summary>The shown lines as a table: the game minute and time of each row, then a column per line.</summary>
    public List<string[]> Csv()
    {
        var header = new List<string> { Labels.Get("STATS_CSV_MINUTE", true), Labels.Get("STATS_CSV_TIME", true) };
        foreach (var (series, colony, _) in shown)
        {
            var name = SeriesName(Group.series[series]);
            // The colony is named even when only one is shown, so the column can be understood
            // outside the game.
            header.Add(colony < 0 ? name : name + " (" + ColonyName(colony) + ")");
        }
        var table = new List<string[]> { header.ToArray() };
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < view.count; i++)
        {
            var row = new string[2 + shown.Count];
            row[0] = ((long)xs[i]).ToString(inv);
            row[1] = Clock((long)xs[i]);
            for (int k = 0; k < shown.Count; k++)
            {
                float v = shown[k].line.Y(i);
                // "R" writes enough digits to read the same float back, unlike the rounded
                // readout, and the invariant culture keeps the decimal point. A gap becomes an
                // empty cell rather than a zero.
                row[2 + k] = float.IsNaN(v) ? "" : v.ToString("R", inv);
            }
            table.Add(row);
        }
        return table;
    }
}
