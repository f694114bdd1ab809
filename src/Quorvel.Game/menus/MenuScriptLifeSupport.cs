/*
 * Shows a colony's happiness, four workforce figures and six needs as bars with text, all read
 * from the player's current colony. Build creates the widgets and stores them in fields, so it has
 * to run before Wire, Open or Tick, which use those fields unchecked. Wire attaches the buttons
 * and writes the captions that stay the same, while Open and Tick both end in Refresh, which reads
 * the colony anew and repaints bars, colours, values and notes. The needs are handled by position:
 * index 0 is water and index 5 is education in each of the arrays that describe them.
 */
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The colony's happiness, its workforce and the six needs, each need with a note on what drives it.</summary>
public sealed class MenuScriptLifeSupport : MenuScript
{
    /// <summary>
    /// The widget fields and array slots hold null until Build assigns them.
    /// </summary>
    public Text txtTitle = null!;
    public Button BtnBack = null!, BtnClose = null!, BtnClose2 = null!, BtnResources = null!;
    public Image ImgHappinessFill = null!, ImgHappinessIcon = null!;
    public Text txtHappinessName = null!, txtHappinessValue = null!;
    /// <summary>
    /// The worker arrays share the order of workerLabels: 0 idle, 1 busy, 2 jobs, 3 housing.
    /// Refresh addresses them by these fixed indices.
    /// </summary>
    public Image[] ImgWorkerFill = new Image[4];
    public Text[] txtWorkerName = new Text[4];
    public Text[] txtWorkerValue = new Text[4];
    public Text txtWaterName = null!, txtFoodName = null!, txtOxygenName = null!, txtCarbonName = null!, txtHealthName = null!, txtEducationName = null!;
    public Image imgWaterFill = null!, imgFoodFill = null!, imgOxygenFill = null!, imgCarbonFill = null!, imgHealthFill = null!, imgEducationFill = null!;
    public Text[] txtNote = new Text[6];
    /// <summary>Counts refreshes; the controller sets it as the menu opens.</summary>
    public int refreshCounter;

    static readonly string[] workerLabels = ["Idle", "Busy", "Jobs", "Housing"];
    /// <summary>
    /// This order is the key for the need rows: needLevels, NeedNames, NeedFills, the values and
    /// notes in Refresh and the name lists in Build must all match it. Moving one entry here alone
    /// would put a need's label and icon beside another need's bar.
    /// </summary>
    static readonly ResourceId[] needs = [ResourceId.WATER, ResourceId.FOOD, ResourceId.OXYGEN, ResourceId.CARBONDIOXIDE, ResourceId.HEALTH, ResourceId.EDUCATION];
    /// <summary>The player level from which each need counts; below it the need is held at 100.</summary>
    static readonly int[] needLevels = [Colony.LEVEL_WATER, Colony.LEVEL_FOOD, Colony.LEVEL_OXYGEN, Colony.LEVEL_CARBONDIOXIDE, Colony.LEVEL_HEALTH, Colony.LEVEL_EDUCATION];
    /// <summary>The bar of a need that does not count yet: full, as the model holds it, but grey rather than green.</summary>
    public static readonly Color4 NotYetCounted = Ui.Rgb(0x5A6B80);
    /// <summary>
    /// Opens a colour tag only; Refresh appends the closing tag after the text.
    /// </summary>
    const string DIM = "<color=#8FA6C0>";

    public override void Open(object? param)
    {
        // Refresh adds one to this at once, so the counter stands at 12 when Open returns.
        refreshCounter = 11;
        Set();
    }

    public void Set() => Refresh();

