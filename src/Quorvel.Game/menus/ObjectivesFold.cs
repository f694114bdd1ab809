using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Folds the objectives panel to a one-line tracker (the first objective still open, and how many are done) and
/// back. The choice is the device's and is kept in its settings. The spaceship timer under the panel follows it up
/// and down.
/// </summary>
public sealed class ObjectivesFold : SceneComponent
{
    const float BTN = 44, TRACKER_TEXT = 24, TRACKER_ICON = 36;
    const string FOLD = "\u25B4", UNFOLD = "\u25BE";

    Image panel = null!;
    Widget tracker = null!, timer = null!;
    Text trackerText = null!;
    Button toggle = null!, claim = null!;
    readonly Widget[] rows = new Widget[4];
    float openHeight;

    public bool folded { get; private set; }

    /// <summary>The fold button in the first row's right end and the tracker row, hidden until folded.</summary>
    public static void Build(Image objectives)
    {
        var b = Ui.Button(objectives, "BtnFold", null, Ui.Rgb(0x22344F, 0.9f), FOLD, 30).Rect(1, 0, -10, 10, BTN, BTN);
        b.Child<Text>("Text").Stretch(0, 0, 0, 4);
        var tracker = Ui.Panel(objectives, "Tracker").Rect(0, 0, 12, 0, ColonySceneBuilder.OBJ_W - 24 - BTN - 10, ColonySceneBuilder.OBJ_TRACKER_H).Hidden();
        Ui.Icon(tracker, "ImageIcon", "Objective0").Rect(0, 0.5f, 0, 0, TRACKER_ICON, TRACKER_ICON);
        var t = MenuKit.Label(tracker, "TextValue", TRACKER_TEXT, Colors.WHITE, TextAnchor.MiddleLeft);
        t.Rect(0, 0.5f, TRACKER_ICON + 10, 0, ColonySceneBuilder.OBJ_W - 24 - BTN - 20 - TRACKER_ICON, ColonySceneBuilder.OBJ_TRACKER_H - 4);
        t.wrap = false;
    }

    public override void Awake()
    {
        panel = scene.Get<Image>("Hud/HudObjectives");
        toggle = panel.Child<Button>("BtnFold");
        tracker = panel.Child("Tracker");
        trackerText = tracker.Child<Text>("TextValue");
        claim = panel.Child<Button>("BtnAction");
        timer = scene.Get("Hud/HudSpaceship");
        for (int i = 0; i < 4; i++) rows[i] = panel.Child("Objective" + i);
        openHeight = panel.sizeDelta.Y;
    }

    public override void Start()
    {
        toggle.AddListener(Toggle);
        toggle.tipText = () => Labels.Get(folded ? "UnfoldObjectives" : "FoldObjectives", true);
        Apply(LocalSettings.Values.objectivesCollapsed);
    }

    public void Toggle()
    {
        Apply(!folded);
        LocalSettings.Values.objectivesCollapsed = folded;
        LocalSettings.Save();
        View.Sound.PlaySound(SoundNames.BEEP);
    }

    void Apply(bool fold)
    {
        folded = fold;
        foreach (var r in rows) r.SetActive(!fold);
        tracker.SetActive(fold);
        toggle.Child<Text>("Text").text = fold ? UNFOLD : FOLD;
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, fold ? ColonySceneBuilder.OBJ_TRACKER_H : openHeight);
        // in the tracker the fold button sits in the middle of its one line
        toggle.anchoredPosition = new Vector2(toggle.anchoredPosition.X, fold ? (ColonySceneBuilder.OBJ_TRACKER_H - BTN) / 2 : 10);
        Refresh();
    }

    /// <summary>The tracker's line from the objectives as the HUD last wrote them, and the timer's place under the panel.</summary>
    public void Refresh()
    {
        var hud = HudManager.Instance;
        var o = Player.instance.objective;
        if (hud != null && o != null)
        {
            int done = 0, open = -1;
            for (int i = 0; i < 4; i++)
            {
                if (o.IsDone(i)) done++;
                else if (open < 0) open = i;
            }
            string line = open >= 0 ? hud.txtObjectives[open].text : Labels.Get("ClaimReward", true);
            MenuKit.PutOneLine(trackerText, Helper.Whole(done) + "/4 \u00B7 " + line);
            tracker.Child<Image>("ImageIcon").sprite = Utils.LoadIcon(open >= 0 ? "Objective0" : "Objective1");
        }
        float below = ColonySceneBuilder.OBJ_Y + panel.sizeDelta.Y + 12 + (claim.active ? ColonySceneBuilder.CLAIM_H + 12 : 0);
        timer.anchoredPosition = new Vector2(timer.anchoredPosition.X, below);
    }
}
