using System.Numerics;
using Quorvel.Core;
using static Quorvel.Game.MenuFit;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The message log: the last hundred messages, questions, alerts and tips of this run, newest first, each with its
/// kind's sign and the game time it came at. The wheel or the arrow buttons go to older and newer ones.
/// </summary>
public sealed class MenuScriptMessageLog : MenuScript
{
    // layout inside the menu panel: the title, then rows as high as their text, then the arrows
    const float LIST_X = 30, LIST_TOP = 104, LIST_BOTTOM = 96, SIGN_W = 44, TIME_W = 104, ROW_PAD = 10, ROW_GAP = 6, TEXT_SIZE = 24, ARROW = 64;
    const int ROWS = 12;

    /// <summary>Each kind's sign, so the kind reads without its colour.</summary>
    static readonly Dictionary<LoggedKind, (string sign, Color4 colour)> Kinds = new()
    {
        [LoggedKind.Message] = ("\u2709", Colors.BLUE_LIGHT),
        [LoggedKind.Question] = ("?", Colors.BLUE_LIGHT),
        [LoggedKind.Alert] = ("\u26A0", Colors.ORANGE),
        [LoggedKind.Tip] = ("\u2139", Colors.GREEN),
    };

    public Text txtTitle = null!, txtEmpty = null!;
    public Button BtnBack = null!, BtnClose = null!, BtnClose2 = null!, btnNewer = null!, btnOlder = null!;
    public readonly Image[] rows = new Image[ROWS];
    /// <summary>How many of the newest lines are scrolled past.</summary>
    public int first;
    int shownVersion = -1;

    static MessageLog Log => HudManager.Log;

    public override void Build(Panel panel)
    {
        txtTitle = Title(panel, 600);
        (BtnBack, BtnClose, BtnClose2) = Corners(panel, "BtnBack", "BtnClose", "BtnClose2");
        float w = panel.sizeDelta.X - 2 * LIST_X;
        for (int i = 0; i < ROWS; i++)
        {
            var row = rows[i] = Ui.Image(panel, "Row" + i, null, i % 2 == 0 ? MenuKit.Row : MenuKit.Row with { a = 0.45f }).Rect(0.5f, 0, 0, LIST_TOP, w, 60);
            row.raycastTarget = false;
            Label(row, "TextSign", 30, Colors.WHITE, TextAnchor.UpperCenter, true).Rect(0, 0, ROW_PAD, ROW_PAD - 2, SIGN_W, 40);
            var text = Label(row, "TextValue", TEXT_SIZE, Colors.WHITE, TextAnchor.UpperLeft);
            text.Rect(0, 0, ROW_PAD + SIGN_W + 8, ROW_PAD, w - SIGN_W - TIME_W - 3 * ROW_PAD - 8, 40);
            text.lineSpacing = 1.1f;
            Label(row, "TextTime", 23, Theme.TextDim, TextAnchor.UpperRight).Rect(1, 0, -ROW_PAD, ROW_PAD, TIME_W, 34);
            row.active = false;
        }
        txtEmpty = Label(panel, "txtEmpty", 28, Theme.TextDim, TextAnchor.MiddleCenter).Rect(0.5f, 0, 0, LIST_TOP + 40, w, 60);
        btnNewer = Arrow(panel, "btnNewer", "\u25B2", -ARROW / 2 - 8);
        btnOlder = Arrow(panel, "btnOlder", "\u25BC", ARROW / 2 + 8);
        panel.scene?.AddComponent(new Wheel(this));
    }

    static Button Arrow(Panel panel, string name, string caption, float x)
    {
        var b = TextButton(panel, name, "btn_action_dark", Theme.ButtonDark, ARROW, ARROW * 0.8f, 28).Rect(0.5f, 1, x, -18, ARROW, ARROW * 0.8f);
        b.Child<Text>("Text").text = caption;
        return b;
    }

