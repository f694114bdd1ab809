using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Where alerts show: a strip along the bottom of the window between the HUD's panels at the left and at the right,
/// which no menu, menu title or back button ever reaches, nor the top bar. The newest alert stands lowest, the one
/// before it above while the strip has room; each fades after a few seconds, a change of menu clears those raised
/// before it, and the message log keeps them all. The resource help button stands at the top bar's right end; the
/// fault strip (a failing save, a lost connection), which grows to its whole message, stands over the bottom-left
/// panels, left of where the menus stand, so it never hides a menu's title, corner or leave buttons either. A toast
/// that names a resource has a button with its icon, and a tap on the toast goes to that resource's buildings.
/// </summary>
public sealed class ToastArea : SceneComponent
{
    public const int SLOTS = 2;
    /// <summary>Seconds a toast stays before it fades, and how long it takes to come and go.</summary>
    public const float HOLD = 4f, FADE_IN = 0.2f, FADE_OUT = 0.5f;
    const float SIGN_W = 34, TOAST_H = 52, GO = 44, GAP = 8, SIDE_GAP = 16, MAX_W = 980, HELP = 60, TEXT_SIZE = 25, PAD = 14;
    /// <summary>Lines a toast takes at most; the rest of a long alert is read in the message log.</summary>
    const int MAX_LINES = 2;
    const float FAULT_W = 1100, FAULT_PAD = 12;
    /// <summary>The narrowest strip a toast goes in, and the height of the room over the bottom row.</summary>
    const float MIN_W = 600, ROOM_H = 2 * TOAST_H + GAP;
    /// <summary>How far a toast rises as it comes in, in reference pixels: less than the margin under it, so it never dips out of the window.</summary>
    const float RISE = 12;

    public readonly Image[] slots = new Image[SLOTS];
    readonly string[] texts = new string[SLOTS];
    readonly bool[] warnings = new bool[SLOTS];
    readonly float[] since = new float[SLOTS];
    readonly int[] raisedAt = new int[SLOTS];
    readonly ResourceId[] subjects = new ResourceId[SLOTS];
    /// <summary>Goes to the buildings of the resource a tapped toast names.</summary>
    public Action<ResourceId>? goTo;
    Widget hud = null!, menus = null!, help = null!, connection = null!;

    static readonly Color4 WarningColour = Ui.Rgb(0x5A1420, 0.94f), NoticeColour = Ui.Rgb(0x123A5A, 0.94f);
    /// <summary>A sign before the text says what kind of toast it is without its colour.</summary>
    public const string WARNING_SIGN = "\u26A0", NOTICE_SIGN = "\u2139";

    /// <summary>The slots, the help button and the connection banner, under the overlay; the component places them each frame.</summary>
    public static void Build(Widget overlay)
    {
        for (int i = 0; i < SLOTS; i++)
        {
            var toast = Ui.Image(overlay, i == 0 ? "HudAlert" : "HudAlert" + i, "panel_alert", WarningColour).Rect(0, 1, 0, 0, MAX_W, TOAST_H);
            toast.sliceBorder = 20;
            Ui.Text(toast, "Sign", "", TEXT_SIZE, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0, 0.5f, PAD / 2, 0, SIGN_W, TOAST_H - 8);
            Ui.Text(toast, "Text", "", TEXT_SIZE, Colors.WHITE, TextAnchor.MiddleLeft).Fill(PAD + SIGN_W, 2, PAD, 2);
            // a tap on a toast over the map picks nothing hidden under it; on one that names a resource it goes there
            toast.Add(new Button("HudAlertBlock") { invisible = true, interactable = false }).Fill();
            var go = Ui.Button(toast, "HudAlertGo", "ui_circle", Ui.Rgb(0x0B0F1C, 0.9f)).Rect(1, 0.5f, -PAD / 2 - GO / 2, 0, GO, GO).Hidden();
            go.tip = "AlertGoTo";
            Ui.Icon(go, "ImageIcon", "None").Rect(0.5f, 0.5f, 0, 0, GO * 0.75f, GO * 0.75f);
            toast.active = false;
        }
        var help = Ui.Button(overlay, "BtnHelp", "btn_hud_help", Colors.ORANGE).Rect(0, 1, 0, 0, HELP, HELP);
        help.tip = "ResourceStore";
        Ui.Icon(help, "ImageIcon", "None").Rect(0.5f, 0.5f, 0, 0, HELP * 0.6f, HELP * 0.6f);
        new Animator(help, Animations.Flash("Param"));

        var conn = Ui.Panel(overlay, "PnlConnection").Rect(0, 1, 0, 0, MAX_W, TOAST_H).Hidden();
        Ui.Image(conn, "HudConnection", "panel_alert", Ui.Rgb(0x5A1420, 0.95f)).Fill().sliceBorder = 20;
        Ui.Text(conn, "Text", "", TEXT_SIZE, Colors.WHITE).Fill(PAD, 2, PAD, 2);
    }

