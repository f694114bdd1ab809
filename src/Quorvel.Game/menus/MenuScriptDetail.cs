/*
 * Shows one building and carries out the player's orders on it. Build creates the widgets that all
 * the other steps use, so it has to run first; Wire then ties the buttons to the action methods.
 * Open hands a building to Set, which keeps it in currentBuilding, and Tick redraws the figures
 * from that field. The demolition question shares its space with the consumption rows, so whether
 * pnlQuestion is active decides if Tick may redraw them. The refresh methods find parts of a row
 * by child name, so the names given in Build must match those lookups.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// One building: its picture, storage or construction progress, what it uses and makes, its alert, and the
/// actions on it (power, move, colonists, production by hand, a new vehicle, demolition after a question).
/// </summary>
public sealed class MenuScriptDetail : MenuScript
{
    /// <summary>
    /// Kept positive for the question's text; the payment code negates it, because costs are passed
    /// as negative amounts.
    /// </summary>
    public const float TRANSPORT_PRICE = 12000;
    /// <summary>
    /// Sections for positive, negative and zero, read as a .NET number pattern: 2.5 gives "+2.5",
    /// -3 gives "-3" and 0 gives "0.0".
    /// </summary>
    const string SIGNED = "+#.#;-#.#;0.0";

    public Text txtTitle = null!;
    public Image imgBuilding = null!;
    public Widget objConspMaintenance = null!, objConspCPU = null!, objConsp0 = null!, objConsp1 = null!, objProd0 = null!;
    public Widget pnlStorage = null!, pnlColonist = null!, pnlAlarm = null!;
    public Widget pnlQuestion = null!;
    public Text txtQuestion = null!;
    public Button btnQuestionYes = null!, btnQuestionNo = null!;
    public Button btnDemolish = null!, btnMakeTransport = null!, btnPower = null!, btnMove = null!,
        btnAddColonist = null!, btnRemoveColonist = null!, btnProduce = null!;
    /// <summary>
    /// Null until Open first receives a building. The public actions check for that; the private
    /// row methods rely on their callers having done so.
    /// </summary>
    public Building? currentBuilding;
    /// <summary>
    /// Tells QuestionYes what is being asked: QuestionDemolish sets 1, and any other value makes a
    /// yes do nothing.
    /// </summary>
    public int questionIndex;
    /// <summary>Throws the produced good's icon out of the produce button when a cycle by hand succeeds.</summary>
    public VfxBurstScript vfxBurst = null!;

    /// <summary>
    /// Looked up at each use, so the menu follows Player's current colony instead of holding on to
    /// one.
    /// </summary>
    static Colony C => Player.instance.currentColony;
    /// <summary>
    /// A paused building counts as running, so the power button stops it just as it stops a started
    /// one.
    /// </summary>
    static bool Running(Building b) => b.state is BuildingState.Started or BuildingState.Paused;

    /// <summary>
    /// A parameter that is not a building, null included, leaves the previous selection and its
    /// figures as they are.
    /// </summary>
    public override void Open(object? param)
    {
        if (param is Building b) Set(b);
    }

    /// <summary>
    /// The question is hidden before Tick runs. Left open from another building, it would make Tick
    /// skip the consumption rows, and a yes would then apply to the new building.
    /// </summary>
    public void Set(Building building)
    {
        currentBuilding = building;
        MenuKit.Put(txtTitle, building.Title);
        pnlQuestion.SetActive(false);
        imgBuilding.sprite = Utils.LoadSprite(building.id.SpriteName());
        SetButtons();
        Tick();
    }

    public override void Tick()
    {
        if (currentBuilding == null) return;
        SetButtons();
        StorageRow();
        // The question lies over these rows, and ConsumptionRows would switch them on again
        // beneath it.
        if (!pnlQuestion.active) ConsumptionRows();
        ProductionRow();
        AlertRow();
    }

    /// <summary>
    /// Decides which actions are offered from the building's state and kind. Tick calls it again,
    /// so a building that finishes construction gets its buttons without the menu being reopened.
    /// </summary>
    public void SetButtons()
    {
        var b = currentBuilding;
        if (b == null) return;
        if (b.state == BuildingState.Constructing)
        {
            // No action button is offered during construction; the storage panel stays on because
            // StorageRow uses it for the progress.
            btnDemolish.SetActive(false);
            btnPower.SetActive(false);
            btnMove.SetActive(false);
            btnProduce.SetActive(false);
            btnMakeTransport.SetActive(false);
            pnlStorage.SetActive(true);
            pnlColonist.SetActive(false);
            return;
        }
        // Requested on each refresh for as long as the alert stands, not just when the menu opens.
        if (b.Alert?.type == AlertType.NOT_ENOUGH_WORKERS) HudManager.Instance?.ShowTip("TIP_NOT_ENOUGH_WORKERS");
        // Power and production by hand are offered only where there is a produced good; a building
        // without one shows neither button.
        bool produces = b.ProductionResourceId != ResourceId.NONE;
        btnProduce.SetActive(produces);
        btnPower.SetActive(produces);
        btnDemolish.SetActive(b.id != BuildingId.HABITAT);
        // Both conditions are tested again at each refresh, so the button hidden after an order
        // comes back once isBusy is no longer 1.
        btnMakeTransport.SetActive(b.id == BuildingId.TRANSPORTFACTORY && b.isBusy != 1);
        btnMove.SetActive(true);
    }

    /// <summary>
    /// One panel serves two purposes: construction progress while building, the stored good
    /// afterwards. A finished building with no storage type hides it.
    /// </summary>
    void StorageRow()
    {
        var b = currentBuilding!;
        var icon = Extensions.Child_Image(pnlStorage, "ImageIcon");
        var value = Extensions.Child_Text(pnlStorage, "TextValue");
        var fill = Extensions.Child_Image(pnlStorage, "ImageFill");
        if (b.state == BuildingState.Constructing)
        {
            pnlStorage.SetActive(true);
            // Counts up from the time left: with time 60 and remain 45 the text is "15/60", and
            // the bar gets the same pair.
            int time = b.time, done = time - b.remain;
            icon.sprite = Utils.LoadIcon("Production");
            MenuKit.Put(value, done + "/" + time);
            fill.SetFill(MenuKit.Ratio(done, time));
            return;
        }
        if (b.storageType == ResourceId.NONE)
        {
            pnlStorage.SetActive(false);
            return;
        }
        pnlStorage.SetActive(true);
        icon.sprite = Utils.LoadIcon(b.storageType.LabelId());
        float total = b.StorageTotal(b.storageType);
        MenuKit.Put(value, Helper.FloatToString(b.stored, "0") + "/" + Helper.FloatToString(total, "0"));
        fill.SetFill(MenuKit.Ratio(b.stored, total));
    }

    /// <summary>
    /// Switches its rows on again, so call it only while the question is hidden and a building is
    /// selected.
    /// </summary>
    void ConsumptionRows()
    {
        var b = currentBuilding!;
        objConspMaintenance.SetActive(true);
        MenuKit.Put(Extensions.Child_Text(objConspMaintenance, "TextName"), Labels.Get("MAINTENANCE", true));
        // The bar below is measured against 100, so a maintenance of -25 fills a quarter of it.
        MenuKit.Put(Extensions.Child_Text(objConspMaintenance, "TextValue"), Helper.FloatToString(b.Maintenance, "0.0"));
        // maintenance is a cost, so its figure is negative; the bar shows how large it is
        Extensions.Child_Image(objConspMaintenance, "ImageFill").SetFill(MathF.Abs(b.Maintenance) / 100);

        // The colonist buttons are children of this panel, so a building that needs no colonists
        // loses them together with the count.
        if (b.colonistReq <= 0) pnlColonist.SetActive(false);
        else
        {
            pnlColonist.SetActive(true);
            MenuKit.Put(Extensions.Child_Text(pnlColonist, "TextValue"), b.colonist + "/" + b.colonistReq);
        }

        // The building's use is shown as a share of the colony's CPU storage: 10 out of 200 reads
        // "5%". A colony with no CPU entry counts as 0.
        float cpu = C.resources.Get(ResourceId.CPU)?.storage ?? 0;
        objConspCPU.SetActive(true);
        MenuKit.Put(Extensions.Child_Text(objConspCPU, "TextName"), Labels.Get(ResourceId.CPU.LabelId(), true));
        MenuKit.Put(Extensions.Child_Text(objConspCPU, "TextValue"), Helper.FloatToString(MenuKit.Ratio(b.ConsumptionMemory, cpu) * 100, "0") + "%");
        Extensions.Child_Image(objConspCPU, "ImageFill").SetFill(MenuKit.Ratio(b.ConsumptionMemory, cpu));

        // The text gives the signed use, while the bar compares it with the building's electricity
        // capacity.
        objConsp0.SetActive(true);
        MenuKit.Put(Extensions.Child_Text(objConsp0, "TextName"), Labels.Get(ResourceId.ELECTRICITY.LabelId(), true));
        MenuKit.Put(Extensions.Child_Text(objConsp0, "TextValue"), Helper.FloatToString(b.ConsumptionElectricity, SIGNED));
        Extensions.Child_Image(objConsp0, "ImageFill").SetFill(MenuKit.Ratio(b.ConsumptionElectricity, b.ConsumptionElectricityCapacity));

        GoodRow(objConsp1, b.ConsumptionResourceId, b.consumptionStored, b.ConsumptionActual, b.ConsumptionStorage);
    }

    /// <summary>
    /// Refreshed even while the question is open, because its row starts just below the question
    /// panel.
    /// </summary>
    void ProductionRow()
    {
        var b = currentBuilding!;
        GoodRow(objProd0, b.ProductionResourceId, b.productionStored, b.ProductionActual, b.ProductionStorage);
    }

    /// <summary>A good the building takes in or gives out: its buffer, the rate in brackets; hidden when there is none.</summary>
    static void GoodRow(Widget row, ResourceId r, float stored, float rate, float capacity)
    {
        // Leaves before any icon or label lookup when there is no good. Otherwise 40 stored at a
        // rate of 2.5 reads "40 (+2.5)", and the bar shows the stock against the capacity.
        row.SetActive(r != ResourceId.NONE);
        if (r == ResourceId.NONE) return;
        Extensions.Child_Image(row, "ImageIcon").sprite = Utils.LoadIcon(r.LabelId());
        MenuKit.Put(Extensions.Child_Text(row, "TextName"), Labels.Get(r.LabelId(), true));
        MenuKit.Put(Extensions.Child_Text(row, "TextValue"), Helper.FloatToString(stored, "0") + " (" + Helper.FloatToString(rate, SIGNED) + ")");
        Extensions.Child_Image(row, "ImageFill").SetFill(MenuKit.Ratio(stored, capacity));
    }

    /// <summary>
    /// Why the building does what it does, and for how long: the colony's checks worked out again now, so a switch
    /// or a colonist just added shows at once.
    /// </summary>
    void AlertRow()
    {
        var b = currentBuilding!;
        var diagnosis = ProblemsManager.Diagnosis;
        // Has to come before the reads below, or the text would rest on the results of the
        // previous check.
        diagnosis.Update(C);
        pnlAlarm.SetActive(true);
        Extensions.Child_Image(pnlAlarm, "Image").color = ReasonTexts.Color(b.reason);
        MenuKit.Put(Extensions.Child_Text(pnlAlarm, "Text"), ReasonTexts.DescribeWithLasting(b, C, diagnosis.Of(C)));
    }

    // ---- actions ----

    protected override void Wire()
    {
        // Demolition and the new vehicle only ask at this point; QuestionYes and
        // ProduceTransportCallBack do the work once the player agrees.
        btnDemolish.AddListener(QuestionDemolish);
        btnPower.AddListener(PowerOnOFf);
        btnMove.AddListener(Move);
        btnMakeTransport.AddListener(QuestionTransport);
        btnAddColonist.AddListener(AddColonist);
        btnRemoveColonist.AddListener(RemoveColonist);
        btnProduce.AddListener(ManualProduction);
        btnQuestionYes.AddListener(QuestionYes);
        btnQuestionNo.AddListener(QuestionNo);
    }

    /// <summary>
    /// Switches by raising or clearing the STOPPED alert instead of writing the state here. In a
    /// state that is neither running nor stopped, such as construction, only the alert row is
    /// redrawn.
    /// </summary>
    public void PowerOnOFf()
    {
        var b = currentBuilding;
        if (b == null) return;
        if (Running(b))
        {
            // a stopped building keeps no workers; they are assigned again by hand
            b.RemoveAllColonists();
            b.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
        }
        else if (b.state == BuildingState.Stopped) b.ClearBuildingAlert(AlertType.STOPPED);
        // Only the alert is redrawn at once; the colonist count follows at the next Tick.
        AlertRow();
    }

    public void Move()
    {
        if (currentBuilding is { } b) GridManager.Instance?.MoveBuildingStart(b.cell, b.id);
    }

    /// <summary>
    /// The colony is asked first whether it has someone to assign, and a refusal shows an alert.
    /// The building's own result only decides the sound, which plays on 0; the figures are redrawn
    /// either way.
    /// </summary>
    public void AddColonist()
    {
        if (currentBuilding is not { } b) return;
        if (C.CanAssignColonist())
        {
            if (b.AddColonist(1) == 0) View.Sound.PlaySound(SoundNames.COLONIST_IN);
            Tick();
        }
        else HudManager.Instance?.ShowAlert(Labels.Get("ZERO_WORKERS", true));
    }

    public void RemoveColonist()
    {
        if (currentBuilding is not { } b) return;
        if (b.RemoveColonist(1) == 0) View.Sound.PlaySound(SoundNames.COLONIST_OUT);
        Tick();
    }

    /// <summary>
    /// The condition itself runs the cycle. When it answers false, nothing is recorded in the
    /// colony's flows and there is no sound or burst.
    /// </summary>
    public void ManualProduction()
    {
        if (currentBuilding is not { } b || !b.ManualProduction()) return;
        C.flows.Batch(b);
        View.Sound.PlaySound(SoundNames.PRODUCTION);
        if (Utils.LoadIcon(b.ProductionResourceId.LabelId()) is { } icon) vfxBurst.Clicked(icon);
    }

    /// <summary>
    /// Asks through the HUD's message box, not pnlQuestion, so the consumption rows stay visible
    /// and the answer arrives in the callback.
    /// </summary>
    public void QuestionTransport()
    {
        var text = Labels.Get("MSG_CREATE_TRANSPORTER", Helper.Whole((long)TRANSPORT_PRICE), true);
        HudManager.Instance?.ShowMessageBox(text, true, ProduceTransportCallBack);
    }

    public void ProduceTransportCallBack(bool result)
    {
        var b = currentBuilding;
        if (!result || b == null) return;
        // Checked before anything changes, so a failed check leaves credits, building and button
        // untouched.
        if (!C.resources.CheckCost(ResourceId.CREDITS, -TRANSPORT_PRICE)) return;
        // Hidden straight away so a second click cannot order again before the next refresh.
        btnMakeTransport.SetActive(false);
        Player.instance.AddCredits(-TRANSPORT_PRICE, C, MoneyKind.Construction);
        b.OrderVehicle();
        // Redraws the storage figures now, counted in transporters, instead of waiting for the
        // next Tick.
        float total = b.StorageTotal(ResourceId.TRANSPORTER);
        pnlStorage.SetActive(true);
        MenuKit.Put(Extensions.Child_Text(pnlStorage, "TextValue"), Helper.FloatToString(b.stored, "0") + "/" + Helper.FloatToString(total));
        Extensions.Child_Image(pnlStorage, "ImageFill").SetFill(MenuKit.Ratio(b.stored, total));
    }

    /// <summary>
    /// Clears the four rows the question covers, and the colonist panel too, so the crew cannot be
    /// changed from here while the question is open.
    /// </summary>
    public void QuestionDemolish()
    {
        questionIndex = 1;
        MenuKit.Put(txtQuestion, Labels.Get("QUESTION_DEMOLISH", true));
        objConspMaintenance.SetActive(false);
        pnlColonist.SetActive(false);
        objConspCPU.SetActive(false);
        objConsp0.SetActive(false);
        objConsp1.SetActive(false);
        pnlQuestion.SetActive(true);
    }

    public void QuestionYes()
    {
        if (questionIndex != 1 || currentBuilding is not { } b) return;
        // The colony and the grid are each told to demolish, with the same cell; the menu closes
        // last.
        C.DemolishBuilding(b.cell);
        GridManager.Instance?.DemolishBuilding(b.cell);
        MenuKit.Game.CloseMenu();
    }

    public void QuestionNo()
    {
        pnlQuestion.SetActive(false);
        // Brings back the rows that QuestionDemolish hid, without waiting for the next Tick.
        if (currentBuilding != null) ConsumptionRows();
    }

    // ---- layout ----

    const float W = 900, ROW_W = 840, ROW_H = 54, ROW_Y0 = 404, ROW_STEP = 58, SIDE_X = 330, SIDE_W = 540;
    /// <summary>
    /// The last row ends at 404 + 4 * 58 + 54 = 690, which leaves 10 above the action buttons; a
    /// sixth row would run into them.
    /// </summary>
    const float ACTION = 96, ACTION_Y = 700;

    public override void Build(Panel panel)
    {
        txtTitle = MenuKit.Title(panel, W - 260);
        imgBuilding = panel.Add(new Image("imgBuilding") { preserveAspect = true, raycastTarget = false }).Rect(0, 0, 30, 96, 280, 300);

        pnlStorage = Ui.Panel(panel, "pnlStorage").Rect(0, 0, SIDE_X, 110, SIDE_W, 64);
        Ui.Image(pnlStorage, "Back", "ui_panel", MenuKit.Row).Fill().raycastTarget = false;
        Ui.Icon(pnlStorage, "ImageIcon", "None").Rect(0, 0.5f, 10, 0, 48, 48);
        MenuKit.Label(pnlStorage, "TextValue", 28, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0.5f, -14, 0, 180, 48);
        MenuKit.FlatBar(pnlStorage, "ImageFill", 0, 0.5f, 70, 0, SIDE_W - 280, 22, Colors.BLUE_LIGHT);

        pnlColonist = Ui.Panel(panel, "pnlColonist").Rect(0, 0, SIDE_X, 190, SIDE_W, 64);
        Ui.Image(pnlColonist, "Back", "ui_panel", MenuKit.Row).Fill().raycastTarget = false;
        Ui.Icon(pnlColonist, "ImageIcon", ResourceId.COLONIST.LabelId()).Rect(0, 0.5f, 10, 0, 48, 48);
        MenuKit.Label(pnlColonist, "TextValue", 30, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0.5f, -20, 0, 160, 48);
        btnRemoveColonist = MenuKit.TextButton(pnlColonist, "btnRemoveColonist", "btn_action_dark", Colors.BLUE, 90, 54, 40).Rect(1, 0.5f, -110, 0, 90, 54);
        btnRemoveColonist.Child<Text>("Text").text = "\u2212";
        btnRemoveColonist.tip = "RemoveColonist";
        btnAddColonist = MenuKit.TextButton(pnlColonist, "btnAddColonist", "btn_action", Colors.BLUE, 90, 54, 40).Rect(1, 0.5f, -10, 0, 90, 54);
        btnAddColonist.Child<Text>("Text").text = "+";
        btnAddColonist.tip = "AssignColonist";

        pnlAlarm = Ui.Panel(panel, "pnlAlarm").Rect(0, 0, SIDE_X, 270, SIDE_W, 110);
        var alarmBack = Ui.Image(pnlAlarm, "Back", "ui_panel", MenuKit.Row).Fill();
        alarmBack.raycastTarget = false;
        Ui.Image(pnlAlarm, "Image", "ui_circle", Colors.ORANGE).Rect(0, 0.5f, 14, 0, 40, 40).raycastTarget = false;
        var alarmText = MenuKit.Label(pnlAlarm, "Text", 24, Colors.WHITE).Rect(0, 0.5f, 66, 0, SIDE_W - 80, 100);
        alarmText.lineSpacing = 1.1f;

        objConspMaintenance = Row(panel, "objConspMaintenance", 0, "alert_Maintenance", Colors.ORANGE);
        objConspCPU = Row(panel, "objConspCPU", 1, ResourceId.CPU.LabelId(), Colors.BLUE_LIGHT);
        objConsp0 = Row(panel, "objConsp0", 2, ResourceId.ELECTRICITY.LabelId(), Colors.YELLOW);
        // The good differs from building to building, so GoodRow sets icon and name on each
        // refresh; the three rows above keep the icon given here.
        objConsp1 = Row(panel, "objConsp1", 3, "None", Colors.ORANGE);
        objProd0 = Row(panel, "objProd0", 4, "None", Colors.GREEN);

        // The height is 4 * 58 - 4 = 228, exactly from the top of row 0 to the bottom of row 3, so
        // the production row stays in view.
        pnlQuestion = Ui.Panel(panel, "pnlQuestion").Rect(0.5f, 0, 0, ROW_Y0, ROW_W, ROW_STEP * 4 - 4).Hidden();
        Ui.Image(pnlQuestion, "Back", "ui_panel", Ui.Rgb(0x3A1620, 0.95f)).Fill();
        txtQuestion = MenuKit.Label(pnlQuestion, "txtQuestion", 32, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 16, ROW_W - 60, 110);
        btnQuestionYes = MenuKit.IconButton(pnlQuestion, "btnQuestionYes", "btn_yes", Colors.GREEN, 88).Rect(0.5f, 1, -90, -16, 88, 88);
        btnQuestionNo = MenuKit.IconButton(pnlQuestion, "btnQuestionNo", "btn_no", Colors.RED, 88).Rect(0.5f, 1, 90, -16, 88, 88);

        // the actions in one row along the bottom; hidden ones leave their place empty so the others never jump
        btnPower = Action(panel, "btnPower", 0, "btn_detail_menu_power", "Stopped");
        btnPower.tip = "PowerSwitch";
        btnMove = Action(panel, "btnMove", 1, "btn_detail_menu_move", "ArrowSide");
        btnMove.tip = "MoveBuilding";
        btnProduce = Action(panel, "btnProduce", 2, "btn_detail_menu_produce", "Production");
        btnProduce.tip = "ProduceByHand";
        btnMakeTransport = Action(panel, "btnMakeTransport", 3, "btn_detail_menu_transport", ResourceId.TRANSPORTER.LabelId());
        btnMakeTransport.tip = "BuildTransporter";
        // Slot 4 is left empty, which sets demolition apart from the other actions: slot 3 ends at
        // 552 and slot 5 starts at 740.
        btnDemolish = Action(panel, "btnDemolish", 5, "btn_detail_menu_demolish", null);
        btnDemolish.tip = "Demolish";

        var template = panel.Add(new ParticleBurst("VfxBurstTemplate") { count = 10, spread = 2.2f }).Rect(0.5f, 0.5f, 0, 0, 56, 56).Hidden();
        // Needs btnProduce as its origin, so it has to come after the action buttons are made.
        vfxBurst = new VfxBurstScript { vfxClicked = template, origin = btnProduce };
        panel.scene?.AddComponent(vfxBurst);
    }

    static Widget Row(Panel panel, string name, int index, string icon, Color4 fill)
    {
        var row = Ui.Panel(panel, name).Rect(0.5f, 0, 0, ROW_Y0 + index * ROW_STEP, ROW_W, ROW_H);
        Ui.Image(row, "Back", "ui_panel", MenuKit.Row).Fill().raycastTarget = false;
        Ui.Icon(row, "ImageIcon", icon).Rect(0, 0.5f, 10, 0, 42, 42);
        MenuKit.Label(row, "TextName", 24, Colors.WHITE).Rect(0, 0.5f, 62, 0, 250, 46);
        MenuKit.FlatBar(row, "ImageFill", 0, 0.5f, 322, 0, 270, 20, fill);
        MenuKit.Label(row, "TextValue", 24, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0.5f, -14, 0, 220, 46);
        return row;
    }

    /// <summary>An action button: its own picture when the art has one, else a plate with an icon (demolish: the red cross).</summary>
    static Button Action(Panel panel, string name, int slot, string sprite, string? fallbackIcon)
    {
        // Three outcomes: the action's own sprite if it loads, else the plain plate with an icon
        // on top, else "btn_no" when no fallback icon is given. A null icon also selects the
        // danger tint, so pass null only for a destructive action.
        bool drawn = Utils.LoadSprite(sprite) != null;
        var b = MenuKit.IconButton(panel, name, drawn ? sprite : fallbackIcon == null ? "btn_no" : "btn_action", Colors.BLUE, ACTION)
            .Rect(0, 0, 30 + slot * (ACTION + 46), ACTION_Y, ACTION, ACTION);
        // Only the plain plate gets a slice border; the action's own art and the red cross use 0.
        b.sliceBorder = drawn || fallbackIcon == null ? 0 : 26;
        // the art's plates are neutral grey, which reads as locked until tinted
        if (drawn) b.color = fallbackIcon == null ? MenuKit.DangerTint : MenuKit.ActionTint;
        if (!drawn && fallbackIcon != null) Ui.Icon(b, "ImageIcon", fallbackIcon).Rect(0.5f, 0.5f, 0, 0, 60, 60);
        return b;
    }
}
