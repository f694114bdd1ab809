/*
 * Checks when the HUD's tooltip appears, what it says, where it stands and what makes it go away.
 * The tests share one pattern: RestOn moves the pointer, steps the host and lets the tip delay run
 * out, and then the scene's tooltip is inspected. Positions come from the screen rectangles of the
 * HUD items, so they follow the layout. Texts depend on the language, which is loaded before the
 * pointer comes to rest wherever a wording is checked.
 */
using System.Numerics;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

/// <summary>The HUD's figures are named in a tip once the pointer rests on them.</summary>
public sealed class TooltipTests : MenuTest
{
    Tooltip Tip => Scene.tooltip!;

    /// <summary>
    /// Paths are given relative to the HUD, whose prefix is added here.
    /// </summary>
    Vector2 CentreOf(string path) => UiDispatcher.ScreenRect(Scene, Scene.Get("Hud/" + path)).Center;

    RectF TipRect => UiDispatcher.ScreenRect(Scene, Tip);

    void RestOn(Vector2 at)
    {
        // The step lets the host notice the new position before time runs on. The extra 0.1 s
        // takes the wait just past the delay.
        host.PointerMove(at);
        host.Step();
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY + 0.1f);
    }

    /// <summary>
    /// Two waits of 0.6 of the delay bracket the moment: after the first the tip is still hidden,
    /// after the second, at 1.2, it must be up.
    /// </summary>
    [Theory]
    [InlineData("ENG", "HudTopBar/Credit", "Credits")]
    [InlineData("ENG", "HudTopBar/Workers", "Colonists")]
    [InlineData("ENG", "HudNeeds/Carbondioxide", "Clean Air")]
    [InlineData("RUS", "HudTopBar/Happiness", "Счастье")]
    [InlineData("RUS", "HudNeeds/Education", "Образование")]
    public void A_resting_pointer_gets_the_items_name_after_the_delay_and_loses_it_on_leaving(string lang, string item, string name)
    {
        LoadLanguage(lang);
        var at = CentreOf(item);
        host.PointerMove(at);
        host.Step();
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY * 0.6f);
        Assert.False(Tip.activeInHierarchy);
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY * 0.6f);
        Assert.True(Tip.activeInHierarchy);
        // the name leads, and the figure's breakdown follows on lines of its own
        Assert.StartsWith(name + ":", Tip.label.text);
        // near the pointer, and over every other panel of the canvas
        Assert.InRange(Vector2.Distance(TipRect.Center, at), 0, 300);
        // Later children are drawn over earlier ones, so the tip has to be the last child of the
        // canvas.
        Assert.Same(Tip, Scene.canvas.Children[^1]);

        // moving over the same item keeps it; the open map below the HUD has no tip
        host.PointerMove(at + new Vector2(3, 2));
        host.Step();
        Assert.True(Tip.activeInHierarchy);
        host.PointerMove(new Vector2(960, 700));
        host.Step();
        Assert.False(Tip.activeInHierarchy);
        // The wait rules out a tip that was merely late: over the open map none comes at all.
        host.AdvanceSeconds(1);
        Assert.False(Tip.activeInHierarchy);
    }

    /// <summary>
    /// The text is compared whole, since a button's tip has no breakdown after the name. Key names
    /// are translated as well: Space becomes Leertaste in German.
    /// </summary>
    [Theory]
    [InlineData("ENG", "BtnMenuSettings", "Settings (O)")]
    [InlineData("ENG", "BtnMenuProfile", "Profile (P)")]
    [InlineData("ENG", "BtnMenuResources", "Resources (R)")]
    [InlineData("ENG", "BtnMenuUpgrade", "Upgrades (U)")]
    [InlineData("ENG", "BtnMenuMap", "Map (M)")]
    [InlineData("ENG", "BtnMenuConstruction", "Buildings (B)")]
    [InlineData("ENG", "HudAd/BtnReward", "Sponsored")]
    [InlineData("DEU", "BtnMenuSettings", "Einstellungen (O)")]
    [InlineData("ENG", "HudTime/BtnPause", "Pause (Space)")]
    [InlineData("DEU", "HudTime/BtnPause", "Pause (Leertaste)")]
    [InlineData("ENG", "HudTime/BtnSpeed4", "Game speed 4× (3)")]
    public void Each_menu_button_names_its_menu_and_its_key(string lang, string button, string name)
    {
        LoadLanguage(lang);
        RestOn(CentreOf(button));
        Assert.True(Tip.activeInHierarchy);
        Assert.Equal(name, Tip.label.text);
    }

    [Fact]
    public void A_click_made_as_the_pointer_arrives_keeps_the_tip_away_until_it_moves()
    {
        LoadLanguage("ENG");
        host.Tap(Scene.Get("Hud/BtnMenuConstruction"));
        Assert.Equal(MenuId.CONSTRUCTION, Game.currentMenuType);
        host.AdvanceSeconds(1);
        Assert.False(Tip.activeInHierarchy);
        // Two pixels of movement within the same button are enough to let the tip come again after
        // a click.
        RestOn(CentreOf("BtnMenuConstruction") + new Vector2(2, 2));
        Assert.True(Tip.activeInHierarchy);
    }

    [Fact]
    public void While_a_building_is_placed_the_construction_button_says_it_cancels()
    {
        LoadLanguage("ENG");
        Grid.ActivateGridEdit(BuildingId.SOLARARRAY);
        RestOn(CentreOf("BtnMenuConstruction"));
        Assert.Equal("Cancel (B)", Tip.label.text);

        // The tap cancels the placing and clears the building held in the buffer. As a click also
        // silences the tip, the pointer is then moved slightly before the new wording is read.
        host.Tap(Scene.Get("Hud/BtnMenuConstruction"));
        Assert.Equal(BuildingId.NONE, Buffer.currentBuildingId);
        RestOn(CentreOf("BtnMenuConstruction") + new Vector2(2, 2));
        Assert.Equal("Buildings (B)", Tip.label.text);
    }

    /// <summary>
    /// The four ways in which the tip loses its item while the pointer itself is not moved to
    /// another spot.
    /// </summary>
    public enum Cover { Menu, MessageBox, Press, LeaveWindow }

    [Theory]
    [InlineData(Cover.Menu)]
    [InlineData(Cover.MessageBox)]
    [InlineData(Cover.Press)]
    [InlineData(Cover.LeaveWindow)]
    public void The_tip_hides_under_a_menu_a_message_box_a_press_and_outside_the_window(Cover cover)
    {
        // the first need sits under the menus, which stand at the right
        RestOn(CentreOf("HudNeeds/Water"));
        Assert.True(Tip.activeInHierarchy);
        switch (cover)
        {
            case Cover.Menu: Game.OpenMenu(MenuId.LIFE_SUPPORT, null); break;
            case Cover.MessageBox: HudManager.Instance!.ShowMessageBox("Hello", false, null); break;
            case Cover.Press: host.PointerDown(); break;
            case Cover.LeaveWindow: host.PointerLeave(); break;
        }
        host.Step();
        Assert.False(Tip.activeInHierarchy);
        // The press is released before the wait, so the tip must stay away even with the button
        // up.
        if (cover == Cover.Press) host.PointerUp();
        // nor does it come back while the pointer stays: the item is covered, or the press is still the last word
        host.AdvanceSeconds(1);
        Assert.False(Tip.activeInHierarchy);
    }

    [Fact]
    public void A_tip_by_the_right_edge_turns_left_of_the_pointer_and_stays_on_the_screen()
    {
        LoadLanguage("RUS");
        host.screen = new Vector2(1280, 720);
        // The step applies the new screen size before the item's rectangle is measured.
        host.Step();
        var edu = UiDispatcher.ScreenRect(Scene, Scene.Get("Hud/HudNeeds/Education"));
        // Two pixels inside the item's right edge, close to the screen's edge, where a tip opening
        // to the right would run off it.
        var at = new Vector2(edu.xMax - 2, edu.Center.Y);
        RestOn(at);
        Assert.True(Tip.activeInHierarchy);
        var r = TipRect;
        Assert.True(r.x >= 0 && r.xMax <= 1280 && r.y >= 0 && r.yMax <= 720, $"tip at {r}");
        Assert.True(r.xMax <= at.X, $"tip at {r} covers the pointer at {at}");
    }

    [Fact]
    public void A_shown_tip_takes_no_pointer_hits_so_a_press_goes_to_what_lies_under_it()
    {
        var credit = Scene.Get("Hud/HudTopBar/Credit");
        var item = UiDispatcher.ScreenRect(Scene, credit);
        // the top left of the item, so the tip opens over the item's lower part
        RestOn(new Vector2(item.x + 4, item.y + 4));
        Assert.True(Tip.activeInHierarchy);
        var inside = new Vector2(TipRect.x + 6, TipRect.y + 6);
        // The point must lie in both the tip and the item, or the hit test below would prove
        // nothing.
        Assert.True(item.Contains(inside));
        host.PointerMove(inside);
        host.Step();
        Assert.True(Tip.activeInHierarchy);
        var hits = UiDispatcher.Raycast(Scene, inside);
        Assert.Same(credit, hits[0]);
        // Neither the tip nor a direct child of it, such as its label, may appear among the hits;
        // otherwise it would catch presses meant for the item.
        Assert.DoesNotContain(hits, w => w == Tip || w.parent == Tip);

    }
}
