using System.Globalization;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The spaceship at the colony: six cargo slots, the fuel gauge and state, and refuel, sell and launch.</summary>
public sealed class MenuScriptSpaceship : MenuScript
{
    public Text txtTitle = null!, txtFuel = null!, txtAlert = null!;
    public Button[] slots = new Button[Spaceship.SLOT_ARRAY_SIZE];
    public Button btnRefuel = null!, btnLaunch = null!, btnSellResorces = null!, btnClose = null!;
    public Image imgFuel = null!;
    public int selectedSpaceShipSlot = -1;

    static Spaceship Ship => Player.instance.spaceship;

    public override void Open(object? param) => Set();

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("SpaceshipCargo", true)));
        MenuKit.Put(txtFuel, Labels.Get(ResourceId.FUEL.LabelId(), true));
        for (int i = 0; i < slots.Length; i++)
        {
            int slot = i;
            slots[i].AddListener(() => SlotClicked(slot));
        }
        btnRefuel.AddListener(Refuel);
        btnSellResorces.AddListener(Sell);
        btnLaunch.AddListener(Launch);
        btnClose.AddListener(() => MenuKit.Game.CloseMenu());
    }

    public void Set()
    {
        var ship = Ship;
        int n = ship.slotCount;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            var r = ship.slotsResourceId[i];
            string look;
            if (i < n && r != ResourceId.NONE)
            {
                look = "btn_item_full";
                Extensions.Child_Image(slot, "ImageIcon").sprite = Utils.LoadIcon(r.LabelId());
                MenuKit.Put(Extensions.Child_Text(slot, "TextName"), Labels.Get(r.LabelId(), true));
                MenuKit.Put(Extensions.Child_Text(slot, "TextValue"), Helper.FloatToString(ship.slotsStored[i], "0"));
            }
            else
            {
                look = i < n ? "btn_item_empty" : "btn_item_locked";
                Extensions.Child_Image(slot, "ImageIcon").sprite = Utils.LoadIcon("None");
                Extensions.Child_Text(slot, "TextName").text = "";
                Extensions.Child_Text(slot, "TextValue").text = "";
            }
            Extensions.SetSprite(slot, look);
            slot.color = slot.sprite != null ? MenuKit.PureWhite : i < n ? MenuKit.Row : Ui.Rgb(0x303030, 0.8f);
        }
        bool locked = Player.instance.level < Constants.COLONY_UNLOCKED1;
        Extensions.SetSprite(btnLaunch, locked ? "btn_detail_menu_locked" : "btn_detail_menu_launch");
        // the art draws these plates neutral: tinted they read as a button, left grey as locked
        btnLaunch.color = btnLaunch.sprite == null ? Colors.BLUE : locked ? MenuKit.PureWhite : MenuKit.ActionTint;
        Tick();
    }

    public override void Tick()
    {
        var ship = Ship;
        MenuKit.Put(txtFuel, Helper.FloatToString(ship.fuel, "0") + "/" + Helper.FloatToString(ship.fuelCapacity, "0"));
        imgFuel.SetFill(MenuKit.Ratio(ship.fuel, ship.fuelCapacity));
        MenuKit.Put(txtAlert, Labels.Get(ship.state.LabelId(), true));
        bool refuelling = ship.state == SpaceshipState.REFUELING;
        btnRefuel.SetActive(!refuelling);
        btnSellResorces.SetActive(!refuelling);
        btnLaunch.SetActive(!refuelling);
    }

    public void SlotClicked(int i)
    {
        selectedSpaceShipSlot = i;
        var ship = Ship;
        if (i >= ship.slotCount)
        {
            host?.Log("Selected spaceship slot is locked!");
            return;
        }
        var r = ship.slotsResourceId[i];
        if (r == ResourceId.NONE || ship.slotsStored[i] <= 0)
        {
            MenuKit.Game.CloseMenu();
            MenuKit.Game.OpenMenu(MenuId.RESOURCE_SELECTION, i);
            return;
        }
        float rest = Player.instance.currentColony.UpdateStorages(r, ship.slotsStored[i]);
        if (rest != 0)
        {
            ship.SetCargo(i, r, rest);
            HudManager.Instance?.ShowAlert(Labels.Get("STORAGES_ARE_FULL", Labels.Get(r.LabelId(), true), true));
        }
        else ship.ClearCargo(i);
        Set();
    }

    IHost? host => scene?.host;

    public void Refuel() => Ship.Refuel();

    /// <summary>The offer the sale question lists: one line per loaded slot with its amount, good and value.</summary>
    public static string OfferText(Spaceship ship)
    {
        var text = " ";
        for (int i = 0; i < ship.slotCount; i++)
        {
            var r = ship.slotsResourceId[i];
            if (r == ResourceId.NONE) continue;
            float amount = ship.slotsStored[i];
            // the box draws no tab stops, so the columns are set apart with spaces
            text += "\nx" + Helper.FloatToString(amount) + "  " + Labels.Get(r.LabelId(), true) + "  = " +
                    Helper.FloatToString(ResourceDatas.GetPriceSell(r) * amount) + " " + Labels.Get(ResourceId.CREDITS.LabelId(), true);
        }
        return text;
    }

    public void Sell()
    {
        var ship = Ship;
        if (ship.isEmpty)
        {
            HudManager.Instance?.ShowAlert(Labels.Get("MSG_SPACESHIP_SLOT_EMPTY", true));
            return;
        }
        HudManager.Instance?.ShowMessageBox(Labels.Get("MSG_SPACESHIP_RESOURCE_SELL", true) + " " + OfferText(ship), true, ok =>
        {
            if (ok && Ship.CanLaunch) Ship.Launch(true);
        });
    }

    public void Launch()
    {
        var ship = Ship;
        if (Player.instance.level >= Constants.COLONY_UNLOCKED1 && ship.CanLaunch)
        {
            ship.Launch(false);
            return;
        }
        // CanLaunch has shown the missing fuel itself; a short level needs its own word
        if (ship.fuel > ship.fuelConsumption * Constants.SPACESHIP_TRAVEL_TIME && !ship.IsRefueling)
            HudManager.Instance?.ShowAlert(Labels.Get("NOT_ENOUGH_LEVEL", true) + " " + Helper.Whole(Constants.COLONY_UNLOCKED1));
        else if (Player.instance.level >= Constants.COLONY_UNLOCKED1)
            return;
        else
            HudManager.Instance?.ShowAlert(Labels.Get("NOT_ENOUGH_XX0", Labels.Get(ResourceId.FUEL.LabelId(), true), true));
    }

    // ---- layout ----

    const float W = 900, SLOT_W = 260, SLOT_H = 170, SLOT_Y = 104, GAP = 20;

    public override void Build(Panel panel)
    {
        txtTitle = MenuKit.Title(panel, W - 260);
        for (int i = 0; i < slots.Length; i++)
        {
            int col = i % 3, row = i / 3;
            var slot = MenuKit.IconButton(panel, "Slot" + i, "btn_item_empty", MenuKit.Row, SLOT_W)
                .Rect(0.5f, 0, (col - 1) * (SLOT_W + GAP), SLOT_Y + row * (SLOT_H + GAP), SLOT_W, SLOT_H);
            slot.sliceBorder = 26;
            slot.Child("Text").RemoveFromParent();
            Ui.Icon(slot, "ImageIcon", "None").Rect(0.5f, 0, 0, 14, 76, 76);
            MenuKit.Label(slot, "TextName", 24, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 94, SLOT_W - 20, 34);
            MenuKit.Label(slot, "TextValue", 26, Colors.YELLOW, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 128, SLOT_W - 20, 34);
            slot.tip = "CargoSlot";
            slots[i] = slot;
        }

        float y = SLOT_Y + 2 * (SLOT_H + GAP) + 10;
        Ui.Icon(panel, "ImageFuelIcon", ResourceId.FUEL.LabelId()).Rect(0, 0, 40, y, 56, 56);
        imgFuel = MenuKit.FlatBar(panel, "imgFuel", 0, 0, 110, y + 14, 480, 30, Colors.ORANGE);
        txtFuel = MenuKit.Label(panel, "txtFuel", 30, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -40, y + 4, 250, 50);
        txtAlert = MenuKit.Label(panel, "txtAlert", 30, Colors.BLUE_LIGHT, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, y + 70, W - 80, 50);

        btnRefuel = Action(panel, "btnRefuel", -1, "btn_action", ResourceId.FUEL.LabelId());
        btnRefuel.tip = "Refuel";
        btnSellResorces = Action(panel, "btnSellResorces", 0, "btn_action", ResourceId.CREDITS.LabelId());
        btnSellResorces.tip = "SellCargo";
        btnLaunch = Action(panel, "btnLaunch", 1, "btn_detail_menu_launch", ResourceId.NONE.LabelId());
        btnLaunch.tip = "Launch";
        // its square picture carries its own sign; stretched to the row's width it smeared
        btnLaunch.sliceBorder = 0;
        btnLaunch.preserveAspect = true;
        btnLaunch.Child("ImageIcon").RemoveFromParent();
        btnClose = MenuKit.IconButton(panel, "btnClose", "btn_close", Colors.RED, MenuKit.CORNER_BTN).Rect(1, 0, -20, 18, MenuKit.CORNER_BTN, MenuKit.CORNER_BTN);
    }

    static Button Action(Panel panel, string name, int slot, string sprite, string icon)
    {
        var b = MenuKit.IconButton(panel, name, sprite, Colors.BLUE, 240).Rect(0.5f, 1, slot * 270, -30, 240, 96);
        b.sliceBorder = 26;
        b.Child("Text").RemoveFromParent();
        Ui.Icon(b, "ImageIcon", icon).Rect(0.5f, 0.5f, 0, 0, 64, 64);
        return b;
    }
}
