using Quorvel.Core;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The problems of every colony the player can open, grouped by cause with how many buildings share it, the
/// colony and how long it has lasted. A tap on a line goes to the next building with that cause. The list is
/// worked out again every second, so a cause that went away leaves it by itself.
/// </summary>
public sealed class MenuScriptProblems : MenuScript
{
    public const int ROWS = 10;

    public Text txtTitle = null!, txtEmpty = null!, txtHint = null!;
    public Button btnClose = null!;
    public readonly Button[] rows = new Button[ROWS];
    /// <summary>What each row shows, as of the last refresh; rows past the list's end have none.</summary>
    public readonly List<Problem> shown = [];
    readonly List<Problem> all = [];

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("ProblemsMenu", true)));
        btnClose.AddListener(() => MenuKit.Game.CloseMenu());
        for (int i = 0; i < ROWS; i++)
        {
            int row = i;
            rows[i].AddListener(() => RowTapped(row));
        }
    }

    ProblemsManager? manager;

    public override void Open(object? param)
    {
        // the way back is named by its key as the player's map has it now
        var back = GameLayer.Current.keys.Name(KeyCommand.ProblemBack);
        var hint = Labels.Get("PROBLEMS_HINT_CLICK", true);
        Put(txtHint, back.Length == 0 ? hint : hint + " · " + Labels.Get("PROBLEMS_HINT_BACK", back, true));
        manager = scene?.FindComponent<ProblemsManager>();
        // worked out now, so the list and the count on the button agree; the manager fills the list as it refreshes,
        // once a game second and, while the game is paused, once a second of the screen's time
        if (manager != null) manager.Refresh();
        else Set();
    }

    /// <summary>Fills the rows from the diagnosis as it stands.</summary>
    public void Set()
    {
        ProblemsManager.Problems(all);
        shown.Clear();
        // a longer list shows its first lines and says how many more there are
        bool more = all.Count > ROWS;
        int lines = more ? ROWS - 1 : all.Count;
        for (int i = 0; i < lines; i++) shown.Add(all[i]);
        for (int i = 0; i < ROWS; i++)
        {
            var row = rows[i];
            if (i < lines) Fill(row, all[i]);
            else if (more && i == ROWS - 1) More(row, all.Count - lines);
            else row.SetActive(false);
        }
        txtEmpty.SetActive(all.Count == 0);
        if (all.Count == 0) Put(txtEmpty, Labels.Get("PROBLEMS_NONE", true));
    }

    static void Fill(Button row, Problem p)
    {
        row.SetActive(true);
        row.interactable = true;
        var icon = row.Child<Image>("ImageIcon");
        icon.SetActive(true);
        icon.sprite = Icon(p);
        Put(row.Child<Text>("TextCause"), ReasonTexts.Of(p));
        Put(row.Child<Text>("TextWhere"), ReasonTexts.ColonyName(p.colony) + " · " + ReasonTexts.Since(p.since));
    }

    static void More(Button row, int more)
    {
        row.SetActive(true);
        row.interactable = false;
        row.Child<Image>("ImageIcon").SetActive(false);
        Put(row.Child<Text>("TextCause"), Labels.Get("PROBLEMS_MORE", more.ToString(System.Globalization.CultureInfo.InvariantCulture), true));
        Put(row.Child<Text>("TextWhere"), "");
    }

    /// <summary>The picture of a cause: the missing or waiting goods, or what the colony is short of.</summary>
    static Sprite? Icon(in Problem p) => p.kind switch
    {
        ReasonKind.NoVehicle => Utils.LoadIcon(ResourceId.TRANSPORTER.LabelId()),
        ReasonKind.SwitchedOff => Utils.LoadSprite("icon_Stopped"),
        ReasonKind.LowHappiness => Utils.LoadIcon("Happiness2"),
        _ => Utils.LoadIcon(p.resource.LabelId()),
    };

    void RowTapped(int row)
    {
        if (row >= shown.Count) return;
        manager?.GoTo(shown[row]);
    }

    // ---- layout ----

    const float W = 900, ROW_W = 840, ROW_H = 56, ROW_Y0 = 108, ROW_STEP = 61;

    public override void Build(Panel panel)
    {
        txtTitle = Title(panel, W - 260);
        btnClose = IconButton(panel, "btnClose", "btn_close", Colors.RED, CORNER_BTN).Rect(1, 0, -20, 18, CORNER_BTN, CORNER_BTN);
        for (int i = 0; i < ROWS; i++)
        {
            var row = rows[i] = panel.Add(new Button("Row" + i) { sprite = Utils.LoadSprite("ui_panel"), color = MenuKit.Row, hoverGlow = 0.12f })
                .Rect(0.5f, 0, 0, ROW_Y0 + i * ROW_STEP, ROW_W, ROW_H).Hidden();
            Ui.Icon(row, "ImageIcon", "None").Rect(0, 0.5f, 12, 0, 40, 40);
            Label(row, "TextCause", 25, Colors.WHITE).Rect(0, 0.5f, 64, 0, 520, ROW_H - 6);
            Label(row, "TextWhere", 21, Ui.Rgb(0x9BBCD7), TextAnchor.MiddleRight).Rect(1, 0.5f, -14, 0, 240, ROW_H - 6);
        }
        txtEmpty = Label(panel, "txtEmpty", 30, Colors.GREEN, TextAnchor.MiddleCenter).Rect(0.5f, 0, 0, ROW_Y0 + 2 * ROW_STEP, ROW_W - 40, 120).Hidden();
        // two lines where a language needs them
        txtHint = Label(panel, "txtHint", 22, Ui.Rgb(0x9BBCD7), TextAnchor.MiddleCenter).Rect(0.5f, 1, 0, -14, ROW_W, 64);
    }
}