    protected override void Wire()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("MessageLog", true)));
        foreach (var b in new[] { BtnBack, BtnClose, BtnClose2 }) b.AddListener(() => Controller.CloseMenu());
        btnNewer.AddListener(() => Scroll(-1));
        btnOlder.AddListener(() => Scroll(1));
        btnNewer.tip = "Newer";
        btnOlder.tip = "Older";
    }

    public override void Open(object? param)
    {
        first = 0;
        Fill();
    }

    /// <summary>A line that comes while the log is open shows at the top; a reader scrolled down keeps the lines he reads.</summary>
    public override void Tick()
    {
        if (Log.version == shownVersion) return;
        if (first > 0) first = Math.Min(first + Log.version - shownVersion, Math.Max(0, Log.Lines.Count - 1));
        Fill();
    }

    public void Scroll(int by)
    {
        int before = first;
        first = Math.Clamp(first + by, 0, Math.Max(0, Log.Lines.Count - 1));
        if (first != before) Fill();
    }

    /// <summary>The newest lines from <see cref="first"/> on, each row as high as its text, as many as the panel holds.</summary>
    public void Fill()
    {
        shownVersion = Log.version;
        var lines = Log.Lines;
        float bottom = panel.sizeDelta.Y - LIST_BOTTOM, y = LIST_TOP;
        int shown = 0;
        for (int i = 0; i < ROWS; i++)
        {
            int index = lines.Count - 1 - first - i;
            var row = rows[i];
            if (index < 0) { row.active = false; continue; }
            var line = lines[index];
            var (sign, colour) = Kinds[line.kind];
            var sign_ = row.Child<Text>("TextSign");
            sign_.text = sign;
            sign_.color = colour;
            row.Child<Text>("TextTime").text = Helper.ToTimeString(line.at);
            var text = row.Child<Text>("TextValue");
            text.text = line.text;
            float h = TextHeight(text) + 2 * ROW_PAD;
            if (y + h > bottom) { row.active = false; for (int k = i + 1; k < ROWS; k++) rows[k].active = false; break; }
            row.active = true;
            row.anchoredPosition = new Vector2(0, y);
            row.sizeDelta = new Vector2(row.sizeDelta.X, h);
            text.sizeDelta = new Vector2(text.sizeDelta.X, h - 2 * ROW_PAD);
            y += h + ROW_GAP;
            shown++;
        }
        txtEmpty.active = lines.Count == 0;
        if (txtEmpty.active) Put(txtEmpty, Labels.Get("MessageLogEmpty", true));
        btnNewer.interactable = first > 0;
        btnOlder.interactable = first + shown < lines.Count;
    }

    float TextHeight(Text text)
    {
        var m = scene?.host.textMeasurer;
        if (m == null) return 40;
        return Math.Max(text.fontSize * text.lineSpacing, text.Layout(text.sizeDelta.X, m).Height);
    }

    /// <summary>The wheel over the open log scrolls it, a notch a line.</summary>
    sealed class Wheel(MenuScriptMessageLog log) : SceneComponent
    {
        public override void Update()
        {
            if (!log.isShown || host.input.wheel == 0) return;
            var r = UiDispatcher.ScreenRect(scene, log.panel);
            if (r.Contains(host.input.position)) log.Scroll(host.input.wheel > 0 ? -1 : 1);
        }
    }
}

/// <summary>The HUD's button that opens the message log, at the right end of the top bar, where no menu reaches.</summary>
public static class MessageLogView
{
    public const string BUTTON = "BtnMessages";

    public static void BuildButton(Widget topBar, float right, float size)
    {
        var b = Ui.Button(topBar, BUTTON, "btn_hud_messages", Colors.BLUE).Rect(1, 0.5f, -right, 0, size, size);
        b.tip = "MessageLog";
        b.tipCommand = KeyCommand.MessageLog;
        b.AddListener(() => GameManager.Instance?.OpenMenu(MenuId.MESSAGE_LOG, null));
    }
}
