/*
 * Checks which button lights up under the pointer, which cursor goes with it, and when a button
 * draws its glow. Setup builds one scene with buttons that overlap, are disabled, covered,
 * invisible or part of the map, and Rest moves the pointer and runs the frame in which hover is
 * worked out. The tests then read isHovered on the buttons and the cursor and hovered widget on
 * the runner's ui. Hosts are collected in a list and disposed after each test.
 */
using System.Numerics;
using Quorvel.Core;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class HoverTests : IDisposable
{
    // every host keeps a folder of its own until it is disposed
    readonly List<HeadlessHost> hosts = [];

    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
    }

    /// <summary>
    /// Holds the widgets that Setup creates inside the scene callback, so that a test can reach
    /// them once the scene runs.
    /// </summary>
    sealed class Board
    {
        public Button back = null!, front = null!, off = null!, inside = null!, cell = null!, bare = null!;
        public Panel menu = null!;
        /// <summary>
        /// Has to list every button of the board, since a hover on one left out would go unnoticed.
        /// </summary>
        public Button[] All => [back, front, off, inside, cell, bare];
    }

    (HeadlessHost host, Board b) Setup()
    {
        var b = new Board();
        var host = TestScenes.Run(s =>
        {
            // Three different colour parts, so the glow test can tell them apart. The last four
            // numbers are left, top, width and height: "Back" spans 100 to 500 both ways and
            // shares 300 to 500 with "Front", which is added later and so lies on top.
            b.back = s.canvas.Add(new Button("Back") { color = new Color4(0.5f, 0.4f, 0.2f, 1) }).Rect(0, 0, 100, 100, 400, 400);
            b.front = s.canvas.Add(new Button("Front")).Rect(0, 0, 300, 300, 400, 400);
            b.off = s.canvas.Add(new Button("Off") { interactable = false }).Rect(0, 0, 1000, 100, 200, 200);
            b.menu = s.canvas.Add(new Panel("Menu")).Fill();
            b.inside = b.menu.Add(new Button("Inside")).Rect(0, 0, 1300, 100, 200, 200);
            // a plain picture over the lower half of "Inside", as a menu's panel covers what lies under it
            s.canvas.Add(new Image("Cover")).Rect(0, 0, 1300, 200, 200, 100);
            b.bare = s.canvas.Add(new Button("Bare") { invisible = true }).Rect(0, 0, 100, 700, 200, 200);
            s.canvas.Add(new InputField("Field")).Rect(0, 0, 1000, 700, 300, 80);
            // Lives in the world and not on the canvas, so its place on the screen depends on the
            // camera.
            b.cell = s.world.Add(new Button("Cell") { invisible = true });
            b.cell.sizeDelta = new Vector2(2, 1);
            s.camera.orthographicSize = 5;
        });
        hosts.Add(host);
        return (host, b);
    }

    /// <summary>
    /// Hover is settled during a frame, so the move alone changes nothing that a test could read.
    /// </summary>
    static void Rest(HeadlessHost host, float x, float y)
    {
        host.PointerMove(new Vector2(x, y));
        host.Step();
    }

    [Theory]
    [InlineData(150, 150, "Back", PointerCursor.Hand)]
    [InlineData(350, 350, "Front", PointerCursor.Hand)]     // the overlap lights only the one drawn on top
    [InlineData(1100, 200, null, PointerCursor.Arrow)]      // disabled
    [InlineData(1400, 150, "Inside", PointerCursor.Hand)]
    [InlineData(1400, 250, null, PointerCursor.Arrow)]      // the covered half of "Inside"
    [InlineData(200, 800, "Bare", PointerCursor.Hand)]      // draws nothing, but still takes the click
    [InlineData(1100, 740, null, PointerCursor.Text)]       // an input field
    [InlineData(960, 540, "Cell", PointerCursor.Arrow)]     // the map keeps the arrow
    [InlineData(1800, 1000, null, PointerCursor.Arrow)]
    public void Only_the_topmost_interactable_button_is_hovered(float x, float y, string? expected, PointerCursor cursor)
    {
        var (host, b) = Setup();
        Rest(host, x, y);
        // SingleOrDefault throws when two buttons are hovered, so this also proves that at most
        // one is lit.
        Assert.Equal(expected, b.All.SingleOrDefault(w => w.isHovered)?.name);
        Assert.Equal(cursor, host.runner.ui.cursor);
    }

    [Fact]
    public void Hover_follows_the_pointer_on_off_and_out_of_the_window()
    {
        var (host, b) = Setup();
        Rest(host, 150, 150);
        Assert.True(b.back.isHovered);
        // An empty spot of the board, still inside the window; leaving the window is tried
        // separately below.
        Rest(host, 1800, 1000);
        Assert.False(b.back.isHovered);
        Rest(host, 150, 150);
        Assert.True(b.back.isHovered);
        host.PointerLeave();
        host.Step();
        Assert.False(b.back.isHovered);
        Assert.Null(host.runner.ui.hovered);
    }

    [Fact]
    public void A_held_press_keeps_its_pressed_look_and_lights_nothing_it_passes()
    {
        var (host, b) = Setup();
        Rest(host, 150, 150);
        host.PointerDown();
        host.Step();
        Assert.True(b.back.isPressed);
        // The pointer is over the button all the while, but the pressed look takes the place of
        // the hover look.
        Assert.False(b.back.ShowsHover);
        Assert.Equal(b.back.pressedTint, b.back.Tint);
        // dragged onto "Inside" with the button still held
        Rest(host, 1400, 150);
        // The press began on "Back", and until it is released no other button lights up. Releasing
        // over "Inside" lights it in the next frame without a further move.
        Assert.False(b.inside.isHovered);
        host.PointerUp();
        host.Step();
        Assert.True(b.inside.isHovered);
        Assert.False(b.back.isPressed || b.back.isHovered);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("removed")]
    [InlineData("disabled")]
    [InlineData("map moved")]
    public void A_button_that_goes_away_under_a_still_pointer_loses_its_hover(string how)
    {
        var (host, b) = Setup();
        // Moving the camera only shifts things in the world, so that case needs the map cell; the
        // others act on a canvas button.
        var button = how == "map moved" ? b.cell : b.inside;
        if (button == b.cell) Rest(host, 960, 540);
        else Rest(host, 1400, 150);
        Assert.True(button.isHovered);
        switch (how)
        {
            // Hides the parent, so the button must lose its hover although its own flag is
            // unchanged.
            case "hidden": b.menu.SetActive(false); break;
            case "removed": b.inside.RemoveFromParent(); break;
            case "disabled": b.inside.interactable = false; break;
            // The cell is 2 units wide, so a shift of 8 takes it well away from the pointer.
            default: host.Scene.camera.position = new Vector2(-8, 0); break;
        }
        // The pointer has not moved: hover has to be worked out anew each frame, not only on
        // pointer events.
        host.Step();
        Assert.False(button.isHovered);
        Assert.Null(host.runner.ui.hovered);
        // The other cases end here; only the hidden menu is brought back.
        if (how != "hidden") return;
        // shown again, it lights without the pointer moving
        b.menu.SetActive(true);
        host.Step();
        Assert.True(button.isHovered);
    }

    [Theory]
    [InlineData(150, 150, false, 1)]    // a lit picture: one glow over it
    [InlineData(150, 150, true, 0)]     // held down: the pressed look alone
    [InlineData(200, 800, false, 0)]    // an invisible button draws no light either
    [InlineData(1800, 1000, false, 0)]
    public void Only_a_lit_visible_button_draws_a_glow(float x, float y, bool held, int glows)
    {
        var (host, b) = Setup();
        Rest(host, x, y);
        // The press needs a frame of its own before the draw list is built, or the button would
        // still count as merely hovered.
        if (held) { host.PointerDown(); host.Step(); }
        var list = new DrawList();
        list.Build(host.Scene, host.textMeasurer);
        var glow = list.items.FindIndex(i => i.kind == DrawKind.Glow);
        Assert.Equal(glows, list.items.Count(i => i.kind == DrawKind.Glow));
        // Without a glow FindIndex gave -1, so the lines below would have no item to look at. The
        // one case that goes on is the lit "Back".
        if (glows == 0) return;
        // right over the button's own picture, before its children, in its own colour at the glow's share
        var picture = list.items[glow - 1];
        Assert.Equal(picture.dest, list.items[glow].dest);
        var c = b.back.color;
        var k = b.back.hoverGlow;
        // Red, green and blue are scaled and alpha is kept: with a share of 0.5, say, (0.5, 0.4,
        // 0.2, 1) would glow as (0.25, 0.2, 0.1, 1).
        Assert.Equal(new Color4(c.r * k, c.g * k, c.b * k, c.a), list.items[glow].color);
    }
}
