using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>
/// Fills one spaceship slot from the colony's storages. Picking a good takes up to a slot's worth out of the
/// storages at once; the slider then chooses how much of that goes aboard. Whatever does not go aboard goes
/// back, so every unit taken ends in the slot or in storage.
/// </summary>
public sealed class MenuScriptResourceSelection : MenuScript
{
    public Button btnClose = null!;
    public Text txtTitle = null!;
    public Button[] cargos = [];
    public Button selectedCargo = null!;
    public Slider slider = null!;

    public int selectedSlotIndex = -1;
    public ResourceId selectedResourceId = ResourceId.NONE;
    public float selectedResourceIdAmount;
    public float remainResourceAmount;
    /// <summary>What was taken out of the storages for the pending selection; the slider ranges over it.</summary>
    public float takenResourceAmount;

    public readonly List<Resource> storedResources =
    [
        new(ResourceId.MINERAL), new(ResourceId.IRON), new(ResourceId.CONCRETE), new(ResourceId.GLASS), new(ResourceId.TOOLS),
        new(ResourceId.STEEL), new(ResourceId.FOOD), new(ResourceId.WATER), new(ResourceId.OXYGEN), new(ResourceId.HYDROGEN),
        new(ResourceId.FUEL), new(ResourceId.CRYSTAL),
    ];

    static Colony C => Player.instance.currentColony;
    static Spaceship Ship => Player.instance.spaceship;

    public override void Open(object? param) => Set(param is int slot ? slot : selectedSlotIndex);