    public override void Awake()
    {
        var overlay = scene.canvas.Child("HudOverlay");
        for (int i = 0; i < SLOTS; i++) slots[i] = overlay.Child<Image>(i == 0 ? "HudAlert" : "HudAlert" + i);
        help = overlay.Child("BtnHelp");
        connection = overlay.Child("PnlConnection");
        hud = scene.Get("Hud");
        menus = scene.Get("Menus");
        for (int i = 0; i < SLOTS; i++)
        {
            texts[i] = "";
            int slot = i;
            slots[i].Child<Button>("HudAlertBlock").AddListener(() => Tapped(slot));
            slots[i].Child<Button>("HudAlertGo").AddListener(() => Tapped(slot));
        }
    }

    void Tapped(int slot)
    {
        if (subjects[slot] != ResourceId.NONE) goTo?.Invoke(subjects[slot]);
    }

    /// <summary>Shows a text as the newest toast; the one before it moves up, the oldest goes.</summary>
    public void Show(string text, bool warn, ResourceId subject = ResourceId.NONE)
    {
        // the same alert again only renews its time, it does not stack
        if (slots[0].active && texts[0] == text && subjects[0] == subject)
        {
            since[0] = scene.time - FADE_IN;
            raisedAt[0] = host.frameCount;
            return;
        }
        for (int i = SLOTS - 1; i > 0; i--)
        {
            texts[i] = texts[i - 1];
            warnings[i] = warnings[i - 1];
            since[i] = since[i - 1];
            raisedAt[i] = raisedAt[i - 1];
            subjects[i] = subjects[i - 1];
            slots[i].active = slots[i - 1].active;
        }
        texts[0] = text;
        warnings[0] = warn;
        since[0] = scene.time;
        raisedAt[0] = host.frameCount;
        subjects[0] = subject;
        slots[0].active = true;
        for (int i = 0; i < SLOTS; i++) Fill(i);
        Place();
    }

    /// <summary>The text of the newest toast (empty once none has shown).</summary>
    public string Newest => texts[0];

    /// <summary>Takes away the toasts raised before this frame: they were about the screen the player left.</summary>
    public void ClearOlder()
    {
        int frame = host.frameCount;
        int kept = 0;
        for (int i = 0; i < SLOTS; i++)
        {
            if (!slots[i].active || raisedAt[i] >= frame) continue;
            slots[i].active = false;
        }
        // the kept ones close up from the bottom
        for (int i = 0; i < SLOTS; i++)
        {
            if (!slots[i].active) continue;
            if (kept != i)
            {
                texts[kept] = texts[i];
                warnings[kept] = warnings[i];
                since[kept] = since[i];
                raisedAt[kept] = raisedAt[i];
                subjects[kept] = subjects[i];
                slots[kept].active = true;
                slots[i].active = false;
                Fill(kept);
            }
            kept++;
        }
    }

