using System.Numerics;
using Quorvel.Core;
using Quorvel.Game.Tests.ColonyScene;

namespace Quorvel.Game.Tests.Layout;

/// <summary>
/// The UI scale: what is in force for a choice in a window, a choice in the settings seen at once and kept, every
/// menu inside the window at every scale, and taps that find the buttons where the scale puts them.
/// </summary>
public sealed class UiScaleTests : PlayerMenuTest
{
    [Theory]
    // the choice where the window holds it
    [InlineData(1280, 720, 100, 1f, 100f)]
    [InlineData(1920, 1080, 150, 1f, 150f)]
    [InlineData(2560, 1440, 250, 1f, 250f)]
    // a choice the window cannot hold comes down to the largest it can
    [InlineData(1280, 720, 150, 1f, 125f)]
    [InlineData(1024, 600, 250, 1f, 100f)]
    [InlineData(800, 450, 100, 1f, 78.125f)]
    // automatic: the reference canvas fills the window up to one pixel a reference pixel, more on a dense monitor
    [InlineData(1280, 720, 0, 1f, 125f)]
    [InlineData(1920, 1080, 0, 1f, 187.5f)]
    [InlineData(2560, 1440, 0, 1f, 187.5f)]
    [InlineData(2560, 1440, 0, 1.5f, 250f)]
    [InlineData(3840, 2160, 0, 2f, 250f)]
    // an edited file's odd value is held to the offered range
    [InlineData(1920, 1080, 40, 1f, 75f)]
    public void The_scale_in_force_is_the_choice_within_what_the_window_holds(int w, int h, int chosen, float density, float expected)
    {
        float percent = UiScaling.EffectivePercent(chosen, w, h, density);
        Assert.Equal(expected, percent, 3);
        // the canvas never has less room than the reference layout
        float k = UiScaling.PixelsPerUnit(percent);
        Assert.True(w / k >= Scene.REFERENCE_WIDTH - 0.5f && h / k >= Scene.REFERENCE_HEIGHT - 0.5f);
    }

    void Window(int w, int h)
    {
        host.screen = new Vector2(w, h);
        host.Step();
    }

    [Fact]
    public void A_choice_in_the_settings_is_seen_at_once_and_kept()
    {
        Window(1920, 1080);
        var settings = Open<MenuScriptSettings>(MenuId.SETTINGS);
        Assert.Equal(UiScaling.AUTO_CAP_PERCENT, Scene.UiPercent, 3);
        float panelBefore = UiDispatcher.ScreenRect(Scene, settings.panel).w;

        host.Tap(settings.scale.row);
        Assert.True(settings.scale.isShown);
        host.Tap(Scene.Get("Menus/MenuSettings/pnlScale/btnScale150"));
        Assert.False(settings.scale.isShown);
        host.Step();

        Assert.Equal(150, Scene.UiPercent, 3);
        Assert.Equal(panelBefore * 150 / UiScaling.AUTO_CAP_PERCENT, UiDispatcher.ScreenRect(Scene, settings.panel).w, 1);
        Assert.Contains("\"uiScale\":150", File.ReadAllText(LocalSettings.path));
        Assert.Equal(L("UiScale") + ": 150%", settings.scale.caption.text);

        // the same choice in a smaller window is held to what it can show, and the row says so
        Window(1280, 720);
        Assert.Equal(125, Scene.UiPercent, 3);
        Assert.Equal(L("UiScale") + ": " + Labels.Get("UiScaleLimited", "150%", "125%", true), settings.scale.caption.text);

        // and back to automatic
        host.Tap(settings.scale.row);
        host.Tap(Scene.Get("Menus/MenuSettings/pnlScale/btnScaleAuto"));
        Assert.Equal(UiScaling.AUTO, LocalSettings.Values.uiScale);
    }

    public static TheoryData<int, int, int> Windows => new()
    {
        { 1024, 600, 250 }, { 1280, 720, 250 }, { 1920, 1080, 75 }, { 1920, 1080, 250 }, { 2560, 1440, 250 }, { 3840, 2160, 75 }, { 800, 600, 100 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_menu_stays_inside_the_window_at_every_scale(int w, int h, int chosen)
    {
        LocalSettings.Values.uiScale = chosen;
        Window(w, h);
        foreach (var row in GameManager.MenuTable)
        {
            Game.OpenMenu(row.id, row.id == MenuId.RESOURCE_SELECTION ? 0 : null);
            var menu = Game.Menu(row.id)!;
            if (!menu.isShown) continue;
            var r = UiDispatcher.ScreenRect(Scene, menu.panel);
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{row.panel} at {r} leaves {w}×{h}");
            Game.CloseMenu();
        }
    }

    [Theory]
    [InlineData(1920, 1080, 75)]
    [InlineData(1920, 1080, 150)]
    [InlineData(2560, 1440, 250)]
    public void A_tap_finds_a_button_where_the_scale_puts_it(int w, int h, int chosen)
    {
        LocalSettings.Values.uiScale = chosen;
        Window(w, h);
        var button = Scene.Get<Button>("Hud/BtnMenuProfile");
        var at = UiDispatcher.ScreenRect(Scene, button);
        float k = UiScaling.PixelsPerUnit(chosen);
        // the button is as large on the screen as the scale makes it, and a tap at its centre opens its menu
        Assert.Equal(button.sizeDelta.X * k, at.w, 1);
        host.TapAt(at.Center);
        Assert.Equal(MenuId.PROFILE, Game.currentMenuType);
        // just beside it, where it would stand at another scale, is not the button
        Game.CloseMenu();
        host.TapAt(new Vector2(at.x - at.w, at.Center.Y - at.h * 2));
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
    }
}
