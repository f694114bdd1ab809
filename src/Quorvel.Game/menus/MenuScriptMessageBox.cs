using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The modal message panel: types its text out one character a frame, offers OK and, when asked, cancel, and
/// tells an optional callback the choice. The HUD owns the queue and the panel's visibility. A click on the box
/// shows the rest of the text at once; a question's answers wait until its text is whole, so nobody answers a
/// question they could not yet read.
/// </summary>
public sealed class MenuScriptMessageBox : SceneComponent
{
    /// <summary>Characters the text area holds; longer messages grow the buffer rather than lose their end.</summary>
    public const int BUFFER_LENGTH = 150;

    // the panel fits its text between these sizes (reference pixels); OK and cancel stand right under the text
    // it stands low, just above the HUD's button row, so the colony in the middle of the map stays in view
    public const float MIN_W = 640, MAX_W = 1040, MIN_H = 230, MAX_H = 780, BOTTOM = 150;
    const float PAD_X = 45, PAD_TOP = 40, GAP = 34, BTN_H = 76, PAD_BOTTOM = 30;

    public Panel panel = null!;
    public Image Background = null!;
    public Text Txt = null!;
    public Button BtnOk = null!;
    public Button BtnCancel = null!;
    /// <summary>Covers the box under its buttons: a click on it completes the text.</summary>
    public Button BtnComplete = null!;
    public Action<bool>? callback;
    public string msg = "";
    public char[] msgAnim = new char[BUFFER_LENGTH];
    public int msgAnimIndex;
    public bool msgEnded = true;
    bool wired;
    float okX;

    public override void Awake()
    {
        panel = scene.canvas.Child<Panel>("MessageBox");
        Background = panel.Child<Image>("Background");
        Txt = panel.Child<Text>("Txt");
        BtnOk = panel.Child<Button>("BtnOk");
        BtnCancel = panel.Child<Button>("BtnCancel");
        BtnComplete = panel.Child<Button>("BtnComplete");
        okX = BtnOk.anchoredPosition.X;
    }

    void WireOnce()
    {
        if (wired) return;
        wired = true;
        BtnOk.AddListener(Ok);
        BtnOk.Child<Text>("Text").text = Labels.Upper(Labels.Get("Continue", true));
        BtnCancel.AddListener(Cancel);
        BtnCancel.Child<Text>("Text").text = Labels.Upper(Labels.Get("Cancel", true));
        BtnComplete.AddListener(Complete);
    }

    public void Set(string msg, bool showCancel, Action<bool>? callback)
    {
        WireOnce();
        this.msg = msg ?? "";
        this.callback = callback;
        BtnCancel.SetActive(showCancel);
        // OK stands beside cancel, or alone in the middle
        BtnOk.anchoredPosition = new(showCancel ? okX : 0, BtnOk.anchoredPosition.Y);
        Fit();
        int length = Math.Max(BUFFER_LENGTH, this.msg.Length);
        if (msgAnim.Length != length) msgAnim = new char[length];
        Array.Fill(msgAnim, ' ');
        msgAnimIndex = 0;
        msgEnded = false;
        isQuestion = showCancel;
        Answerable(!isQuestion);
    }

    /// <summary>A question, whose answers wait for its whole text; a note's OK takes a click at any time.</summary>
    bool isQuestion;

    void Answerable(bool yes)
    {
        BtnOk.interactable = yes;
        BtnCancel.interactable = yes;
    }

    /// <summary>Shows the whole text at once (a click on the box while it types).</summary>
    public void Complete()
    {
        if (msgEnded) return;
        for (; msgAnimIndex < msg.Length; msgAnimIndex++) msgAnim[msgAnimIndex] = msg[msgAnimIndex];
        Txt.text = new string(msgAnim);
        End();
    }

    void End()
    {
        msgEnded = true;
        Answerable(true);
    }

    /// <summary>Sizes the panel to the whole message, so a one-line note gets a small box and a long one a tall box.</summary>
    void Fit()
    {
        var measure = panel.scene?.host.textMeasurer;
        if (measure == null) return;
        // measured a little narrower than drawn, so the drawn text never needs a line the box has no room for
        var layout = TextLayout.Build(msg, Txt.fontSize, (MAX_W - 2 * PAD_X) * 0.97f, true, Txt.richText, Txt.bold, Txt.color, Txt.lineSpacing, measure);
        float textW = MAX_W - 2 * PAD_X;
        if (layout.lines.Count <= 1) textW = Math.Clamp((layout.lines.Count == 1 ? layout.lines[0].width : 0) + Txt.fontSize, MIN_W - 2 * PAD_X, MAX_W - 2 * PAD_X);
        float textH = Math.Max(layout.Height, Txt.fontSize * Txt.lineSpacing);
        float h = Math.Clamp(PAD_TOP + textH + GAP + BTN_H + PAD_BOTTOM, MIN_H, MAX_H);
        textH = h - PAD_TOP - GAP - BTN_H - PAD_BOTTOM;
        float w = textW + 2 * PAD_X;
        // y grows downwards; everything is placed from the bottom edge of the screen
        float centre = -BOTTOM - h / 2;
        Place(Background, 0, centre, w, h);
        Place(Txt, 0, centre - h / 2 + PAD_TOP + textH / 2, textW, textH);
        float buttons = centre + h / 2 - PAD_BOTTOM - BTN_H / 2;
        Place(BtnOk, BtnOk.anchoredPosition.X, buttons, BtnOk.sizeDelta.X, BTN_H);
        Place(BtnCancel, BtnCancel.anchoredPosition.X, buttons, BtnCancel.sizeDelta.X, BTN_H);
        Place(BtnComplete, 0, centre, w, h);
    }

    static void Place(Widget w, float x, float y, float width, float height)
    {
        w.anchorMin = w.anchorMax = new(0.5f, 1);
        w.pivot = new(0.5f, 0.5f);
        w.anchoredPosition = new(x, y);
        w.sizeDelta = new(width, height);
    }

    public override void Update()
    {
        if (!panel.activeInHierarchy) return;
        // the confirm key (Enter) answers a note as its OK does; a question, which has a cancel, waits for a click
        if (!BtnCancel.active && host.input.Pressed(KeyCommand.Confirm) && host.runner.ui.focused == null)
        {
            Ok();
            return;
        }
        if (msgEnded) return;
        if (msgAnimIndex < msg.Length)
        {
            // a colour tag appears whole, so no half-typed markup ever shows
            int end = msg[msgAnimIndex] == '<' ? msg.IndexOf('>', msgAnimIndex) : -1;
            int upto = end > 0 ? end : msgAnimIndex;
            for (; msgAnimIndex <= upto; msgAnimIndex++) msgAnim[msgAnimIndex] = msg[msgAnimIndex];
            Txt.text = new string(msgAnim);
        }
        else End();
    }

    public void Ok()
    {
        // a question not yet shown in full cannot be answered, whatever calls for it
        if (isQuestion && !msgEnded) return;
        callback?.Invoke(true);
        HudManager.Instance?.CloseMessageBox();
    }

    public void Cancel()
    {
        if (isQuestion && !msgEnded) return;
        callback?.Invoke(false);
        HudManager.Instance?.CloseMessageBox();
    }
}
