using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// The modal message panel: types its text out one character a frame, offers OK and, when asked, cancel, and
/// tells an optional callback the choice. The HUD owns the queue and the panel's visibility.
/// </summary>
public sealed class MenuScriptMessageBox : SceneComponent
{
    /// <summary>Characters the text area holds; longer messages grow the buffer rather than lose their end.</summary>
    public const int BUFFER_LENGTH = 150;

    public Panel panel = null!;
    public Text Txt = null!;
    public Button BtnOk = null!;
    public Button BtnCancel = null!;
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
        Txt = panel.Child<Text>("Txt");
        BtnOk = panel.Child<Button>("BtnOk");
        BtnCancel = panel.Child<Button>("BtnCancel");
        okX = BtnOk.anchoredPosition.X;
    }

    void WireOnce()
    {
        if (wired) return;
        wired = true;
        BtnOk.AddListener(Ok);
        BtnOk.Child<Text>("Text").text = Labels.Get("Continue", true).ToUpperInvariant();
        BtnCancel.AddListener(Cancel);
        BtnCancel.Child<Text>("Text").text = Labels.Get("Cancel", true).ToUpperInvariant();
    }

    public void Set(string msg, bool showCancel, Action<bool>? callback)
    {
        WireOnce();
        this.msg = msg ?? "";
        this.callback = callback;
        BtnCancel.SetActive(showCancel);
        // OK stands beside cancel, or alone in the middle
        BtnOk.anchoredPosition = new(showCancel ? okX : 0, BtnOk.anchoredPosition.Y);
        int length = Math.Max(BUFFER_LENGTH, this.msg.Length);
        if (msgAnim.Length != length) msgAnim = new char[length];
        Array.Fill(msgAnim, ' ');
        msgAnimIndex = 0;
        msgEnded = false;
    }

    public override void Update()
    {
        if (!panel.activeInHierarchy || msgEnded) return;
        if (msgAnimIndex < msg.Length)
        {
            // a colour tag appears whole, so no half-typed markup ever shows
            int end = msg[msgAnimIndex] == '<' ? msg.IndexOf('>', msgAnimIndex) : -1;
            int upto = end > 0 ? end : msgAnimIndex;
            for (; msgAnimIndex <= upto; msgAnimIndex++) msgAnim[msgAnimIndex] = msg[msgAnimIndex];
            Txt.text = new string(msgAnim);
        }
        else msgEnded = true;
    }

    public void Ok()
    {
        callback?.Invoke(true);
        HudManager.Instance?.CloseMessageBox();
    }

    public void Cancel()
    {
        callback?.Invoke(false);
        HudManager.Instance?.CloseMessageBox();
    }
}
