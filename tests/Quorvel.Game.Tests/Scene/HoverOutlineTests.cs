using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>The building under the pointer is outlined: its shape drawn in the outline's colour around its picture.</summary>
public sealed class HoverOutlineTests : SceneTest
{
    const int BUILDING = 250, EMPTY = 230;

    public HoverOutlineTests() => host.StepUntil(() => !Scene.FindComponent<PanZoomManager>()!.gameStart, 200);

    HoverOutline Outline => Scene.FindComponent<HoverOutline>()!;

    void PointAt(int cell)
    {
        LookAt(cell);
        host.Step();
        host.PointerMove(CellOnScreen(cell));
        host.Step();
    }

    /// <summary>The silhouettes drawn for a picture, and whether they all come before the picture itself.</summary>
    (int count, bool under) Silhouettes(Image picture)
    {
        var list = new DrawList();
        list.Build(Scene, host.textMeasurer);
        var own = UiDispatcher.ScreenRect(Scene, picture);
        int at = list.items.FindIndex(i => i.kind == DrawKind.Sprite && i.sprite == picture.sprite && Math.Abs(i.dest.x - own.x) < 0.5f && Math.Abs(i.dest.y - own.y) < 0.5f);
        var shapes = list.items.Select((item, index) => (item, index))
            .Where(x => x.item.kind == DrawKind.Silhouette && x.item.sprite == picture.sprite && Math.Abs(x.item.dest.x - own.x) < 8 && Math.Abs(x.item.dest.y - own.y) < 8).ToList();
        return (shapes.Count, shapes.All(s => s.index < at));
    }

    [Fact]
    public void The_building_under_the_pointer_is_outlined_and_only_while_the_pointer_is_on_it()
    {
        PointAt(BUILDING);
        Assert.Equal(BUILDING, Outline.cell);
        var picture = Marker(BUILDING).img;
        Assert.Equal(HoverOutline.COLOR, picture.outline);
        var (count, under) = Silhouettes(picture);
        Assert.True(count == 8 && under, $"{count} silhouettes, under the picture: {under}");

        // the neighbour gets it when the pointer moves on, and empty ground outlines nothing
        host.PointerMove(CellOnScreen(251));
        host.Step();
        Assert.Equal(251, Outline.cell);
        Assert.Equal(0, picture.outline.a);
        Assert.Equal(0, Silhouettes(picture).count);
        host.PointerMove(CellOnScreen(EMPTY));
        host.Step();
        Assert.Equal(-1, Outline.cell);
        Assert.All(Grid.BuildingMarkers, m => Assert.Equal(0, m.img.outline.a));
    }

    public enum Away { Hud, Pressed, Placing, LeftWindow }

    [Theory]
    [InlineData(Away.Hud)]
    [InlineData(Away.Pressed)]
    [InlineData(Away.Placing)]
    [InlineData(Away.LeftWindow)]
    public void Nothing_is_outlined_over_the_hud_while_a_press_is_held_while_placing_or_outside_the_window(Away how)
    {
        PointAt(BUILDING);
        Assert.Equal(BUILDING, Outline.cell);
        switch (how)
        {
            case Away.Hud:
                host.PointerMove(UiDispatcher.ScreenRect(Scene, Scene.Get("Hud/BtnMenuSettings")).Center);
                break;
            case Away.Pressed:
                host.PointerDown();
                break;
            case Away.Placing:
                Seconds(2);
                Colony0.ConstructionMenuItemClicked(BuildingId.SOLARARRAY);
                break;
            case Away.LeftWindow:
                host.PointerLeave();
                break;
        }
        host.Step();
        Assert.Equal(-1, Outline.cell);
        Assert.Equal(0, Marker(BUILDING).img.outline.a);
        host.PointerUp();
    }
}