    public override void Close() => CancelSelection();

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("SpaceshipCargo", true)));
        btnClose.AddListener(() => MenuKit.Game.CloseMenu());
        for (int i = 0; i < cargos.Length; i++)
        {
            var id = storedResources[i].id;
            Extensions.Child_Image(cargos[i], "ImageIcon").sprite = Utils.LoadIcon(id.LabelId());
            MenuKit.Put(Extensions.Child_Text(cargos[i], "TextName"), Labels.Get(id.LabelId(), true));
            cargos[i].AddListener(() => SelectResource(id));
        }
        MenuKit.SameSize(cargos.Select(c => Extensions.Child_Text(c, "TextName")));
        selectedCargo.AddListener(Confirm);
        slider.AddListener(SelectResourceAmount);
    }

    public void Set(int _selectedSlotIndex)
    {
        selectedSlotIndex = _selectedSlotIndex;
        RefreshStock();
        ClearSelection();
        slider.SetValueWithoutNotify(slider.maxValue);
    }

    /// <summary>The stock figures and the amount picked; refreshed every frame while the screen is shown.</summary>
    public void RefreshStock()
    {
        var res = C.resources;
        for (int i = 0; i < cargos.Length; i++)
            MenuKit.Put(Extensions.Child_Text(cargos[i], "TextValue"), Helper.FloatToString(res.Get(storedResources[i].id)?.stored ?? 0, "0"));
        if (selectedResourceId != ResourceId.NONE)
            MenuKit.Put(Extensions.Child_Text(selectedCargo, "TextValue"), Helper.FloatToString(selectedResourceIdAmount));
    }

    void ClearSelection()
    {
        selectedResourceId = ResourceId.NONE;
        selectedResourceIdAmount = 0;
        takenResourceAmount = 0;
        remainResourceAmount = 0;
        // nothing picked yet: the plate says where to pick, not "None 000"
        MenuKit.Put(Extensions.Child_Text(selectedCargo, "TextName"), Labels.Get("CARGO_PICK", true));
        MenuKit.Put(Extensions.Child_Text(selectedCargo, "TextValue"), "");
        Extensions.Child_Image(selectedCargo, "ImageIcon").sprite = Utils.LoadIcon("Arrow");
        slider.minValue = 0;
        slider.maxValue = 0;
        slider.interactable = false;
    }

    public void SelectResource(ResourceId r)
    {
        float s = C.resources.Get(r)?.stored ?? 0;
        if (s <= 0) return;
        if (s >= Ship.slotCapacity) s = Ship.slotCapacity;
        if (selectedResourceId != ResourceId.NONE) return;
        // only what the storages really gave counts as taken: the colony's figure is refreshed once a tick, and
        // vehicles may have collected since, so the storages can hold less than it shows (the shortfall is negative)
        float shortfall = C.UpdateStorages(r, -s);
        s += shortfall;
        if (s <= 0) return;
        selectedResourceId = r;
        takenResourceAmount = s;
        selectedResourceIdAmount = s;
        remainResourceAmount = 0;
        // the player reads the good's name in their language, as on the buttons above
        MenuKit.Put(Extensions.Child_Text(selectedCargo, "TextName"), Labels.Get(r.LabelId(), true));
        Extensions.Child_Image(selectedCargo, "ImageIcon").sprite = Utils.LoadIcon(r.LabelId());
        MenuKit.Put(Extensions.Child_Text(selectedCargo, "TextValue"), Helper.FloatToString(s));
        slider.minValue = 0;
        slider.maxValue = s;
        slider.interactable = true;
        slider.SetValueWithoutNotify(s);
    }

    /// <summary>The slider chooses how much of what was taken goes aboard: whole units, or all of it at the right end.</summary>
    public void SelectResourceAmount(float amount)
    {
        float v = Math.Clamp(amount, 0, takenResourceAmount);
        if (v < takenResourceAmount) v = MathF.Floor(v);
        selectedResourceIdAmount = v;
        remainResourceAmount = takenResourceAmount - v;
        scene?.host.Log("Remain resource amount: " + Helper.FloatToString(remainResourceAmount));
    }

    public void Confirm()
    {
        if (selectedResourceId == ResourceId.NONE) return;
        var r = selectedResourceId;
        if (!SlotTakes(selectedSlotIndex))
        {
            // a locked or loaded slot would hide or overwrite goods: everything goes back instead
            CancelSelection();
            MenuKit.Game.CloseMenu();
            return;
        }
        scene?.host.Log("Moving To Spaceship");
        // what the storages cannot take back (they may have filled meanwhile) stays aboard with the rest
        float notReturned = remainResourceAmount > 0 ? C.UpdateStorages(r, remainResourceAmount) : 0;
        Ship.SetCargo(selectedSlotIndex, r, selectedResourceIdAmount + notReturned);
        if (notReturned > 0) HudManager.Instance?.ShowAlert(Labels.Get("STORAGES_ARE_FULL", Labels.Get(r.LabelId(), true), true));
        ClearSelection();
        MenuKit.Game.CloseMenu();
        MenuKit.Game.OpenMenu(MenuId.SPACESHIP, null);
    }

    /// <summary>Closing without confirming hands everything taken back.</summary>
    public void CancelSelection()
    {
        if (selectedResourceId == ResourceId.NONE) return;
        var r = selectedResourceId;
        float notReturned = C.UpdateStorages(r, takenResourceAmount);
        if (notReturned > 0 && SlotTakes(selectedSlotIndex))
        {
            // storages that filled up meanwhile cannot take it all back; the rest goes aboard rather than vanish
            Ship.SetCargo(selectedSlotIndex, r, notReturned);
            HudManager.Instance?.ShowAlert(Labels.Get("STORAGES_ARE_FULL", Labels.Get(r.LabelId(), true), true));
        }
        ClearSelection();
    }

    /// <summary>A usable slot with nothing in it.</summary>
    static bool SlotTakes(int slot) =>
        slot >= 0 && slot < Ship.slotCount && (Ship.slotsResourceId[slot] == ResourceId.NONE || Ship.slotsStored[slot] <= 0);

    // ---- layout ----

    const float W = 900, CARGO_W = 196, CARGO_H = 120, CARGO_Y = 100, GAP = 12;

    public override void Build(Panel panel)
    {
        txtTitle = MenuKit.Title(panel, W - 260);
        btnClose = MenuKit.IconButton(panel, "btnClose", "btn_close", Colors.RED, MenuKit.CORNER_BTN).Rect(1, 0, -20, 18, MenuKit.CORNER_BTN, MenuKit.CORNER_BTN);
        cargos = new Button[storedResources.Count];
        for (int i = 0; i < cargos.Length; i++)
        {
            int col = i % 4, row = i / 4;
            var b = Cell(panel, "Cargo" + i, "btn_item_full", CARGO_W, CARGO_H)
                .Rect(0.5f, 0, (col - 1.5f) * (CARGO_W + GAP), CARGO_Y + row * (CARGO_H + GAP), CARGO_W, CARGO_H);
            cargos[i] = b;
        }
        float y = CARGO_Y + 3 * (CARGO_H + GAP) + 20;
        // tapping the picked goods loads them
        selectedCargo = Cell(panel, "selectedCargo", "btn_action", 420, 150).Rect(0.5f, 0, 0, y, 420, 150);
        slider = Ui.Slider(panel, "slider", MenuKit.BarBack, Colors.ORANGE, Colors.WHITE, 30).Rect(0.5f, 0, 0, y + 190, 700, 30);
        if (Utils.LoadSprite("ui_slider_knob") is { } knob)
        {
            var handle = slider.Child<Image>("Handle");
            handle.sprite = knob;
            handle.preserveAspect = true;
            handle.sizeDelta = new System.Numerics.Vector2(60, 60);
        }
        slider.interactable = false;
        slider.maxValue = 0;
        // the scene recalls the stock figures every frame while this screen shows
        panel.scene?.AddComponent(new StockRefresh(this));
    }

    static Button Cell(Panel panel, string name, string sprite, float w, float h)
    {
        var b = MenuKit.IconButton(panel, name, sprite, MenuKit.Row, w);
        b.sliceBorder = 26;
        b.Child("Text").RemoveFromParent();
        if (w >= 2 * h)
        {
            // a wide plate has room for the name beside the picture
            Ui.Icon(b, "ImageIcon", "None").Rect(0, 0.5f, 12, 0, h * 0.5f, h * 0.5f);
            MenuKit.Label(b, "TextName", h * 0.19f, Colors.WHITE, TextAnchor.MiddleLeft, true).Rect(0, 0, h * 0.5f + 20, 10, w - h * 0.5f - 30, h * 0.4f);
            MenuKit.Label(b, "TextValue", h * 0.22f, Colors.YELLOW, TextAnchor.MiddleLeft, true).Rect(0, 0, h * 0.5f + 20, h * 0.5f, w - h * 0.5f - 30, h * 0.4f);
            return b;
        }
        // a grid cell runs the name across its top band, so a long name keeps a readable size;
        // the picture and the amount share the lower part
        float icon = h * 0.44f, lower = h * 0.42f;
        MenuKit.Label(b, "TextName", h * 0.19f, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0, 0, 14, 8, w - 28, h * 0.32f);
        Ui.Icon(b, "ImageIcon", "None").Rect(0, 0, 16, lower, icon, icon);
        MenuKit.Label(b, "TextValue", h * 0.22f, Colors.YELLOW, TextAnchor.MiddleLeft, true).Rect(0, 0, icon + 28, lower, w - icon - 42, icon);
        return b;
    }

    sealed class StockRefresh(MenuScriptResourceSelection menu) : SceneComponent
    {
        public override void Update()
        {
            if (menu.isShown) menu.RefreshStock();
        }
    }
}