    void Fill(int i)
    {
        var toast = slots[i];
        toast.color = warnings[i] ? WarningColour : NoticeColour;
        toast.Child<Text>("Sign").text = warnings[i] ? WARNING_SIGN : NOTICE_SIGN;
        var text = toast.Child<Text>("Text");
        text.text = texts[i];
        bool has = subjects[i] != ResourceId.NONE;
        var go = toast.Child<Button>("HudAlertGo");
        go.SetActive(has);
        toast.Child<Button>("HudAlertBlock").interactable = has;
        if (has) go.Child<Image>("ImageIcon").sprite = Utils.LoadIcon(subjects[i].LabelId());
        // the text leaves the button its room
        text.Fill(PAD + SIGN_W, 2, has ? PAD + GO : PAD, 2);
    }

    bool AnyShown()
    {
        for (int i = 0; i < SLOTS; i++)
            if (slots[i].active) return true;
        return false;
    }

    /// <summary>The resource the newest toast names, or none.</summary>
    public ResourceId NewestSubject => slots[0].active ? subjects[0] : ResourceId.NONE;

    public override void Update()
    {
        float now = scene.time;
        for (int i = 0; i < SLOTS; i++)
        {
            var toast = slots[i];
            if (!toast.active) continue;
            float age = now - since[i];
            if (age >= HOLD + FADE_OUT)
            {
                toast.active = false;
                continue;
            }
            float inShare = Math.Clamp(age / FADE_IN, 0, 1), outShare = Math.Clamp((age - HOLD) / FADE_OUT, 0, 1);
            toast.animAlpha = inShare * (1 - outShare);
            toast.animOffset = new Vector2(0, RISE * (1 - inShare));
        }
        Place();
    }

    /// <summary>
    /// The toasts' room in reference pixels of the canvas. Along the bottom between the HUD's panels at the left and
    /// at the right while that strip is wide enough to read a line in; when the bottom row is full (the time controls
    /// and the statistics button take it at the reference width), over the bottom row's left part, left of the column
    /// the menus stand in, so still no menu's title, corner or leave buttons are covered. A menu as wide as the window
    /// leaves neither: then the toasts stand over the bottom row itself, from the first panel at the left to the
    /// panels at the right, and let taps through to the time controls under them.
    /// </summary>
    public RectF Room() => Room(out _);

    RectF Room(out bool overRow)
    {
        var canvas = scene.canvas.rootRect;
        float band = canvas.h - ColonySceneBuilder.BOTTOM_ROW_H;
        overRow = false;
        var row = BottomStrip(canvas, band, out float firstEdge);
        if (row.w >= MIN_W) return row;
        var above = AboveBottomRow(canvas, band);
        if (above.w >= MIN_W) return above;
        overRow = true;
        float x0 = firstEdge + SIDE_GAP;
        return new RectF(x0, row.y, Math.Max(0, row.xMax - x0), row.h);
    }

    /// <summary>From the rightmost edge of the bottom panels at the left to the leftmost of those at the right, as high as they are.</summary>
    RectF BottomStrip(RectF canvas, float band, out float firstEdge)
    {
        float x0 = 0, x1 = canvas.w, top = band + ColonySceneBuilder.MARGIN / 2;
        firstEdge = canvas.w / 2;
        foreach (var w in hud.Children)
        {
            if (!w.active || w is not Image { invisible: false }) continue;
            var r = w.CanvasRect();
            if (r.yMax < band || r.y < band - ColonySceneBuilder.MARGIN) continue;
            if (r.Center.X < canvas.w / 2)
            {
                x0 = Math.Max(x0, r.xMax);
                firstEdge = Math.Min(firstEdge, r.xMax);
            }
            else x1 = Math.Min(x1, r.x);
            top = Math.Min(top, r.y);
        }
        x0 += SIDE_GAP;
        x1 -= SIDE_GAP;
        return new RectF(x0, top, Math.Max(0, x1 - x0), canvas.h - ColonySceneBuilder.MARGIN - top);
    }

