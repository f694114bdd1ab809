/*
 * Draws and runs the spaceship menu over the player's ship, which holds all the cargo, fuel and
 * state; the menu itself keeps only its widgets and the last tapped slot. Build creates the
 * widgets, so it has to run before Wire, which sets captions and handlers, and before Set, which
 * redraws the plates from the ship and ends in Tick. Tick alone refreshes the fuel, the state line
 * and which action buttons show. A tap on a loaded slot unloads it into the current colony, and a
 * tap on an empty one leads to the resource selection.
 */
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
    /// <summary>
    /// Stays -1 until the first tap. SlotClicked writes it before its checks, so it can also hold
    /// the index of a locked slot.
    /// </summary>
    public int selectedSpaceShipSlot = -1;

    /// <summary>
    /// Looked up again at each use, so the menu never holds a ship of its own that could go out of
    /// step with the player's.
    /// </summary>
    static Spaceship Ship => Player.instance.spaceship;

    public override void Open(object? param) => Set();

    protected override void Wire()
    {
        MenuKit.Put(txtTitle, Labels.Upper(Labels.Get("SpaceshipCargo", true)));
        MenuKit.Put(txtFuel, Labels.Get(ResourceId.FUEL.LabelId(), true));
        for (int i = 0; i < slots.Length; i++)
        {
            // The handler needs its own copy: a for loop has one variable i, and a handler using
            // it would see slots.Length after the loop.
            int slot = i;
            slots[i].AddListener(() => SlotClicked(slot));
        }
        btnRefuel.AddListener(Refuel);
        btnSellResorces.AddListener(Sell);
        btnLaunch.AddListener(Launch);
        btnClose.AddListener(() => MenuKit.Game.CloseMenu());
        foreach (var (b, caption) in new[] { (btnRefuel, "Refuel"), (btnSellResorces, "SellCargo"), (btnLaunch, "Launch") })
            MenuKit.Put(b.Child<Text>("TextCaption"), Labels.Get(caption, true));
        MenuKit.SameSize(new[] { btnRefuel, btnSellResorces, btnLaunch }.Select(b => b.Child<Text>("TextCaption")));
    }

    /// <summary>
    /// Redraws each plate from the ship. It runs on opening and after an unloading tap; a change to
    /// the cargo made elsewhere shows only when Set runs again.
    /// </summary>
    public void Set()
    {
        var ship = Ship;
        int n = ship.slotCount;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            // Read before the lock test, so the ship's array needs an entry for locked slots too.
            var r = ship.slotsResourceId[i];
            string look;
            // Three looks come from two tests. With slotCount 2, plates 0 and 1 are full or empty
            // depending on their resource, and plates from 2 on are locked whatever their entry
            // holds.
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
                // the empty plate's own cross marks the place; the words say what a tap does
                MenuKit.Put(Extensions.Child_Text(slot, "TextName"), i < n ? Labels.Get("CARGO_EMPTY", true) : "");
                MenuKit.Put(Extensions.Child_Text(slot, "TextValue"), i < n ? Labels.Get("CARGO_TAP_LOAD", true) : "");
            }
            bool loaded = i < n && r != ResourceId.NONE;
            // an empty or locked plate shows its own cross or padlock, with no picture over it
            Extensions.Child_Image(slot, "ImageIcon").SetActive(loaded);
            Extensions.Child_Text(slot, "TextName").color = loaded ? Colors.WHITE : Ui.Rgb(0xB8CCE0);
            Extensions.Child_Text(slot, "TextValue").color = loaded ? Colors.YELLOW : Colors.GRAY;
            Extensions.SetSprite(slot, look);
            // With the plate picture loaded the tint is plain white; without it a flat colour has
            // to tell open slots from locked ones.
            slot.color = slot.sprite != null ? MenuKit.PureWhite : i < n ? MenuKit.Row : Ui.Rgb(0x303030, 0.8f);
        }
        bool locked = Player.instance.level < Constants.COLONY_UNLOCKED1;
        // the launch is a plate like its neighbours; below its level it is greyed and carries a padlock
        btnLaunch.Child<Image>("ImageIcon").sprite = Utils.LoadIcon(locked ? "Locked" : LAUNCH_ICON);
        btnLaunch.color = btnLaunch.sprite == null ? (locked ? Colors.GRAY : Colors.BLUE) : locked ? Ui.Rgb(0x8A8A8A) : MenuKit.PureWhite;
        btnLaunch.tip = locked ? "UnlockAtLevel" : "SHIP_LAUNCH_TIP";
        // The level fills the locked tip; the other tip takes no arguments, so old ones are
        // cleared with null.
        btnLaunch.tipArguments = locked ? [Constants.COLONY_UNLOCKED1.ToString(CultureInfo.InvariantCulture)] : null;
        Tick();
    }

    /// <summary>
    /// Covers what changes without a tap. The plates and the launch button's lock are left to Set.
    /// </summary>
    public override void Tick()
    {
        var ship = Ship;
        MenuKit.Put(txtFuel, Helper.FloatToString(ship.fuel, "0") + "/" + Helper.FloatToString(ship.fuelCapacity, "0"));
        imgFuel.SetFill(MenuKit.Ratio(ship.fuel, ship.fuelCapacity));
        MenuKit.Put(txtAlert, Labels.Get(ship.state.LabelId(), true));
        // Refuel, sell and launch disappear together while the ship refuels, and come back on the
        // first Tick after the state has changed.
        bool refuelling = ship.state == SpaceshipState.REFUELING;
        btnRefuel.SetActive(!refuelling);
        btnSellResorces.SetActive(!refuelling);
        btnLaunch.SetActive(!refuelling);
    }

    public void SlotClicked(int i)
    {
        selectedSpaceShipSlot = i;
        var ship = Ship;
        // Has to come before the cargo is looked at: a locked slot must neither unload nor open
        // the selection. The tap leaves only a log line.
        if (i >= ship.slotCount)
        {
            host?.Log("Selected spaceship slot is locked!");
            return;
        }
        var r = ship.slotsResourceId[i];
        if (r == ResourceId.NONE || ship.slotsStored[i] <= 0)
        {
            MenuKit.Game.CloseMenu();
            // The slot index goes along as the menu's parameter, so the selection knows which slot
            // was tapped.
            MenuKit.Game.OpenMenu(MenuId.RESOURCE_SELECTION, i);
            return;
        }
        // The result is what did not fit. With 500 in the slot and room for 200, rest is 300,
        // which stays in the slot under the same resource; a rest of 0 clears the slot.
        float rest = Player.instance.currentColony.UpdateStorages(r, ship.slotsStored[i]);
        if (rest != 0)
        {
            ship.SetCargo(i, r, rest);
            HudManager.Instance?.ShowAlert(Labels.Get("STORAGES_ARE_FULL", Labels.Get(r.LabelId(), true), true));
        }
        else ship.ClearCargo(i);
        // The cargo has changed in either case, so the plates are redrawn at once.
        Set();
    }

    /// <summary>
    /// Null while the menu has no scene; the log call is then skipped.
    /// </summary>
    IHost? host => scene?.host;

    public void Refuel() => Ship.Refuel();

    /// <summary>The offer the sale question lists: one line per loaded slot with its amount, good and value, then the total.</summary>
    public static string OfferText(Spaceship ship)
    {
        var text = "";
        float total = 0;
        string credits = Labels.Get(ResourceId.CREDITS.LabelId(), true);
        for (int i = 0; i < ship.slotCount; i++)
        {
            var r = ship.slotsResourceId[i];
            // The same test for an empty slot as in SlotClicked, so a resource with no amount left
            // gives no line.
            if (r == ResourceId.NONE || ship.slotsStored[i] <= 0) continue;
            // The value is unit price times amount: 200 units at 1.5 make a line of 300, which is
            // also added to the total.
            float amount = ship.slotsStored[i], value = ResourceDatas.GetPriceSell(r) * amount;
            total += value;
            // the box draws no tab stops, so the columns are set apart with spaces
            text += "\n" + Helper.FloatToString(amount) + " × " + Labels.Get(r.LabelId(), true) + "  = " + Helper.FloatToString(value) + " " + credits;
        }
        return text + "\n" + Labels.Get("SALE_TOTAL", Helper.FloatToString(total) + " " + credits, true);
    }

    /// <summary>
    /// A sale is a launch with the argument true, made only after the player accepts the offer. An
    /// empty ship gets an alert and no question.
    /// </summary>
    public void Sell()
    {
        var ship = Ship;
        if (ship.isEmpty)
        {
            HudManager.Instance?.ShowAlert(Labels.Get("MSG_SPACESHIP_SLOT_EMPTY", true));
            return;
        }
        HudManager.Instance?.ShowMessageBox(Labels.Get("MSG_SPACESHIP_RESOURCE_SELL", true) + OfferText(ship), true, ok =>
        {
            // The answer comes later than the question, so the ship is fetched and asked again
            // whether it can launch; its state may have changed meanwhile.
            if (ok && Ship.CanLaunch) Ship.Launch(true);
        });
    }

    public void Launch()
    {
        var ship = Ship;
        // The level is tested first, so below it CanLaunch is not asked and cannot show its own
        // fuel alert. Below the level the alert is then chosen further down: enough fuel and no
        // refuelling gives the level message, otherwise the fuel message.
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

    const float W = 900, SLOT_W = 260, SLOT_H = 170, SLOT_Y = 104, GAP = 20, ACTION_W = 264, ACTION_H = 96;
    // the rocket of the game's own icon
    const string LAUNCH_ICON = "SPACESHIP";

    /// <summary>
    /// The child names given here are the ones Set and Wire look up, so a rename has to be made in
    /// both places.
    /// </summary>
    public override void Build(Panel panel)
    {
        txtTitle = MenuKit.Title(panel, W - 260);
        for (int i = 0; i < slots.Length; i++)
        {
            // Three plates to a row, the middle column on the panel's centre. Slot 5 is column 2,
            // row 1, so x is 280 and y is 104 + 190 = 294.
            int col = i % 3, row = i / 3;
            var slot = MenuKit.IconButton(panel, "Slot" + i, "btn_item_empty", MenuKit.Row, SLOT_W)
                .Rect(0.5f, 0, (col - 1) * (SLOT_W + GAP), SLOT_Y + row * (SLOT_H + GAP), SLOT_W, SLOT_H);
            slot.sliceBorder = 26;
            // The button's own caption gives way to the separate name and value labels below.
            slot.Child("Text").RemoveFromParent();
            Ui.Icon(slot, "ImageIcon", "None").Rect(0.5f, 0, 0, 14, 76, 76);
            MenuKit.Label(slot, "TextName", 24, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 94, SLOT_W - 20, 34);
            MenuKit.Label(slot, "TextValue", 24, Colors.YELLOW, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, 128, SLOT_W - 20, 34);
            slot.tip = "CargoSlot";
            slots[i] = slot;
        }

        // Just under two rows of plates: 104 + 2 * 190 + 10 = 494. A third row would run into the
        // gauge.
        float y = SLOT_Y + 2 * (SLOT_H + GAP) + 10;
        Ui.Icon(panel, "ImageFuelIcon", ResourceId.FUEL.LabelId()).Rect(0, 0, 40, y, 56, 56);
        imgFuel = MenuKit.FlatBar(panel, "imgFuel", 0, 0, 110, y + 14, 480, 30, Colors.ORANGE);
        txtFuel = MenuKit.Label(panel, "txtFuel", 30, Colors.WHITE, TextAnchor.MiddleRight, true).Rect(1, 0, -40, y + 4, 250, 50);
        txtAlert = MenuKit.Label(panel, "txtAlert", 30, Colors.BLUE_LIGHT, TextAnchor.MiddleCenter, true).Rect(0.5f, 0, 0, y + 70, W - 80, 50);

        btnRefuel = Action(panel, "btnRefuel", -1, ResourceId.FUEL.LabelId(), "SHIP_REFUEL_TIP");
        btnSellResorces = Action(panel, "btnSellResorces", 0, ResourceId.CREDITS.LabelId(), "SHIP_SELL_TIP");
        // Icon and tip are only starting values; Set replaces both according to the player's
        // level.
        btnLaunch = Action(panel, "btnLaunch", 1, LAUNCH_ICON, "SHIP_LAUNCH_TIP");
        btnClose = MenuKit.IconButton(panel, "btnClose", "btn_close", Colors.RED, MenuKit.CORNER_BTN).Rect(1, 0, -20, 18, MenuKit.CORNER_BTN, MenuKit.CORNER_BTN);
    }

    /// <summary>An action plate: its picture, its name beside it, and a tip that says what it does.</summary>
    static Button Action(Panel panel, string name, int slot, string icon, string tip)
    {
        // The slot counts from the centre: -1, 0 and 1 give x of -280, 0 and 280, which leaves 16
        // between plates.
        var b = MenuKit.IconButton(panel, name, "btn_action", Colors.BLUE, ACTION_W).Rect(0.5f, 1, slot * (ACTION_W + 16), -30, ACTION_W, ACTION_H);
        b.sliceBorder = 26;
        b.tip = tip;
        b.Child("Text").RemoveFromParent();
        Ui.Icon(b, "ImageIcon", icon).Rect(0, 0.5f, 14, 0, 60, 60);
        MenuKit.Label(b, "TextCaption", 26, Colors.WHITE, TextAnchor.MiddleCenter, true).Rect(0, 0.5f, 80, 0, ACTION_W - 92, ACTION_H - 16);
        return b;
    }
}
