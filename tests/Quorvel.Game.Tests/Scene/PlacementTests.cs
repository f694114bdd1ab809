/*
 * Checks the preview shown while a building is placed or moved, and what taps do in that mode. A
 * test enters the mode through Colony0.ConstructionMenuItemClicked or Grid.MoveBuildingStart, then
 * moves the pointer over a cell. It reads the outcome from PlacementPreview's cell and refusal and
 * from three images: the building's picture, its footprint and the info box with costs and reason.
 * Taps go through the host, so they take the pointer's path to the confirmation buttons, and the
 * result is read from Buffer.currentGridMode and the colony's buildings.
 */
using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>What placing and moving a building show under the pointer, and what the pointer's taps do then.</summary>
public sealed class PlacementTests : SceneTest
{
    /// <summary>
    /// The rows below rely on these cells: 250 is already built on, 66 is refused as rock, and 157
    /// accepts both a mineral extractor and an ordinary building.
    /// </summary>
    const int FREE_CELL = 230, TAKEN_CELL = 250, ROCK_CELL = 66, MINERAL_CELL = 157;

    /// <summary>
    /// xUnit creates a new instance for each case, so this preparation runs before every one of
    /// them.
    /// </summary>
    public PlacementTests()
    {
        // the cases look where they like
        EndOpeningZoom();
        Seconds(2); // the first tick fills the ledger the costs are checked against
    }

    PlacementPreview Preview => Scene.FindComponent<PlacementPreview>()!;
    /// <summary>
    /// The three images hang under different parents: the picture in its own container in the
    /// world, the footprint under the map's ground, and the info box on the canvas. Each access
    /// looks them up again.
    /// </summary>
    Image Picture => Scene.world.Child(PlacementPreview.CONTAINER).Child<Image>(PlacementPreview.PICTURE);
    Image Footprint => Scene.world.Child("MapGround").Child<Image>(PlacementPreview.FOOTPRINT);
    Image Info => Scene.canvas.Child<Image>(PlacementPreview.INFO);


    /// <summary>
    /// Returns the texts of the active cost slots in slot order; unused slots are inactive and drop
    /// out, so the result can be compared directly with the expected list.
    /// </summary>
    IEnumerable<string> CostsShown() =>
        Enumerable.Range(0, PlacementPreview.COST_SLOTS).Select(i => Info.Child("Cost" + i)).Where(s => s.active)
            .Select(s => s.Child<Text>("TextValue").text);