    public override void Tick() => Refresh();

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("LifeSupport", true)));
        BtnBack.AddListener(() => MenuKit.Game.CloseMenu());
        BtnClose.AddListener(() => MenuKit.Game.CloseMenu());
        BtnClose2.AddListener(() => MenuKit.Game.CloseMenu());
        BtnResources.AddListener(() => MenuKit.Game.OpenMenu(MenuId.RESOURCES, null));
        MenuKit.Put(BtnResources.Child<Text>("Text"), Labels.Upper(Labels.Get("Resources", true)));
        MenuKit.Put(txtHappinessName, Labels.Get("HAPPINESS", true));
        for (int i = 0; i < 4; i++) MenuKit.Put(txtWorkerName[i], Labels.Get(workerLabels[i], true));
        var names = NeedNames;
        // These plain names are a first fill; Refresh replaces one whenever the warning sign comes
        // or goes.
        for (int i = 0; i < names.Length; i++) MenuKit.Put(names[i], Labels.Get(needs[i].LabelId(), true));
    }

    /// <summary>
    /// Builds a new array from the fields on each read, so it holds the widgets only once Build has
    /// assigned them.
    /// </summary>
    Text[] NeedNames => [txtWaterName, txtFoodName, txtOxygenName, txtCarbonName, txtHealthName, txtEducationName];
    Image[] NeedFills => [imgWaterFill, imgFoodFill, imgOxygenFill, imgCarbonFill, imgHealthFill, imgEducationFill];

    static string N(float v) => Helper.FloatToString(v, "0");

    void Refresh()
    {
        refreshCounter++;
        var c = Player.instance.currentColony;

        float happy = MenuKit.Ratio(c.happiness, 100);
        ImgHappinessFill.SetFill(happy);
        // Happiness is compared with the warning limit at any player level, unlike the needs
        // below, which must count first.
        MenuKit.Put(txtHappinessValue, HudManager.Warned(N(c.happiness) + "%", c.happiness <= HudManager.NEED_WARNING));
        var color = Colors.COLOR_BY_FILL(happy);
        ImgHappinessIcon.color = color;
        txtHappinessValue.color = color;
        ImgHappinessFill.color = color;
        txtHappinessName.color = color;
        // The bounds are exclusive: 66 shows the first icon, 65 and 36 the second, 35 and less the
        // third.
        ImgHappinessIcon.sprite = Utils.LoadIcon(c.happiness > 65 ? "Happiness" : c.happiness > 35 ? "Happiness1" : "Happiness2");

        float n = c.colonists;
        // Idle and busy are shares of the population: 12 idle of 30 colonists fills 12/30 and
        // reads "12/30".
        ImgWorkerFill[0].SetFill(MenuKit.Ratio(c.colonistsIdle, n));
        MenuKit.Put(txtWorkerValue[0], N(c.colonistsIdle) + "/" + N(n));
        ImgWorkerFill[1].SetFill(MenuKit.Ratio(c.colonistsBusy, n));
        MenuKit.Put(txtWorkerValue[1], N(c.colonistsBusy) + "/" + N(n));
        // Here the colonists are the numerator, so the bar shows how far jobs are taken up: 30
        // colonists for 40 jobs fill three quarters, and the text gives the 40 alone. Housing
        // below works the same way.
        ImgWorkerFill[2].SetFill(MenuKit.Ratio(n, c.colonistsJobs));
        MenuKit.Put(txtWorkerValue[2], N(c.colonistsJobs));
        // A colony with no colonist resource entry counts as having 0 housing.
        float housing = c.resources.Get(ResourceId.COLONIST)?.storage ?? 0;
        ImgWorkerFill[3].SetFill(MenuKit.Ratio(n, housing));
        MenuKit.Put(txtWorkerValue[3], N(housing));

        float[] values = [c.water, c.food, c.oxygen, c.carbonDioxide, c.health, c.education];
        // The first three notes are looked up by resource, the last three by a building and its
        // support constant. All six are fetched on each refresh, even for needs whose note is then
        // replaced by the level text.
        string[] notes =
        [
            c.Note(ResourceId.WATER), c.Note(ResourceId.FOOD), c.Note(ResourceId.OXYGEN),
            c.Note(BuildingId.CARBONDIOXIDEREMOVER, Colony.SUPPORT_CARBONDIOXIDE),
            c.Note(BuildingId.MEDICALCLINIC, Colony.SUPPORT_HEALTH),
            c.Note(BuildingId.TECHNOLOGYINSTITUTE, Colony.SUPPORT_EDUCATION),
        ];
        var fills = NeedFills;
        int level = Player.instance.level;
        for (int i = 0; i < fills.Length; i++)
        {
            float f = MenuKit.Ratio(values[i], 100);
            fills[i].SetFill(f);
            // Below its level a need is held full whatever is stored, so a full green bar beside "0.0% stored"
            // read as a contradiction: the bar goes grey and the note says from which level the need counts.
            bool counts = level >= needLevels[i];
            // The level test is inclusive: a need with level 5 counts from player level 5 and is
            // grey at 4.
            fills[i].color = counts ? Colors.COLOR_BY_FILL(f) : NotYetCounted;
            // a need that counts and runs low is red, and its name carries the warning sign as well
            var name = HudManager.Warned(Labels.Get(needs[i].LabelId(), true), counts && values[i] <= HudManager.NEED_WARNING);
            // Compares with the text on screen, so an unchanged name is not put again on every
            // tick.
            if (NeedNames[i].text != name) MenuKit.Put(NeedNames[i], name);
            // what drives a need only matters once it counts; before, the note says when that is
            MenuKit.Put(txtNote[i], counts ? notes[i] : DIM + Labels.Get("CountsFromLevel", Helper.Whole(needLevels[i]), true) + "</color>");
        }
    }

    // ---- layout ----

    const float W = 900, WORKER_Y = 200, WORKER_STEP = 50, NEED_Y = 404, NEED_STEP = 60;

    public override void Build(Panel panel)
    {
        txtTitle = MenuKit.Title(panel, W - 260);
        (BtnBack, BtnClose, BtnClose2) = MenuKit.CornerButtons(panel, "BtnBack", "BtnClose", "BtnClose2");

        ImgHappinessIcon = Ui.Icon(panel, "ImgHappinessIcon", "Happiness").Rect(0, 0, 34, 108, 76, 76);
        txtHappinessName = MenuKit.Label(panel, "txtHappinessName", 32, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, 130, 100, 500, 44);
        txtHappinessValue = MenuKit.Label(panel, "txtHappinessValue", 32, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -30, 100, 200, 44);
        ImgHappinessFill = MenuKit.FlatBar(panel, "ImgHappinessFill", 0, 0, 130, 152, W - 160, 28, Colors.GREEN);

        for (int i = 0; i < 4; i++)
        {
            // Rows start at 200, 250, 300 and 350 and are 44 high, so the last ends at 394, just
            // above the first need row at 404.
            float y = WORKER_Y + i * WORKER_STEP;
            Ui.Image(panel, "RowWorker" + i, "ui_panel", MenuKit.Row).Rect(0.5f, 0, 0, y, W - 60, WORKER_STEP - 6).raycastTarget = false;
            txtWorkerName[i] = MenuKit.Label(panel, "txtWorkerName" + i, 26, Colors.WHITE).Rect(0, 0, 46, y + 2, 240, WORKER_STEP - 10);
            ImgWorkerFill[i] = MenuKit.FlatBar(panel, "ImgWorkerFill" + i, 0, 0, 300, y + 12, 380, 20, Colors.BLUE_LIGHT);
            txtWorkerValue[i] = MenuKit.Label(panel, "txtWorkerValue" + i, 26, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -46, y + 2, 170, WORKER_STEP - 10);
        }

        string[] names = ["txtWaterName", "txtFoodName", "txtOxygenName", "txtCarbonName", "txtHealthName", "txtEducationName"];
        string[] fills = ["imgWaterFill", "imgFoodFill", "imgOxygenFill", "imgCarbonFill", "imgHealthFill", "imgEducationFill"];
        // Holds the widgets by index until the assignments after the loop copy them to the named
        // fields, which NeedNames and NeedFills read back in the same order.
        var nameTexts = new Text[6];
        var fillImages = new Image[6];
        for (int i = 0; i < 6; i++)
        {
            float y = NEED_Y + i * NEED_STEP;
            Ui.Image(panel, "RowNeed" + i, "ui_panel", MenuKit.Row).Rect(0.5f, 0, 0, y, W - 60, NEED_STEP - 4).raycastTarget = false;
            Ui.Icon(panel, "IconNeed" + i, needs[i].LabelId()).Rect(0, 0, 40, y + 7, 36, 36);
            nameTexts[i] = MenuKit.Label(panel, names[i], 23, Colors.WHITE).Rect(0, 0, 84, y + 3, 164, NEED_STEP - 10);
            nameTexts[i].lineSpacing = 1.05f;
            // The row is 56 high and the bar 18, so an offset of 19 centres it. It ends at x 356,
            // leaving 12 before the note at 368.
            fillImages[i] = MenuKit.FlatBar(panel, fills[i], 0, 0, 254, y + (NEED_STEP - 4 - 18) / 2, 102, 18, Colors.GREEN);
            txtNote[i] = MenuKit.Label(panel, "txtNote" + i, 23, Colors.WHITE).Rect(0, 0, 368, y + 2, W - 368 - 40, NEED_STEP - 8);
            txtNote[i].lineSpacing = 1.05f;
        }
        (txtWaterName, txtFoodName, txtOxygenName, txtCarbonName, txtHealthName, txtEducationName) =
            (nameTexts[0], nameTexts[1], nameTexts[2], nameTexts[3], nameTexts[4], nameTexts[5]);
        (imgWaterFill, imgFoodFill, imgOxygenFill, imgCarbonFill, imgHealthFill, imgEducationFill) =
            (fillImages[0], fillImages[1], fillImages[2], fillImages[3], fillImages[4], fillImages[5]);

        BtnResources = MenuKit.TextButton(panel, "BtnResources", "btn_action", Colors.BLUE, 360, 60).Rect(0.5f, 1, 0, -14, 360, 60);
    }
}
