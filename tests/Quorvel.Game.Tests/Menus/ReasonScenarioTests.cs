using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

/// <summary>
/// One small colony per reason, brought there by the colony's own ticks, and read the three ways a player reads
/// it: the detail menu's alert row, the tooltip of a pointer resting on the building, and the problems list.
/// </summary>
public sealed class ReasonScenarioTests : MenuTest
{
    const int SUBJECT = 300, SERVER = 310, BATTERY = 320, STORAGE = 340, OTHER = 360;

    public enum Case
    {
        Running, Constructing, SwitchedOff, NoColonists, FewColonists, NoElectricity, InputNowhere, InputMadeHere,
        OutputNoStorage, OutputStoragesFull, NoVehicle, AwaitingVehicle, ComputingShort, StorageFill, GeneratorIdle, VehicleBuild,
    }

    public ReasonScenarioTests()
    {
        // zooming in, the camera would carry a cell away from a resting pointer
        EndOpeningZoom();
        P.level = 5; // construction takes a kind's own time, and no need of the colonists counts yet
        Colony0.buildings.Clear();
        Colony0.orders.Clear();
        // computing capacity for what the cases build; without a server every colony would be short of it
        Place(BuildingId.SERVER, SERVER);
    }

    static Building Staffed(BuildingId id, int cell, float input = 60, float output = 0)
    {
        var b = Place(id, cell);
        b.colonist = b.colonistReq;
        b.consumptionStored = input;
        b.productionStored = output;
        return b;
    }

    static void Power(float stored = 300) => Place(BuildingId.BATTERY, BATTERY, stored: stored);

    static void Ticks(int n)
    {
        for (int i = 0; i < n; i++) ColonyTick();
    }

