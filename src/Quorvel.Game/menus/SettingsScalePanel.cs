using Quorvel.Core;
using static Quorvel.Game.MenuKit;

namespace Quorvel.Game;

/// <summary>
/// The settings' UI scale: a row that says the scale in force, and a panel of the choices (automatic, 75 to 250 %)
/// over the whole settings menu, as the language choice stands. A choice is kept in settings.json and seen at once:
/// the next frame draws every screen at the new scale. A scale the window cannot hold is brought down to the
/// largest it can, and the row says so.
/// </summary>
public sealed class SettingsScalePanel
{
    const float W = 720, H = 520, BTN_W = 200, BTN_H = 84, GAP = 16, TOP = 112;

    public Button row = null!;
    public Text caption = null!;
    public Widget backdrop = null!, panel = null!;
    public Text txtTitle = null!;
    public Button btnClose = null!;
    public readonly Button[] choices = new Button[UiScaling.Choices.Count];
    string shownFor = "";

    public bool isShown => panel.active;

    /// <summary>The row's caption and the panel; the row itself is one of the settings menu's rows.</summary>
    public void Build(Widget parent, Button scaleRow)
    {
        row = scaleRow;
        caption = row.Child<Text>("Text");
        caption.name = "txtScale";
        var (shade, p) = Modal(parent, "pnlScale", W, H);
        (backdrop, panel) = (shade, p);
        txtTitle = Label(p, "txtTitle", 38, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 28, W - 2 * CORNER_BTN - 40, 64);
        btnClose = IconButton(p, "btnClose", "btn_close", Colors.RED, CORNER_BTN * 0.8f).Rect(1, 0, -16, 16, CORNER_BTN * 0.8f, CORNER_BTN * 0.8f);
        for (int i = 0; i < choices.Length; i++)
        {
            float x = (i % 3 - 1) * (BTN_W + GAP), y = TOP + i / 3 * (BTN_H + GAP);
            choices[i] = TextButton(p, "btnScale" + (UiScaling.Choices[i] == UiScaling.AUTO ? "Auto" : UiScaling.Choices[i].ToString(System.Globalization.CultureInfo.InvariantCulture)),
                "btn_action_dark", Theme.ButtonDark, BTN_W, BTN_H, 30).Rect(0.5f, 0, x, y, BTN_W, BTN_H);
        }
        row.scene?.AddComponent(new Follow(this));
        Hide();
    }

    public void Wire()
    {
        row.AddListener(Show);
        ((Button)backdrop).AddListener(Hide);
        btnClose.AddListener(Hide);
        for (int i = 0; i < choices.Length; i++)
        {
            int choice = UiScaling.Choices[i];
            choices[i].AddListener(() => Choose(choice));
        }
    }

    /// <summary>The captions in the language shown; called as the settings menu opens.</summary>
    public void Captions()
    {
        Put(txtTitle, Labels.Upper(Labels.Get("UiScale", true)));
        Refresh();
    }

    public void Show()
    {
        backdrop.SetActive(true);
        panel.SetActive(true);
        Refresh();
    }

    public void Hide()
    {
        backdrop.SetActive(false);
        panel.SetActive(false);
    }

    static string Percent(float percent) => Labels.Get("VOLUME_PERCENT", Helper.FloatToString(percent, "0"), true);

    /// <summary>The choice a player made: kept, and in force from the next frame on.</summary>
    public void Choose(int choice)
    {
        LocalSettings.Values.uiScale = choice;
        LocalSettings.Save();
        Hide();
        Refresh();
        View.Sound.PlaySound(SoundNames.BEEP);
    }

    /// <summary>The row's caption and the choices' looks, for the scale in force in the window as it is now.</summary>
    public void Refresh()
    {
        var s = row.scene;
        if (s == null) return;
        int chosen = UiScaling.Normalize(LocalSettings.Values.uiScale);
        float inForce = s.host.runner.UiPercent();
        string value = chosen == UiScaling.AUTO ? Labels.Get("UiScaleAuto", Percent(inForce), true)
            : Math.Abs(inForce - chosen) > 0.5f ? Labels.Get("UiScaleLimited", Percent(chosen), Percent(inForce), true)
            : Percent(chosen);
        string text = Labels.Get("UiScale", true) + ": " + value;
        if (text != shownFor)
        {
            shownFor = text;
            Put(caption, text);
        }
        if (!panel.active) return;
        for (int i = 0; i < choices.Length; i++)
        {
            int c = UiScaling.Choices[i];
            var t = choices[i].Child<Text>("Text");
            string label = c == UiScaling.AUTO ? Labels.Get("UiScaleAuto", Percent(UiScaling.AutoPercent(s.ScreenWidth, s.ScreenHeight, s.host.displayScale)), true) : Percent(c);
            if (t.text != label) Put(t, label);
            Extensions.SetSprite(choices[i], c == chosen ? "btn_action" : "btn_action_dark");
        }
    }

    /// <summary>Keeps the row's caption true while the window is resized with the settings open.</summary>
    sealed class Follow(SettingsScalePanel scale) : SceneComponent
    {
        float lastPercent;

        public override void Update()
        {
            if (!scale.row.activeInHierarchy || scene.UiPercent == lastPercent) return;
            lastPercent = scene.UiPercent;
            scale.Refresh();
        }
    }
}