    /// <summary>
    /// On a free cell 2000 credits are too few for the solar array and 50000 are enough, which lets
    /// one row combine a taken cell with a short balance to check which reason wins.
    /// </summary>
    public static TheoryData<BuildingId, int, float, string?> Cells => new()
    {
        // kind, cell under the pointer, credits, first refusal (null: it fits)
        { BuildingId.SOLARARRAY, FREE_CELL, 50000, null },
        { BuildingId.SOLARARRAY, TAKEN_CELL, 50000, "Taken" },
        { BuildingId.SOLARARRAY, ROCK_CELL, 50000, "Rock" },
        { BuildingId.SOLARARRAY, MINERAL_CELL, 50000, null },
        { BuildingId.MINERALEXTRACTOR, MINERAL_CELL, 50000, null },
        { BuildingId.MINERALEXTRACTOR, FREE_CELL, 50000, "Only on Mineral" },
        // the cell's refusal comes before the payment's
        { BuildingId.SOLARARRAY, TAKEN_CELL, 2000, "Taken" },
        { BuildingId.SOLARARRAY, FREE_CELL, 2000, "Not enough CREDITS" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_building_being_placed_stands_on_the_cell_under_the_pointer_green_where_it_fits_and_red_with_the_reason_where_not(
        BuildingId id, int cell, float credits, string? refusal)
    {
        Colony0.ConstructionMenuItemClicked(id);
        Assert.Equal(GridMode.Construction, Buffer.currentGridMode);
        // The balance is changed after the building is chosen and before the pointer moves, so the
        // preview is judged against this amount while the choice was not.
        P.credits = credits;
        PointAt(cell);

        Assert.Equal(cell, Preview.cell);
        Assert.True(Picture.activeInHierarchy && Footprint.activeInHierarchy);
        Assert.Equal(id.SpriteName(), Picture.sprite?.name);
        // the picture stands on the cell as the building would, and the footprint lies on its diamond
        var marker = Marker(cell).img;
        // Only the left edge and the yMax edge are compared, to one decimal place; the picture's
        // size is not checked against the marker's.
        Assert.Equal(UiDispatcher.ScreenRect(Scene, marker).x, UiDispatcher.ScreenRect(Scene, Picture).x, 1);
        Assert.Equal(UiDispatcher.ScreenRect(Scene, marker).yMax, UiDispatcher.ScreenRect(Scene, Picture).yMax, 1);
        Assert.Equal(CellOnScreen(cell).X, UiDispatcher.ScreenRect(Scene, Footprint).Center.X, 1);
        Assert.Equal(CellOnScreen(cell).Y, UiDispatcher.ScreenRect(Scene, Footprint).Center.Y, 1);
        Assert.True(Picture.color.a is > 0.3f and < 0.9f, "the picture is translucent");
        Assert.Equal(refusal == null ? PlacementPreview.FootprintFits : PlacementPreview.FootprintRefused, Footprint.color);
        Assert.Equal(refusal == null ? PlacementPreview.Fits : PlacementPreview.Refused, Picture.color);
        Assert.Equal(refusal, Preview.refusal);

        // beside the pointer: the cost, and the refusal under it
        Assert.True(Info.activeInHierarchy);
        var row = BuildingDatas.Get(id);
        // what it costs, leaving out what it does not
        var costs = new[] { row.constructionCredit }.Concat(row.construction.Select(c => c.value)).Where(v => v != 0);
        // Costs are stored as negative numbers and shown as positive ones with thousands
        // separators, so a stored -2500 reads "2,500". Credits come first, then the construction
        // resources in their own order. The invariant culture keeps the expected separator the
        // same on every machine.
        Assert.Equal(costs.Select(v => (-v).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture)), CostsShown());
        var text = Info.Child<Text>("TextRefusal");
        Assert.Equal(refusal != null, text.activeInHierarchy);
        if (refusal != null) Assert.Equal(refusal, text.text);
        var box = UiDispatcher.ScreenRect(Scene, Info);
        var pointer = CellOnScreen(cell);
        // The box must start to the right of the pointer by less than 60 and at a larger y; the
        // vertical distance has no upper limit.
        Assert.True(box.x > pointer.X && box.y > pointer.Y && box.x - pointer.X < 60, $"the cost at {box} is not beside the pointer at {pointer}");
        // what is short shows red
        bool creditsShort = credits + row.constructionCredit <= 0;
        // The cost is negative, so the sum is what would remain, and a remainder of exactly 0
        // counts as short. The colour follows the balance, not the refusal: a short balance is red
        // even where the reason shown is "Taken".
        Assert.Equal(creditsShort ? Colors.RED : Colors.WHITE, Info.Child("Cost0").Child<Text>("TextValue").color);
    }

    [Fact]
    public void A_move_shows_no_cost_only_a_refusal_and_moving_the_pointer_moves_the_picture()
    {
        Grid.MoveBuildingStart(252, BuildingId.TOOLSTORAGE);
        PointAt(FREE_CELL);
        Assert.Equal(FREE_CELL, Preview.cell);
        Assert.Null(Preview.refusal);
        // A move that fits has neither a cost nor a reason to show, so the whole box is hidden.
        Assert.False(Info.activeInHierarchy);
        Assert.Equal(BuildingId.TOOLSTORAGE.SpriteName(), Picture.sprite?.name);

        host.PointerMove(CellOnScreen(TAKEN_CELL));
        host.Step();
        Assert.Equal(TAKEN_CELL, Preview.cell);
        Assert.Equal("Taken", Preview.refusal);
        Assert.True(Info.activeInHierarchy);
        // The refusal alone brings the box back; its cost slots stay empty.
        Assert.Empty(CostsShown());
    }

    [Fact]
    public void Over_the_hud_nothing_is_shown_and_over_a_confirmation_the_picture_waits_on_its_cell()
    {
        Colony0.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
        PointAt(FREE_CELL);
        host.TapAt(CellOnScreen(FREE_CELL));
        var yes = Grid.BuildingButtons[FREE_CELL].BtnYes;
        Assert.True(yes.active);
        // The confirmation button is also something the pointer can hover, but unlike the HUD it
        // must not drop the previewed cell.
        host.PointerMove(UiDispatcher.ScreenRect(Scene, yes).Center);
        host.Step();
        Assert.Equal(FREE_CELL, Preview.cell);

        host.PointerMove(UiDispatcher.ScreenRect(Scene, Scene.Get("Hud/BtnMenuConstruction")).Center);
        host.Step();
        // A cell of -1 means that the pointer is over no cell, and all three images are hidden
        // with it.
        Assert.Equal(-1, Preview.cell);
        Assert.False(Picture.activeInHierarchy || Footprint.activeInHierarchy || Info.activeInHierarchy);
    }

    public enum Cancel { RightClick, Escape, CancelButton }

    [Theory]
    [InlineData(Cancel.RightClick)]
    [InlineData(Cancel.Escape)]
    [InlineData(Cancel.CancelButton)]
    public void Cancelling_the_placement_takes_the_picture_away(Cancel how)
    {
        Colony0.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
        PointAt(FREE_CELL);
        Assert.True(Picture.activeInHierarchy);
        // The three ways of cancelling must end in the same state, so the assertions below are
        // shared.
        switch (how)
        {
            case Cancel.RightClick: host.RightClick(CellOnScreen(FREE_CELL)); break;
            case Cancel.Escape: host.PressKey(Key.Escape); break;
            default: host.Tap("Hud/BtnMenuConstruction"); break;
        }
        // The pointer is put back on the cell because the cancel button lies on the HUD, where the
        // preview is hidden anyway. Without this the check would pass there even if the mode were
        // still on.
        host.PointerMove(CellOnScreen(FREE_CELL));
        host.Step();
        Assert.Equal(GridMode.None, Buffer.currentGridMode);
        // The cancel button is the construction menu's button, so this also shows that the
        // cancelling tap did not open that menu.
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.False(Picture.activeInHierarchy || Footprint.activeInHierarchy || Info.activeInHierarchy);
    }

    /// <summary>
    /// Ten frames being a third of a second means 30 frames a second, so 16 frames are about 0.53
    /// seconds, just past the half second.
    /// </summary>
    [Theory]
    [InlineData(0, true)]        // the second tap right after the first
    [InlineData(10, true)]       // a third of a second later
    [InlineData(16, false)]      // over half a second later: a tap that shows the confirmation again
    public void Two_quick_taps_on_a_cell_place_the_building_at_once(int framesBetween, bool placed)
    {
        Colony0.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
        PointAt(FREE_CELL);
        var at = CellOnScreen(FREE_CELL);
        host.TapAt(at);
        Assert.True(Grid.BuildingButtons[FREE_CELL].BtnYes.active);
        // The first tap only asks for confirmation; nothing is built yet.
        Assert.Null(Colony0.GetBuildingByCell(FREE_CELL));
        host.Step(framesBetween);
        host.TapAt(at);
        // With no building on the cell the state is null, which compares as false and so matches
        // the row where nothing is placed.
        Assert.Equal(placed, Colony0.GetBuildingByCell(FREE_CELL)?.state == BuildingState.Constructing);
        Assert.Equal(placed ? GridMode.None : GridMode.Construction, Buffer.currentGridMode);
        Assert.Equal(!placed, Grid.BuildingButtons[FREE_CELL].BtnYes.active);
    }

    [Fact]
    public void Quick_taps_on_two_cells_or_on_a_refused_cell_place_nothing()
    {
        Colony0.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
        PointAt(FREE_CELL);
        host.TapAt(CellOnScreen(FREE_CELL));
        host.TapAt(CellOnScreen(FREE_CELL + 1));
        Assert.Null(Colony0.GetBuildingByCell(FREE_CELL));
        Assert.Null(Colony0.GetBuildingByCell(FREE_CELL + 1));
        // The second tap starts a confirmation on its own cell instead of completing the one on
        // the first cell.
        Assert.True(Grid.BuildingButtons[FREE_CELL + 1].BtnYes.active);
        host.TapAt(CellOnScreen(TAKEN_CELL));
        host.TapAt(CellOnScreen(TAKEN_CELL));
        // A successful placement would have ended the mode, as the double tap on a free cell does,
        // so staying in Construction shows that the refused cell was not built on.
        Assert.Equal(GridMode.Construction, Buffer.currentGridMode);
    }

    [Fact]
    public void The_suitable_cells_are_marked_lightly_not_painted_over()
    {
        Colony0.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
        host.Step();
        var mark = Marker(FREE_CELL).imgMark;
        Assert.True(mark.activeInHierarchy);
        // a small mark in the middle of its cell, far from covering it
        var r = UiDispatcher.ScreenRect(Scene, mark);
        // Converts the cell's width to screen pixels: map units, times the container's scale,
        // times the camera's pixels per unit at this screen height. The mark is measured in screen
        // pixels too, so the two can be compared.
        float cell = MapSpace.CELL_WIDTH * MapSpace.CONTAINER_SCALE * Scene.camera.PixelsPerUnit(Scene.ScreenHeight);
        Assert.True(r.w < cell / 3, $"the mark is {r.w:F0} px wide in a cell of {cell:F0} px");
        Assert.Equal(CellOnScreen(FREE_CELL).X, r.Center.X, 1);
        Assert.Equal(CellOnScreen(FREE_CELL).Y, r.Center.Y, 1);
    }
}