    // two ticks give every running building one chance at its engine
    static Building Build(Case c)
    {
        Building b;
        switch (c)
        {
            case Case.Running:
                Power();
                Place(BuildingId.CONCRETESTORAGE, STORAGE);
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT);
                break;
            case Case.Constructing:
                b = new Building(SUBJECT, BuildingId.SOLARARRAY);
                b.StartConstruction(1);
                Colony0.buildings.Add(b);
                return b;
            case Case.SwitchedOff:
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT);
                b.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE);
                return b;
            case Case.NoColonists:
                Power();
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT);
                b.colonist = 0;
                break;
            case Case.FewColonists:
                Power();
                Place(BuildingId.CONCRETESTORAGE, STORAGE);
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT);
                b.colonist = 2;
                break;
            case Case.NoElectricity:
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT);
                break;
            case Case.InputNowhere:
                Power();
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT, input: 0);
                break;
            case Case.InputMadeHere:
                Power();
                Staffed(BuildingId.MINERALEXTRACTOR, OTHER);
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT, input: 0);
                break;
            case Case.OutputNoStorage:
                Power();
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT, output: 100);
                break;
            case Case.OutputStoragesFull:
                Power();
                Place(BuildingId.CONCRETESTORAGE, STORAGE, stored: 600);
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT, output: 100);
                break;
            case Case.NoVehicle:
            case Case.AwaitingVehicle:
                if (c == Case.NoVehicle)
                {
                    Colony0.transports.Clear();
                    Colony0.transportCount = 0;
                }
                Power();
                Place(BuildingId.CONCRETESTORAGE, STORAGE);
                b = Staffed(BuildingId.CONCRETEFACTORY, SUBJECT, output: 100);
                break;
            case Case.ComputingShort:
                // the colony's one server is the subject
                Colony0.buildings.Clear();
                b = Place(BuildingId.SERVER, SUBJECT);
                Power();
                // six sites occupy 20 each of the server's 100 while they are built
                for (int i = 0; i < 6; i++)
                {
                    var site = new Building(OTHER + i, BuildingId.SOLARARRAY);
                    site.StartConstruction(i + 1);
                    Colony0.buildings.Add(site);
                }
                break;
            case Case.StorageFill:
                Power();
                b = Place(BuildingId.CONCRETESTORAGE, SUBJECT, stored: 320);
                break;
            case Case.GeneratorIdle:
                Power(stored: 400);
                b = Place(BuildingId.SOLARARRAY, SUBJECT);
                break;
            case Case.VehicleBuild:
                Power();
                b = Place(BuildingId.TRANSPORTFACTORY, SUBJECT, stored: 20);
                b.isBusy = 1;
                break;
            default: throw new ArgumentOutOfRangeException(nameof(c));
        }
        Ticks(2);
        return b;
    }

    [Theory]
    [InlineData(Case.Running, "Running", null, null)]
    [InlineData(Case.Constructing, "Under construction: 00:40 left", null, null)]
    [InlineData(Case.SwitchedOff, "Switched off by you", null, "Switched off (1)")]
    [InlineData(Case.NoColonists, "Short of colonists: 0 of 5", "Idle colonists in this colony: 0", "Short of colonists (1)")]
    [InlineData(Case.FewColonists, "Short of colonists: 2 of 5", "Idle colonists in this colony: 0", "Short of colonists (1)")]
    [InlineData(Case.NoElectricity, "Short of electricity: the batteries hold 0, a cycle needs 1.0", null, "Short of electricity (2)")] // the server too
    [InlineData(Case.InputNowhere, "Waiting for Mineral: no running storage holds a load", "No building of this colony makes Mineral", "Waiting for Mineral (1)")]
    [InlineData(Case.InputMadeHere, "Waiting for Mineral: no running storage holds a load", "A building of this colony makes Mineral", "Waiting for Mineral (1)")]
    [InlineData(Case.OutputNoStorage, "Output full: this colony has no running Concrete storage", null, "No Concrete storage (1)")]
    [InlineData(Case.OutputStoragesFull, "Output full: no running Concrete storage has room", null, "Concrete storages full (1)")]
    [InlineData(Case.NoVehicle, "No transporter free to collect Concrete", "Transporters: 0, orders waiting: 1", "No transporter free (1)")]
    [InlineData(Case.AwaitingVehicle, "Waiting for a transporter to collect Concrete", null, null)]
    [InlineData(Case.ComputingShort, "Short of computing capacity: 120 of 100 in use", null, "Short of computing capacity: 120 of 100 in use")]
    [InlineData(Case.StorageFill, "Stock: 320/600 Concrete", null, null)]
    [InlineData(Case.GeneratorIdle, "Output full: no running Electricity storage has room", null, null)]
    [InlineData(Case.VehicleBuild, "Building a transporter: 22/60", null, null)]
    public void Each_reason_reads_alike_in_the_detail_menu_the_tooltip_and_the_list(Case c, string reason, string? second, string? problem)
    {
        var b = Build(c);
        // the colony stands still while it is read: no tick, no vehicle moves
        Game.enabled = false;
        Scene.FindComponent<ProblemsManager>()!.Refresh();

        Buffer.currentBuildingCell = b.cell;
        Game.OpenDetailMenu();
        var row = TextOf(Game.Menu<MenuScriptDetail>(MenuId.DETAIL)!.pnlAlarm, "Text");
        Assert.StartsWith(reason + " · for 0 s", row);
        if (second != null) Assert.EndsWith("\n" + second, row);
        Game.CloseMenu();
        // an understaffed building's menu brings up its tip about workers; the player reads it
        if (Hud.isMessageBoxActive) Hud.CloseMessageBox();

        var tip = RestOn(b.cell);
        Assert.StartsWith("<b>" + b.Title + "</b>\n", tip);
        Assert.Contains(reason + " · for 0 s", tip);
        if (second != null) Assert.Contains(second, tip);
        Assert.True(Marker(b.cell).isHovered);

        host.PointerMove(new Vector2(5, 5));
        host.Step();
        Assert.False(Marker(b.cell).isHovered);
        Assert.Equal(0, Marker(b.cell).img.glow);
        var lines = ListLines();
        if (problem == null) Assert.Empty(lines);
        else Assert.Equal([problem + " | colony 1 · for 0 s"], lines);
    }

    Tooltip Tip => Scene.tooltip!;

    /// <summary>The pointer rests on a cell's building for the tip delay; the tip's text.</summary>
    string RestOn(int cell)
    {
        PointAt(cell);
        Assert.False(Tip.activeInHierarchy);
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY + 0.1f);
        Assert.True(Tip.activeInHierarchy);
        return Tip.label.text;
    }

    /// <summary>The problems list opened: each shown line as "cause | where".</summary>
    List<string> ListLines()
    {
        var list = Open<MenuScriptProblems>(MenuId.PROBLEMS);
        return list.rows.Where(r => r.activeInHierarchy)
            .Select(r => TextOf(r, "TextCause") + " | " + TextOf(r, "TextWhere")).ToList();
    }

    [Fact]
    public void A_production_building_names_its_rate_and_a_vehicle_its_order()
    {
        Build(Case.Running);
        var tip = RestOn(SUBJECT);
        // 2.5 concrete a batch, a batch every four game seconds, all five colonists at work
        Assert.EndsWith("\nConcrete: +37.5 a minute", tip);
        host.PointerMove(new Vector2(5, 5));
        host.Step();

        Colony0.buildings.Clear();
        Build(Case.AwaitingVehicle);

        // the vehicle that took the order drives to the factory; it is found over the building under it
        for (int i = 0; i < 30 && Colony0.transports.All(t => t.state != TransportState.GoingToPickup); i++) host.Step();
        Game.enabled = false;
        int k = Colony0.transports.FindIndex(t => t.state == TransportState.GoingToPickup);
        Assert.True(k >= 0);
        host.PointerMove(new Vector2(5, 5));
        host.Step();
        var marker = Grid.TransportMarkers[k];
        Scene.camera.position = marker.CanvasRect().Center;
        host.PointerMove(UiDispatcher.ScreenRect(Scene, marker).Center);
        host.Step();
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY + 0.1f);
        Assert.Equal("<b>TRANSPORTER " + (k + 1) + "</b>\nOn the way to collect Concrete\nFrom CONCRETE FACTORY 1 to CONCRETE STORAGE 1",
            Tip.label.text);
        // more than one line: as wide as the longest line, and taller than the one-line tip
        Assert.True(Tip.sizeDelta.Y > Tooltip.HEIGHT * 2);
    }

    [Fact]
    public void The_tooltip_waits_for_the_pointer_to_rest_and_gives_way_to_the_hud_and_a_press()
    {
        var b = Build(Case.InputNowhere);
        Game.enabled = false;
        LookAt(b.cell);
        host.PointerMove(CellOnScreen(b.cell));
        host.Step();
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY * 0.6f);
        Assert.False(Tip.activeInHierarchy);
        Assert.False(Marker(b.cell).isHovered);
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY * 0.6f);
        Assert.True(Tip.activeInHierarchy);
        // the building is lit: a glow drawn right over its picture (its cell's light lies under it)
        var list = new DrawList();
        list.Build(Scene, host.textMeasurer);
        var picture = UiDispatcher.ScreenRect(Scene, Marker(b.cell).img);
        var glow = Assert.Single(list.items, i => i.kind == DrawKind.Glow);
        Assert.Equal(picture.x, glow.dest.x, 2);
        Assert.Equal(picture.w, glow.dest.w, 2);
        Assert.True(Marker(b.cell).imgHover.activeInHierarchy);

        // a press hides it (the tap opens the building's menu); it comes back only after another rest
        host.PointerDown();
        host.Step();
        Assert.False(Tip.activeInHierarchy);
        Assert.False(Marker(b.cell).isHovered);
        host.PointerUp();
        host.Step();
        Assert.Equal(MenuId.DETAIL, Game.currentMenuType);
        Game.CloseMenu();
        RestOn(b.cell);

        // over a HUD figure the HUD's own tip speaks
        host.PointerMove(UiDispatcher.ScreenRect(Scene, Scene.Get("Hud/HudTopBar/Credit")).Center);
        host.Step();
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY + 0.1f);
        Assert.StartsWith("Credits: ", Tip.label.text);
        Assert.False(Marker(b.cell).isHovered);
    }
}
