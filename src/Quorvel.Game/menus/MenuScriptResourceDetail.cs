using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// One good: its description, how full its storages are, and its production chain from the raw ore down to the
/// good, a row a building kind with how many the colony has, what they make a minute now and what holds them back.
/// </summary>
public sealed class MenuScriptResourceDetail : MenuScript
{
    public Text txtTitle = null!, txtName = null!, txtDesc = null!, txtStored = null!, txtChain = null!, txtNet = null!;
    public Button btnClose = null!, btnClose2 = null!, btnBack = null!;
    public Image imgIcon = null!, imgStored = null!;
    /// <summary>The chain's rows, top to bottom; those past the chain's length are hidden.</summary>
    public readonly Image[] rows = new Image[MAX_STEPS];
    public IReadOnlyList<ChainStep> steps = [];
    public ResourceId currentType = ResourceId.NONE;

    /// <summary>The longest chain the catalogue makes (fuel: iron, tools, water twice, hydrogen, fuel).</summary>
    public const int MAX_STEPS = 6;

    /// <summary>The controller hands the resource over as the menu opens; without one the last resource stays.</summary>
    public override void Open(object? param)
    {
        if (param is ResourceId type) Set(type);
        else if (currentType != ResourceId.NONE) Set(currentType);
    }

    public override void Tick()
    {
        if (currentType != ResourceId.NONE) Refresh();
    }

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("ResourceDescription", true)));
        MenuKit.Put(txtChain, Labels.Get("CHAIN_TITLE", true));
        btnClose.AddListener(() => MenuKit.Game.CloseMenu());
        btnClose2.AddListener(() => MenuKit.Game.CloseMenu());
        btnBack.AddListener(() => MenuKit.Game.OpenMenu(MenuId.RESOURCES, null));
    }

    public void Set(ResourceId type)
    {
        currentType = type;
        MenuKit.Put(txtName, Labels.Upper(Labels.Get(type.LabelId(), true)));
        MenuKit.Put(txtDesc, Labels.Get(type.LabelId() + "_DESC", true));
        imgIcon.sprite = Utils.LoadIcon(type.LabelId());
        steps = ProductionChain.For(type);
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].SetActive(i < steps.Count);
            if (i >= steps.Count) continue;
            var s = steps[i];
            var row = rows[i];
            row.Child<Image>("Picture").sprite = Utils.LoadSprite(s.kind.SpriteName());
            MenuKit.Put(row.Child<Text>("TextName"), Labels.Get(s.kind.NameId(), true));
            var input = row.Child<Image>("ImageInput");
            input.SetActive(s.input != ResourceId.NONE);
            input.sprite = Utils.LoadIcon(s.input.LabelId());
            row.Child<Image>("ImageOutput").sprite = Utils.LoadIcon(s.output.LabelId());
        }
        Refresh();
    }

    /// <summary>The stock and each step's figures as the colony stands now.</summary>
    void Refresh()
    {
        var c = Player.instance.currentColony;
        var e = c.resources.Get(currentType) ?? new Resource(currentType);
        float fill = MenuKit.Ratio(e.storedPercent, 100);
        // the bar turns from green to red below half; the sign says it for a player who does not see the red
        MenuKit.Put(txtStored, HudManager.Warned(Helper.FloatToString(e.stored, "0") + "/" + Helper.FloatToString(e.storage, "0"), e.storage > 0 && fill <= 0.5f));
        imgStored.SetFill(fill);
        imgStored.color = Colors.COLOR_BY_FILL(fill);
        // the net the resources list shows, a minute at a time like the rows
        MenuKit.Put(txtNet, Labels.Get("CHAIN_NET", Rate(e.net * ReasonTexts.CYCLES_PER_MINUTE), true));

        var diagnosis = ProblemsManager.Diagnosis;
        diagnosis.Update(c);
        var state = diagnosis.Of(c);
        for (int i = 0; i < steps.Count; i++)
        {
            var row = rows[i];
            var f = ProductionChain.Figures(c, steps[i].kind);
            var count = row.Child<Text>("TextCount");
            MenuKit.Put(count, "×" + f.count.ToString(CultureInfo.InvariantCulture));
            count.color = f.count == 0 ? Colors.GRAY : Colors.WHITE;
            var rate = row.Child<Text>("TextRate");
            MenuKit.Put(rate, Rate(f.perMinute));
            rate.color = f.perMinute > 0 ? Colors.GREEN : Colors.GRAY;
            var (limit, colour) = Limit(steps[i].kind, f, c, state);
            var t = row.Child<Text>("TextLimit");
            MenuKit.Put(t, limit);
            t.color = colour;
        }
    }

    static string Rate(float perMinute) =>
        Labels.Get("PerMinuteShort", Helper.FloatToString(perMinute, "+#,0.#;-#,0.#;0"), true);

    /// <summary>What holds the step back: a level not reached, no building, the most common cause among its buildings, or nothing.</summary>
    static (string text, Color4 colour) Limit(BuildingId kind, in StepFigures f, Colony c, Diagnosis.ColonyState state)
    {
        int gate = BuildingDatas.Get(kind).levelUnlocked;
        if (f.count == 0)
            return Player.instance.level < gate
                ? (Labels.Get("UnlockAtLevel", gate.ToString(CultureInfo.InvariantCulture), true), Colors.YELLOW)
                : (Labels.Get("CHAIN_NONE", true), Colors.GRAY);
        if (f.example is not { } b) return (Labels.Get("REASON_RUNNING", true), Colors.GREEN);
        // the problems list's short line where the cause is a problem, with how many share it; else the reason's first line
        var r = b.reason;
        var reason = r.IsProblem ? ReasonTexts.Of(new Problem(c.index, r.kind, r.resource, f.limited, r.since, r.facts)) : "";
        if (reason.Length == 0)
        {
            reason = ReasonTexts.Describe(b, c, state);
            int br = reason.IndexOf('\n');
            if (br >= 0) reason = reason[..br];
        }
        return (reason, ReasonTexts.Color(b.reason));
    }

    // ---- layout ----

    const float W = 900, VIEW_Y = 318, VIEW_H = 466, ROWS_Y = 50, ROW_H = 64, ROW_GAP = 4, PIC = 58;

    public override void Build(Panel panel)
    {
        txtTitle = MenuKit.Title(panel, W - 260);
        (btnBack, btnClose, btnClose2) = MenuKit.CornerButtons(panel, "btnBack", "btnClose", "btnClose2");

        imgIcon = Ui.Icon(panel, "imgIcon", "None").Rect(0, 0, 34, 100, 96, 96);
        txtName = MenuKit.Label(panel, "txtName", 34, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 150, 98, W - 190, 48);
        txtDesc = MenuKit.Label(panel, "txtDesc", 22, Ui.Rgb(0xB8CCE0), TextAnchor.UpperLeft).Rect(0, 0, 150, 150, W - 190, 104);
        imgStored = MenuKit.FlatBar(panel, "imgStored", 0, 0, 34, 268, W - 300, 30, Colors.GREEN);
        txtStored = MenuKit.Label(panel, "txtStored", 28, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -34, 262, 220, 42);

        var view = Ui.Panel(panel, "Chain").Rect(0.5f, 0, 0, VIEW_Y, W - 60, VIEW_H);
        Ui.Image(view, "Back", "ui_panel", MenuKit.Row).Fill().raycastTarget = false;
        txtChain = MenuKit.Label(view, "TextChain", 24, Colors.BLUE_LIGHT, TextAnchor.MiddleLeft, true).Rect(0, 0, 20, 10, 360, 34);
        txtNet = MenuKit.Label(view, "TextNet", 23, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -20, 10, 430, 34);
        for (int i = 0; i < rows.Length; i++) rows[i] = Row(view, i);
    }

    // a row: picture, kind and count, what it takes in and makes, its rate, what holds it
    static Image Row(Widget view, int i)
    {
        const float w = W - 60 - 20;
        var row = Ui.Image(view, "Row" + i, null, Colors.WHITE_TRANSPARENT(i % 2 == 0 ? 18 : 8)).Rect(0.5f, 0, 0, ROWS_Y + i * (ROW_H + ROW_GAP), w, ROW_H);
        row.raycastTarget = false;
        row.Add(new Image("Picture") { preserveAspect = true, raycastTarget = false }).Rect(0, 0.5f, 8, 0, PIC, PIC);
        // the name's column holds the longest single word of a kind's name (Dutch, German) at the smallest text size
        MenuKit.Label(row, "TextName", 22, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 68, 0, 276, ROW_H - 4);
        MenuKit.Label(row, "TextCount", 23, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 346, 0, 38, ROW_H - 6);
        Ui.Icon(row, "ImageInput", "None").Rect(0, 0.5f, 386, 0, 26, 26);
        Ui.Icon(row, "ImageArrow", "ArrowSide").Rect(0, 0.5f, 413, 0, 12, 12);
        Ui.Icon(row, "ImageOutput", "None").Rect(0, 0.5f, 426, 0, 30, 30);
        MenuKit.Label(row, "TextRate", 22, Colors.GREEN, TextAnchor.MiddleLeft, true).Rect(0, 0.5f, 460, 0, 120, ROW_H - 6);
        MenuKit.Label(row, "TextLimit", 22, Colors.WHITE, TextAnchor.MiddleLeft).Rect(0, 0.5f, 582, 0, w - 586, ROW_H - 4);
        return row;
    }
}
