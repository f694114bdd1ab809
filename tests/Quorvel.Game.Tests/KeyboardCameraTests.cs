using System.Numerics;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class KeyboardCameraTests : IDisposable
{
    const float FIELD_X = 1500, FIELD_Y = 900;

    sealed record Map(HeadlessHost host, PanZoomManager pz)
    {
        public OrthoCamera cam => host.Scene.camera;

        /// <summary>Runs the opening zoom to its end, so the camera rests at the opening view.</summary>
        public Map Opened()
        {
            host.AdvanceSeconds(2.2f);
            Assert.False(pz.gameStart);
            return this;
        }

        public void SetSize(float size)
        {
            cam.orthographicSize = size;
            pz.orthographicSize = size;
        }
    }

    /// <summary>The map camera with a HUD button in the top-left corner and a text field at the bottom right.</summary>
    Map Make(int fps = 30, Vector2 start = default)
    {
        var host = new HeadlessHost(fps);
        hosts.Add(host);
        host.runner.builders[TestScenes.TEST] = () => new TestSceneBuilder(s =>
        {
            s.canvas.Add(new Button("HudBtnMenu")).Rect(0, 0, 0, 0, 200, 200);
            s.canvas.Add(new InputField("Field")).Rect(0, 0, FIELD_X, FIELD_Y, 300, 80);
            s.AddComponent(new PanZoomManager());
            // the colony's view, as the grid sets it when the scene starts
            s.camera.position = start;
        });
        host.Start(TestScenes.TEST);
        return new Map(host, host.Scene.FindComponent<PanZoomManager>()!);
    }

    readonly List<HeadlessHost> hosts = [];

    public void Dispose() => hosts.ForEach(h => h.Dispose());

    public static TheoryData<HeldKeys, int, float, float> PanCases => new()
    {
        // keys, frames a second, direction across and up in pan speeds (half a second keeps every zoom here clear of the bounds)
        { HeldKeys.Right, 30, 1, 0 },
        { HeldKeys.Right, 144, 1, 0 },
        { HeldKeys.D, 20, 1, 0 },
        { HeldKeys.Left, 60, -1, 0 },
        { HeldKeys.A, 30, -1, 0 },
        { HeldKeys.Up, 30, 0, 1 },
        { HeldKeys.W, 144, 0, 1 },
        { HeldKeys.Down, 20, 0, -1 },
        { HeldKeys.S, 30, 0, -1 },
        { HeldKeys.Up | HeldKeys.Right, 60, 0.70710677f, 0.70710677f }, // a diagonal goes no faster
        { HeldKeys.Left | HeldKeys.Right, 30, 0, 0 },                   // opposite keys cancel
        { HeldKeys.Down | HeldKeys.A | HeldKeys.Up, 30, -1, 0 },
    };

    [Theory]
    [MemberData(nameof(PanCases))]
    public void Held_keys_pan_the_same_screen_distance_at_every_frame_rate_and_zoom(HeldKeys keys, int fps, float across, float up)
    {
        foreach (float size in new[] { 2.25f, 3.5f, 4.5f })
        {
            var m = Make(fps).Opened();
            m.SetSize(size);
            m.host.HoldKeys(keys, 0.5f);
            // back in window pixels of the 1080-pixel-high window: the view is twice the camera size high
            var moved = m.cam.position * (1080 / (2 * size));
            float heights = m.pz.keyPanSpeed * 1080 * 0.5f;
            Assert.Equal(across * heights, moved.X, 1);
            Assert.Equal(up * heights, moved.Y, 1);
        }
    }

    /// <summary>The share of the 16:9 window the map covers.</summary>
    static float Covered(Map m) => PanZoomManager.Covered(m.cam.position, m.cam.orthographicSize, 16f / 9);

    [Theory]
    [InlineData(HeldKeys.Right, 0, 0, 1, 0)]
    [InlineData(HeldKeys.Up | HeldKeys.A, 0, 0, -1, 1)]
    [InlineData(HeldKeys.Down, 10, -2, 0, -1)]
    [InlineData(HeldKeys.Right, 40, 0, 0, 0)]    // put beyond the bound by something else: pulled back in, no farther
    [InlineData(HeldKeys.Left, 40, 0, -1, 0)]    // and free to go the other way
    public void Panning_stops_at_the_bounds(HeldKeys keys, float x, float y, int across, int up)
    {
        var m = Make().Opened();
        m.cam.position = new Vector2(x, y);
        m.host.Step();
        var start = m.cam.position;
        m.host.HoldKeys(keys, 20);
        var moved = m.cam.position - start;
        Assert.Equal((across, up), (Math.Sign(MathF.Round(moved.X, 3)), Math.Sign(MathF.Round(moved.Y, 3))));
        // it stopped where the window shows as little map as allowed
        Assert.Equal(1 - PanZoomManager.MAX_EMPTY, Covered(m), 2);
        // a drag afterwards still works from the bound inwards
        if (across > 0)
        {
            m.host.Drag(new Vector2(900, 500), new Vector2(1000, 500), 5);
            Assert.True(m.cam.position.X < start.X + moved.X);
        }
    }

    public enum Zoomed { Closest, Opening, Middle, Farthest }

    [Theory]
    [InlineData(HeldKeys.Plus, 20, Zoomed.Farthest, Zoomed.Closest)]
    [InlineData(HeldKeys.PageUp, 30, Zoomed.Middle, Zoomed.Closest)]
    [InlineData(HeldKeys.Minus, 30, Zoomed.Opening, Zoomed.Farthest)]
    [InlineData(HeldKeys.PageDown, 144, Zoomed.Middle, Zoomed.Farthest)]
    [InlineData(HeldKeys.Plus | HeldKeys.Minus, 30, Zoomed.Middle, Zoomed.Middle)]
    public void Zoom_keys_stop_at_the_closest_and_the_farthest_zoom(HeldKeys keys, int fps, Zoomed from, Zoomed to)
    {
        var m = Make(fps).Opened();
        float Size(Zoomed z) => z switch
        {
            Zoomed.Closest => m.pz.zoomOutMin,
            Zoomed.Opening => m.pz.openingSize,
            Zoomed.Middle => 9f,
            _ => m.pz.zoomOutMax,
        };
        m.SetSize(Size(from));
        m.host.HoldKeys(keys, 5);
        Assert.Equal(Size(to), m.cam.orthographicSize, 4);
        Assert.Equal(Size(to), m.pz.orthographicSize, 4);
    }

    [Theory]
    [InlineData(HeldKeys.Minus, 20)]
    [InlineData(HeldKeys.PageDown, 144)]
    public void Held_zoom_grows_by_the_same_factor_at_every_frame_rate(HeldKeys keys, int fps)
    {
        var m = Make(fps).Opened();
        m.host.HoldKeys(keys, 0.5f);
        Assert.Equal(m.pz.openingSize * MathF.Exp(m.pz.keyZoomSpeed * 0.5f), m.cam.orthographicSize, 3);
    }

    public enum Situation { Free, Locked, FieldFocused, Opening }

    /// <summary>
    /// Runs the situation twice, once holding the keys and once not; the keys act when the two cameras differ.
    /// </summary>
    [Theory]
    [InlineData(Situation.Free, HeldKeys.Right, true)]
    [InlineData(Situation.Free, HeldKeys.PageUp, true)]
    [InlineData(Situation.Locked, HeldKeys.Right, false)]
    [InlineData(Situation.Locked, HeldKeys.Minus, false)]
    [InlineData(Situation.FieldFocused, HeldKeys.Left | HeldKeys.W, false)]
    [InlineData(Situation.FieldFocused, HeldKeys.PageDown, false)]
    [InlineData(Situation.Opening, HeldKeys.Minus, false)]              // the opening zoom is not fought
    [InlineData(Situation.Opening, HeldKeys.Down, true)]                     // but the map can be moved during it
    public void Keys_act_only_when_the_map_is_free(Situation situation, HeldKeys keys, bool acts)
    {
        (Vector2, float) Run(HeldKeys held)
        {
            var m = Make();
            if (situation != Situation.Opening) m.Opened();
            m.SetSize(9);
            if (situation == Situation.Locked) PanZoomManager.Lock = true;
            if (situation == Situation.FieldFocused)
            {
                m.host.TapAt(new Vector2(FIELD_X + 150, FIELD_Y + 40));
                Assert.NotNull(m.host.runner.ui.focused);
            }
            m.host.HoldKeys(held, 1);
            PanZoomManager.Lock = false;
            return (m.cam.position, m.cam.orthographicSize);
        }

        var still = Run(HeldKeys.None);
        var withKeys = Run(keys);
        Assert.Equal(acts, still != withKeys);
    }

    [Fact]
    public void Home_goes_back_to_the_view_the_map_opened_with_unless_a_field_takes_it()
    {
        var start = new Vector2(5, -3);
        var m = Make(start: start).Opened();
        m.host.HoldKeys(HeldKeys.Right | HeldKeys.Up, 1);
        Assert.NotEqual(start, m.cam.position);

        m.host.TapAt(new Vector2(FIELD_X + 150, FIELD_Y + 40));
        var away = m.cam.position;
        m.host.PressKey(Key.Home);
        Assert.Equal(away, m.cam.position);

        m.host.TapAt(new Vector2(900, 500)); // a tap on the map takes the focus away
        Assert.Null(m.host.runner.ui.focused);
        m.host.PressKey(Key.Home);
        Assert.Equal(start, m.cam.position);
    }
}
