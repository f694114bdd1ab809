using System.Numerics;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class ViewScriptTests : IDisposable
{
    // every host keeps a folder of its own until it is disposed
    readonly List<HeadlessHost> hosts = [];

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
    }

    (HeadlessHost host, T script) With<T>(Func<Scene, T> make) where T : SceneComponent
    {
        T s = null!;
        var host = TestScenes.Run(sc => s = sc.AddComponent(make(sc)));
        hosts.Add(host);
        return (host, s);
    }

    [Fact]
    public void Touch_move_opens_along_a_quarter_circle_and_stops_at_most_of_its_radius()
    {
        var (host, t) = With(sc => new TouchMoveScript { target = sc.canvas.Add(new Panel("Board")) });
        host.StepUntil(() => t.startCompleted, 600);
        Assert.InRange(t.zoomValue, 0.95f * t.radius, t.radius);
        Assert.Equal(t.zoomValue, t.target.scale);
    }

    [Theory]
    [InlineData(200f, 2f)]
    [InlineData(-200f, 0.5f)]
    public void Touch_move_pinch_stays_between_half_and_double(float notches, float expected)
    {
        var (host, t) = With(sc => new TouchMoveScript { target = sc.canvas.Add(new Panel("Board")), startCompleted = true });
        t.PointerDown();
        host.Wheel(notches);
        Assert.Equal(expected, t.zoomValue);
        Assert.Equal(expected, t.target.scale);
    }

    [Fact]
    public void Touch_move_pans_only_while_pressed_on_its_area_and_sizes_its_quads()
    {
        Widget board = null!, area = null!, quad = null!;
        var (host, t) = With(sc =>
        {
            board = sc.canvas.Add(new Panel("Board"));
            area = sc.canvas.Add(new Image("TouchArea")).Rect(0, 0, 0, 0, 500, 500);
            quad = sc.canvas.Add(new Panel("Quad"));
            return new TouchMoveScript { target = board, touchArea = area, quad1 = quad, startCompleted = true };
        });
        host.Drag(new Vector2(1000, 800), new Vector2(1100, 800), 4);
        Assert.Equal(Vector2.Zero, board.anchoredPosition);
        host.Drag(new Vector2(100, 100), new Vector2(200, 100), 4);
        // 100 pixels over frames of 1/30 s, divided by 5
        Assert.Equal(100f / 30f / 5f, board.anchoredPosition.X, 3);
        Assert.False(TouchMoveScript.isDown);
        t.Zoom(0.5f);
        Assert.Equal(new Vector2(22, 11), quad.sizeDelta);
    }

    [Fact]
    public void Burst_plays_under_its_origin_first_and_goes_after_its_lifetime()
    {
        Widget origin = null!;
        var (host, v) = With(sc =>
        {
            origin = sc.canvas.Add(new Image("BtnProduce")).Rect(0.5f, 0.5f, 0, 0, 200, 200);
            origin.Add(new Text("Text"));
            var template = sc.canvas.Add(new ParticleBurst("Burst") { duration = 0.2f, maxStartLifetime = 0.8f }).Hidden();
            return new VfxBurstScript { vfxClicked = template, origin = origin };
        });
        var icon = new Sprite("Sprites/icon_WATER", 64, 64);
        v.Clicked(icon);
        var burst = Assert.IsType<ParticleBurst>(origin.Children[0]);
        Assert.Same(icon, burst.sprite);
        host.AdvanceSeconds(0.3f);
        var list = new DrawList();
        list.Build(host.Scene, host.textMeasurer);
        Assert.Contains(list.items, i => i.sprite == icon);
        host.AdvanceSeconds(0.8f);
        Assert.DoesNotContain(origin.Children, c => c is ParticleBurst);
    }

    [Fact]
    public void Burst_without_a_template_does_nothing()
    {
        var (host, v) = With(sc => new VfxBurstScript { origin = sc.canvas.Add(new Panel("O")) });
        v.Clicked(new Sprite("Sprites/x"));
        Assert.Empty(v.origin.Children);
    }

    [Fact]
    public void Parallax_scrolls_the_whole_width_in_eighty_times_parallax_seconds()
    {
        Image quad = null!;
        var (host, p) = With(sc => new QuadParallaxScript { quad = quad = sc.canvas.Add(new Image("Quad")).Fill(), parallax = 2 });
        host.AdvanceSeconds(40);
        Assert.Equal(0.25f, quad.uvOffsetX, 2);
        // a shifted picture is drawn in two parts that together fill the rect
        var list = new DrawList();
        list.Build(host.Scene, host.textMeasurer);
        var parts = list.items.Where(i => i.kind == DrawKind.Sprite).ToList();
        Assert.Equal(2, parts.Count);
        Assert.Equal(1920, parts.Sum(i => i.dest.w), 2);
    }

    [Theory]
    [InlineData(0, -50f, 1f)]
    [InlineData(1, 0f, 0.6428f)]   // cos 50°
    public void Rotate_turns_in_the_fixed_step(int axis, float rotation, float flip)
    {
        Widget w = null!;
        var (host, r) = With(sc => new RotateScript { target = w = sc.canvas.Add(new Image("Planet")), speed = 50, axis = axis });
        r.angle = 0;
        host.AdvanceSeconds(1);
        Assert.Equal(50, r.angle, 0);
        Assert.Equal(rotation, w.rotation, 0);
        Assert.Equal(flip, w.flipX, 1);
    }

    [Fact]
    public void Deactivate_self_and_center()
    {
        Widget panel = null!;
        var (_, d) = With(sc =>
        {
            panel = sc.canvas.Add(new Panel("P")).Rect(0.5f, 0.5f, 300, 200, 10, 10);
            sc.AddComponent(new CenterScript { panel = panel });
            return new ScriptDeactivateSelf { target = panel };
        });
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        d.SetActiveFalse();
        Assert.False(panel.active);
    }
}