    /// <summary>Two toasts high, just over the bottom row: right of the HUD's panels there, left of the menus' column and of any open menu.</summary>
    RectF AboveBottomRow(RectF canvas, float band)
    {
        // the rise of a toast coming in stays clear of the row too
        float bottom = band - RISE - GAP / 2, top = bottom - ROOM_H;
        float x0 = ColonySceneBuilder.MARGIN, x1 = canvas.w - ColonySceneBuilder.MARGIN - ColonySceneBuilder.MENU_W;
        foreach (var w in hud.Children)
        {
            if (!w.active || w is not Image { invisible: false }) continue;
            var r = w.CanvasRect();
            if (r.yMax <= top || r.y >= bottom || r.Center.X >= canvas.w / 2) continue;
            x0 = Math.Max(x0, r.xMax);
        }
        foreach (var m in menus.Children)
        {
            if (!m.active) continue;
            var r = m.CanvasRect();
            if (r.yMax > top && r.y < bottom) x1 = Math.Min(x1, r.x);
        }
        x0 += SIDE_GAP;
        x1 -= SIDE_GAP;
        return new RectF(x0, top, Math.Max(0, x1 - x0), ROOM_H);
    }

    /// <summary>Puts the help button, the toasts and the banner in their places as they are now.</summary>
    public void Place()
    {
        var canvas = scene.canvas.rootRect;
        // the help button stands at the top bar's right end, left of the message log's button
        if (help.active)
            Put(help, canvas.w - ColonySceneBuilder.MARGIN - 6 - (ColonySceneBuilder.TOP_H - 14) - 10 - HELP, (ColonySceneBuilder.TOP_H + HELP) / 2, HELP, HELP);
        // the room is measured over the HUD and the open menu, which is only worth it for something to place
        if (!connection.active && !AnyShown()) return;
        var room = Room(out bool overRow);
        if (connection.active) PlaceFaultStrip(room);
        float x = room.x, w = Math.Min(MAX_W, room.w);
        x += (room.w - w) / 2;
        float bottom = room.yMax;
        for (int i = 0; i < SLOTS; i++)
        {
            if (!slots[i].active) continue;
            float h = Height(slots[i], w);
            // an older toast that no longer fits above the newer waits in the message log
            bool fits = i == 0 || bottom - h >= room.y - 0.5f;
            slots[i].animAlpha = fits ? slots[i].animAlpha : 0;
            // over the time controls only one that leads somewhere takes a tap
            slots[i].raycastTarget = !overRow;
            slots[i].Child<Button>("HudAlertBlock").raycastTarget = !overRow || subjects[i] != ResourceId.NONE;
            Put(slots[i], x, bottom, w, h);
            bottom -= h + GAP;
        }
    }

    /// <summary>The fault strip: above the bottom-left panels, as wide as the room left of the menus, as high as its message.</summary>
    void PlaceFaultStrip(RectF room)
    {
        var canvas = scene.canvas.rootRect;
        float m = ColonySceneBuilder.MARGIN;
        float w = Math.Min(FAULT_W, canvas.w - ColonySceneBuilder.MENU_W - 2 * m - SIDE_GAP);
        var text = connection.Child<Text>("Text");
        float h = Math.Max(TOAST_H, text.Layout(w - 2 * PAD, host.textMeasurer).Height + 2 * FAULT_PAD);
        Put(connection, m, room.y - GAP, w, h);
    }

    /// <summary>
    /// A toast is one line high, or two where its text needs them at its size, which stays readable; a longer text
    /// ends in an ellipsis on its second line.
    /// </summary>
    float Height(Widget toast, float w)
    {
        var text = toast.Child<Text>("Text");
        float width = w + text.sizeDelta.X;
        var m = host.textMeasurer;
        var layout = text.Layout(width, m);
        if (layout.lines.Count > MAX_LINES)
        {
            var full = MenuKit.StripTags(text.text);
            int keep = full.Length;
            do { keep -= Math.Max(1, keep / 12); text.text = full[..Math.Max(1, keep)].TrimEnd() + "\u2026"; }
            while (keep > 1 && text.Layout(width, m).lines.Count > MAX_LINES);
            layout = text.Layout(width, m);
        }
        return Math.Max(TOAST_H, layout.Height + 12);
    }

    static void Put(Widget w, float x, float bottom, float width, float height)
    {
        w.anchorMin = w.anchorMax = Vector2.Zero;
        w.pivot = new Vector2(0, 1);
        w.anchoredPosition = new Vector2(x, bottom);
        w.sizeDelta = new Vector2(width, height);
    }
}
