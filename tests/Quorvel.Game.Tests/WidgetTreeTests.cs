using System.Numerics;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class WidgetTreeTests
{
    static Panel Row()
    {
        var row = new Panel("Row");
        row.Add(new Text("TextValue"));
        var area = row.Add(new Panel("Text Area"));
        area.Add(new Text("Placeholder"));
        return row;
    }

    [Theory]
    [InlineData("TextValue")]
    [InlineData("Text Area/Placeholder")]
    public void Finds_children_by_name_and_path(string path) => Assert.NotNull(Row().FindChild(path));

    [Fact]
    public void Missing_child_names_parent_and_child()
    {
        var root = new Panel("Hud");
        root.Add(Row());
        var ex = Assert.Throws<MissingWidgetException>(() => Extensions.Child_Text(root.Child("Row"), "TextVlaue"));
        Assert.Contains("Hud/Row", ex.Message);
        Assert.Contains("TextVlaue", ex.Message);
    }

    [Fact]
    public void Child_of_the_wrong_kind_fails_with_both_names()
    {
        var ex = Assert.Throws<MissingWidgetException>(() => Extensions.Child_Image(Row(), "TextValue"));
        Assert.Contains("Row/TextValue", ex.Message);
        Assert.Contains("Image", ex.Message);
    }

    [Fact]
    public void Visibility_follows_every_ancestor()
    {
        var row = Row();
        var text = row.Child("Text Area/Placeholder");
        Assert.True(text.activeInHierarchy);
        row.Child("Text Area").SetActive(false);
        Assert.False(text.activeInHierarchy);
        Assert.True(text.active);
    }

    [Fact]
    public void Copy_is_deep_and_keeps_no_click_handlers()
    {
        var template = new Button("Btn");
        template.Add(new Text("Text") { text = "A" });
        int clicks = 0;
        template.AddListener(() => clicks++);
        var copy = (Button)template.Clone();
        copy.Child<Text>("Text").text = "B";
        copy.Click();
        Assert.Equal("A", template.Child<Text>("Text").text);
        Assert.Equal(0, clicks);
        Assert.Null(copy.parent);
        Assert.Equal(copy, copy.Child("Text").parent);
    }

    [Fact]
    public void Copy_gets_its_own_animator()
    {
        var template = new Image("Sign");
        new Animator(template, Animations.Flash());
        var copy = template.Clone();
        copy.animator!.SetInteger("Flash", 1);
        Assert.Equal(0, template.animator!.GetInteger("Flash"));
        Assert.Same(copy, copy.animator.widget);
    }

    // a 1280×720 window shows the 1920×1080 canvas at two thirds; a 2560×1080 one widens the canvas
    [Theory]
    [InlineData(1920, 1080, 1920, 1080, 1f)]
    [InlineData(1280, 720, 1280, 720, 2f / 3f)]
    [InlineData(2560, 1080, 2560, 1080, 1f)]
    public void Canvas_scales_to_the_window(int w, int h, float stretchedW, float stretchedH, float scale)
    {
        Widget? full = null, corner = null;
        using var host = TestScenes.Run(s =>
        {
            full = s.canvas.Add(new Image("Full")).Fill();
            corner = s.canvas.Add(new Image("Corner")).Rect(1, 1, -10, -10, 200, 100);
        }, w, h);
        var rf = UiDispatcher.ScreenRect(host.Scene, full!);
        Assert.Equal(new RectF(0, 0, stretchedW, stretchedH), rf);
        var rc = UiDispatcher.ScreenRect(host.Scene, corner!);
        Assert.Equal(w - 210 * scale, rc.x, 2);
        Assert.Equal(h - 110 * scale, rc.y, 2);
        Assert.Equal(200 * scale, rc.w, 2);
    }

    [Fact]
    public void Stretch_margins_and_child_scale_compose()
    {
        var root = new Panel("Root") { sizeDelta = new Vector2(1000, 500) };
        var inner = root.Add(new Panel("Inner")).Fill(10, 20, 30, 40);
        var r = inner.CanvasRect();
        Assert.Equal(new RectF(-490, -230, 960, 440), r);
        inner.scale = 0.5f;
        var dot = inner.Add(new Image("Dot")).Rect(0.5f, 0.5f, 100, 0, 10, 10);
        // the child's offset shrinks with the parent's scale, around the parent's pivot
        Assert.Equal(inner.CanvasRect().Center.X + 50, dot.CanvasRect().Center.X, 3);
    }

    [Fact]
    public void Timed_removal_happens_after_its_delay()
    {
        Widget? w = null;
        using var host = TestScenes.Run(s => w = s.canvas.Add(new Image("Burst")));
        host.Scene.Destroy(w!, 1f);
        host.AdvanceSeconds(0.9f);
        Assert.NotNull(host.Scene.Find("Burst"));
        host.AdvanceSeconds(0.2f);
        Assert.Null(host.Scene.Find("Burst"));
    }

    [Fact]
    public void Instantiate_places_an_active_copy_under_the_parent()
    {
        using var host = TestScenes.Run(s =>
        {
            s.canvas.Add(new Image("Template")).Hidden();
            s.canvas.Add(new Panel("Container"));
        });
        var copy = host.Scene.Instantiate(host.Scene.Get<Image>("Template"), host.Scene.Get("Container"));
        Assert.True(copy.activeInHierarchy);
        Assert.Equal("Canvas/Container/Template", copy.Path);
        Assert.False(host.Scene.Get("Template").active);
    }
}
