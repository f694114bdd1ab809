using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// A notice over the login scene: a shade that takes every tap, and a panel that says what happened and offers what
/// can be done next, one button a choice (a damaged save: restore it or start anew; an unreadable key file: go on
/// with the computer's account or start a new one; a data folder in use: quit). It fits its height to the text.
/// </summary>
public sealed class LoginNotice
{
    public const int MAX_CHOICES = 3;
    const float W = 1120, PAD = 44, BUTTON_W = 820, BUTTON_H = 82, GAP = 16, FONT = 30, CAPTION = 30;
    const int SLICE = 32;
    static readonly Color4 White = new(1, 1, 1, 1);

    public Widget shade = null!;
    public Image box = null!;
    public Text text = null!;
    public readonly Button[] buttons = new Button[MAX_CHOICES];
    readonly Action?[] actions = new Action?[MAX_CHOICES];

    public bool shown => shade.active;

    /// <summary>Builds the notice, hidden, over everything else of the root.</summary>
    public static LoginNotice Build(Widget root)
    {
        var n = new LoginNotice();
        n.shade = Ui.Image(root, "pnlNotice", null, Ui.Rgb(0x05080F, 0.8f)).Fill().Hidden();
        n.box = Ui.Image(n.shade, "Box", "ui_panel", White).Rect(0.5f, 0.5f, 0, 0, W, 400);
        n.box.sliceBorder = SLICE;
        n.text = Ui.Text(n.box, "Text", "", FONT, Theme.Text, TextAnchor.UpperCenter);
        for (int i = 0; i < MAX_CHOICES; i++)
        {
            int k = i;
            var b = Ui.Button(n.box, "Btn" + i, i == 0 ? "btn_action" : "btn_action_dark", White, "", CAPTION, Theme.Text);
            b.sliceBorder = 26;
            b.AddListener(() => n.Choose(k));
            n.buttons[i] = b;
        }
        return n;
    }

    /// <summary>Shows a message with its choices (the first is the one suggested); a choice closes the notice before it acts.</summary>
    public void Show(string message, ITextMeasurer measure, params (string caption, Action choose)[] choices)
    {
        if (choices.Length is 0 or > MAX_CHOICES) throw new ArgumentException("a notice offers one to " + MAX_CHOICES + " choices");
        text.text = message;
        float textW = W - 2 * PAD;
        float textH = Math.Max(FONT * text.lineSpacing, text.Layout(textW, measure).Height);
        float h = PAD + textH + PAD + choices.Length * (BUTTON_H + GAP) - GAP + PAD;
        box.Place(0.5f, 0.5f, 0, 0, W, h);
        text.Place(0.5f, 0, 0, PAD, textW, textH);
        float y = PAD + textH + PAD;
        for (int i = 0; i < MAX_CHOICES; i++)
        {
            bool used = i < choices.Length;
            buttons[i].SetActive(used);
            actions[i] = used ? choices[i].choose : null;
            if (!used) continue;
            buttons[i].Child<Text>("Text").text = Labels.Upper(choices[i].caption);
            buttons[i].Place(0.5f, 0, 0, y, BUTTON_W, BUTTON_H);
            y += BUTTON_H + GAP;
        }
        shade.SetActive(true);
    }

    public void Hide() => shade.SetActive(false);

    /// <summary>Acts as the button of a choice does (Enter picks the first).</summary>
    public void Choose(int i)
    {
        var act = actions[i];
        if (!shown || act == null) return;
        Hide();
        act();
    }
}
