/*
 * Simulates pointer input on a headless host and checks which button receives a tap and which
 * screen points count as HUD. Setup builds the same scene for each test, and a click on any of its
 * buttons adds that button's name to the board's list. The tests then tap, drag, or press and
 * release by hand with a Step to run the frame, and compare the list with the names they expect.
 */
using System.Numerics;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class PointerTests : IDisposable
{
    // every host keeps a folder of its own until it is disposed
    readonly List<HeadlessHost> hosts = [];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the list holds only that
    /// case's hosts.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
    }

    sealed class Board
    {
        public Button back = null!, front = null!, hidden = null!, cell = null!;
        public Panel hiddenParent = null!;
        public readonly List<string> clicks = [];
    }

    (HeadlessHost host, Board b) Setup()
    {
        var b = new Board();
        var host = TestScenes.Run(s =>
        {
            // Back spans 100 to 500 on both axes and HudFront 300 to 700, so (150, 150) hits Back
            // alone and (350, 350) lies on both.
            b.back = s.canvas.Add(new Button("Back")).Rect(0, 0, 100, 100, 400, 400);
            b.front = s.canvas.Add(new Button("HudFront")).Rect(0, 0, 300, 300, 400, 400);
            b.hidden = s.canvas.Add(new Button("Hidden")).Rect(0, 0, 1000, 100, 200, 200).Hidden();
            b.hiddenParent = s.canvas.Add(new Panel("Menu")).Hidden();
            b.hiddenParent.Add(new Button("Inside")).Rect(0, 0, 1300, 100, 200, 200);
            // a world-space cell button at the plane origin
            b.cell = s.world.Add(new Button("Cell") { invisible = true });
            b.cell.sizeDelta = new Vector2(2, 1);
            s.camera.orthographicSize = 5;
        });
        // The hidden buttons get listeners too, so a tap that wrongly reached one would show up in
        // the list.
        foreach (var btn in new[] { b.back, b.front, b.hidden, b.cell, b.hiddenParent.Child<Button>("Inside") })
        {
            var name = btn.name;
            btn.AddListener(() => b.clicks.Add(name));
        }
        hosts.Add(host);
        return (host, b);
    }

    [Theory]
    [InlineData(150, 150, "Back")]       // only the back button
    [InlineData(350, 350, "HudFront")]   // the overlap goes to the one drawn last
    [InlineData(1100, 200, null)]        // a hidden button
    [InlineData(1400, 200, null)]        // a button inside a hidden panel
    [InlineData(960, 540, "Cell")]       // the world layer under the camera
    [InlineData(1800, 1000, null)]       // nothing there
    public void Tap_reaches_the_topmost_visible_button(float x, float y, string? expected)
    {
        var (host, b) = Setup();
        host.TapAt(new Vector2(x, y));
        // The whole list is compared, so a tap that also reached the button underneath, or clicked
        // twice, fails.
        Assert.Equal(expected == null ? [] : new[] { expected }, b.clicks);
    }

    [Fact]
    public void Label_over_a_button_passes_the_tap_to_the_button()
    {
        var (host, b) = Setup();
        b.back.Add(new Text("Text") { text = "Go" }).Fill();
        host.TapAt(new Vector2(150, 150));
        Assert.Equal(["Back"], b.clicks);
    }

    [Fact]
    public void Button_looks_pressed_only_while_held()
    {
        var (host, b) = Setup();
        host.PointerMove(new Vector2(150, 150));
        host.PointerDown();
        host.Step();
        Assert.True(b.back.isPressed);
        Assert.NotEqual(new Quorvel.Core.Color4(1, 1, 1, 1), b.back.Tint);
        host.PointerUp();
        host.Step();
        Assert.False(b.back.isPressed);
    }

    [Fact]
    public void A_drag_is_not_a_tap()
    {
        var (host, b) = Setup();
        // Both ends lie inside Back, so it is the 100 pixels of movement, not leaving the button,
        // that must cancel the click.
        host.Drag(new Vector2(150, 150), new Vector2(250, 150));
        Assert.Empty(b.clicks);
    }

    [Fact]
    public void Releasing_off_the_button_cancels_the_tap()
    {
        var (host, b) = Setup();
        host.PointerMove(new Vector2(150, 150));
        host.PointerDown();
        host.Step();
        // The release point is the empty spot from the tap cases, so no other button can take the
        // click.
        host.PointerMove(new Vector2(1800, 1000));
        host.PointerUp();
        host.Step();
        Assert.Empty(b.clicks);
    }

    [Fact]
    public void Disabled_button_ignores_taps()
    {
        var (host, b) = Setup();
        b.back.interactable = false;
        host.TapAt(new Vector2(150, 150));
        Assert.Empty(b.clicks);
    }

    [Theory]
    [InlineData(350, 350, true)]   // on "HudFront"
    [InlineData(150, 150, false)]  // on "Back"
    [InlineData(960, 540, false)]  // on the map's cell button
    public void Only_names_with_Hud_block_the_map(float x, float y, bool blocked)
    {
        var (host, _) = Setup();
        Assert.Equal(blocked, UiDispatcher.IsPointerOverHud(host.Scene, new Vector2(x, y)));
    }

    [Fact]
    public void World_buttons_follow_the_camera()
    {
        var (host, b) = Setup();
        // Moving the camera 8 units takes the cell, only 2 units wide, away from the screen centre
        // where it was tapped before.
        host.Scene.camera.position = new Vector2(-8, 0);
        host.TapAt(new Vector2(960, 540));
        Assert.Empty(b.clicks);
        // The size passed here has to match the host's window, whose centre is (960, 540), or the
        // tap would miss the cell.
        var at = host.Scene.camera.WorldToScreen(Vector2.Zero, 1920, 1080);
        host.TapAt(at);
        Assert.Equal(["Cell"], b.clicks);
    }
}
