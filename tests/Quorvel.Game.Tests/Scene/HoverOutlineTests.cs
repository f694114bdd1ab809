using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>The building under the pointer is outlined: a line of the outline's colour around its picture's shape.</summary>
public sealed class HoverOutlineTests : SceneTest
{
    const int BUILDING = 250, EMPTY = 230;

    public HoverOutlineTests() => EndOpeningZoom();

    HoverOutline Outline => Scene.FindComponent<HoverOutline>()!;


    /// <summary>The outlines drawn for a picture: how many, whether they come before the picture, and how far they reach out of it.</summary>
    (int count, bool under, float reach) Outlines(Image picture)
    {
        var list = new DrawList();
        list.Build(Scene, host.textMeasurer);
        var own = UiDispatcher.ScreenRect(Scene, picture);
        int at = list.items.FindIndex(i => i.kind == DrawKind.Sprite && i.sprite == picture.sprite && Math.Abs(i.dest.x - own.x) < 0.5f && Math.Abs(i.dest.y - own.y) < 0.5f);
        var rings = list.items.Select((item, index) => (item, index))
            .Where(x => x.item.kind == DrawKind.Outline && x.item.sprite == picture.sprite && x.item.dest.Contains(own.Center)).ToList();
        // the ring's rect is the picture's grown by the line's width on every side
        float reach = rings.Count == 1 ? own.x - rings[0].item.dest.x : 0;
        Assert.True(rings.Count != 1 || (Math.Abs(rings[0].item.dest.w - own.w - 2 * reach) < 0.5f && Math.Abs(reach - rings[0].item.outline) < 0.01f));
        return (rings.Count, rings.All(s => s.index < at), reach);
    }

    [Fact]
    public void The_building_under_the_pointer_is_outlined_and_only_while_the_pointer_is_on_it()
    {
        PointAt(BUILDING);
        Assert.Equal(BUILDING, Outline.cell);
        var picture = Marker(BUILDING).img;
        Assert.Equal(HoverOutline.COLOR, picture.outline);
        var (count, under, reach) = Outlines(picture);
        Assert.True(count == 1 && under, $"{count} outlines, under the picture: {under}");
        // four pixels of a 1080-pixel-high window
        Assert.Equal(4, reach, 2);

        // the neighbour gets it when the pointer moves on, and empty ground outlines nothing
        host.PointerMove(CellOnScreen(251));
        host.Step();
        Assert.Equal(251, Outline.cell);
        Assert.Equal(0, picture.outline.a);
        Assert.Equal(0, Outlines(picture).count);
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
