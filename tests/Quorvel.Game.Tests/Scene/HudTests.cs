using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class HudTests : SceneTest
{
    [Fact]
    public void Queued_score_drains_twenty_points_a_frame()
    {
        float start = P.score;
        Hud.AddScore(45);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Step();
            seen.Add(P.score - start);
        }
        Assert.Equal([20f, 40f, 45f, 45f], seen);
    }

    [Fact]
    public void A_large_gain_raises_one_level_a_frame_while_score_is_queued()
    {
        P.score = 20000; // past the limits of levels 1 to 5; level 6 ends at 20800
        Hud.AddScore(100); // five frames of queue
        host.Step();
        Assert.Equal(2, P.level);
        host.Step(4);
        Assert.Equal(6, P.level);
        host.Step(3);
        Assert.Equal(6, P.level);
        Assert.Equal([2, 3, 4, 5, 6], levelUps.Select(l => l.level));
        Assert.Equal("LEVEL 6", Hud.animReveal.Child<Text>("Text").text);
    }

    [Theory]
    [InlineData(380_298f, "380,298")]
    [InlineData(9_876_543f, "9,876,543")]
    public void Long_figures_stay_on_one_line_inside_their_place(float credits, string shown)
    {
        P.credits = credits;
        Hud.UpdateHUD();
        var m = host.textMeasurer;
        foreach (var t in new[] { Hud.txtCredit, Hud.txtWorkers })
        {
            var place = t.CanvasRect();
            var layout = t.Layout(place.w, m);
            Assert.Single(layout.lines);
            Assert.True(layout.lines[0].width <= place.w, $"{t.text} is {layout.lines[0].width} wide in {place.w}");
        }
        Assert.Equal(shown, Hud.txtCredit.text);

        // a short figure is drawn at full size again
        P.credits = 12;
        Hud.UpdateHUD();
        Assert.Equal(34, Hud.txtCredit.fontSize);
    }

    [Fact]
    public void The_refresh_writes_the_colonys_figures_with_their_colours()
    {
        var c = Colony0;
        P.credits = 0;
        c.happiness = 70;
        c.water = 100;
        c.carbonDioxide = 20;
        Hud.UpdateHUD();
        Assert.Equal("", Hud.txtCredit.text);
        Assert.Equal("icon_Happiness1", Hud.imgHappiness.sprite?.name);
        Assert.Equal("100", Hud.txtWater.text);
        Assert.Equal(Colors.COLOR_BY_FILL(1), Hud.txtWater.color);
        Assert.Equal(Colors.COLOR_BY_FILL(0.2f), Hud.txtCarbondioxide.color);
        Assert.Equal("1", Hud.txtLevel.text);

        P.credits = 12345.6f;
        c.happiness = 49;
        Hud.UpdateHUD();
        Assert.Equal("12,346", Hud.txtCredit.text);
        Assert.Equal("icon_Happiness2", Hud.imgHappiness.sprite?.name);
        c.happiness = 71;
        Hud.UpdateHUD();
        Assert.Equal("icon_Happiness", Hud.imgHappiness.sprite?.name);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void Tips_show_once_per_scene_from_level_four(int level, int shown)
    {
        P.level = level;
        Hud.ShowTip("TIP_WORKERS_HAPPY");
        Hud.CloseMessageBox();
        Hud.ShowTip("TIP_WORKERS_HAPPY");
        Assert.Equal(shown, Hud.shownTips.Count);
        Assert.False(Hud.isMessageBoxActive);
        Assert.Empty(Hud.messageQueue);
    }

    [Theory]
    [InlineData(0, 0, 0, "Build a solar array (0/1)")]
    [InlineData(0, 0, 1, "Build a solar array (0/1)")] // ticked in another colony: this one has none, and says so
    [InlineData(1, 2, 0, "Store 400 concrete (100/400)")]
    [InlineData(1, 2, 1, "Store 400 concrete (100/400)")] // ticked when the stock was 400; it is 100 now
    public void An_objective_shows_the_open_colonys_own_count_ticked_or_not(int set, int index, int state, string text)
    {
        Session.labels.LoadFromDictionary(new Dictionary<string, string>(TestLabels) { ["M1-2"] = "Store 400 concrete" });
        Colony0.GetBuildingByCell(Player.START_CONCRETE_CELL)!.stored = 100;
        Colony0.UpdateStorages(ResourceId.CONCRETE, 0);
        P.objective.set = set;
        P.objective.states[index] = state;
        Hud.SetObjectiveText(set, index);
        Assert.Equal(text, Hud.txtObjectives[index].text);
        Assert.Equal(state, P.objective.states[index]);
    }

    [Fact]
    public void The_help_button_hides_itself_on_the_twentieth_refresh()
    {
        Hud.ShowResourceHelp(ResourceId.WATER);
        Assert.True(Hud.btnHelp.active);
        Assert.Equal("icon_WATER", Hud.btnHelp.Child<Image>("ImageIcon").sprite?.name);
        for (int i = 1; i < HudManager.HELP_REFRESHES; i++)
        {
            Hud.UpdateHUD();
            Assert.True(Hud.btnHelp.active, $"refresh {i}");
        }
        Hud.UpdateHUD();
        Assert.False(Hud.btnHelp.active);
        Assert.Equal(ResourceId.NONE, Hud.helpResourceType);
    }

    [Fact]
    public void The_help_button_opens_the_resource_store()
    {
        Hud.ShowResourceHelp(ResourceId.CONCRETE);
        host.Tap(Hud.btnHelp);
        Assert.Equal(MenuId.STORE_RESOURCES, Game.currentMenuType);
        Assert.False(Hud.btnHelp.active);
    }

    [Fact]
    public void The_alert_strip_slides_in_with_its_text_and_sound()
    {
        Hud.ShowAlert("Not enough concrete");
        Assert.Equal("Not enough concrete", Hud.resourceBarAlert.Child<Text>("Text").text);
        Assert.Contains("sfx_warning_negative", host.soundsPlayed);
        host.Step();
        Assert.NotEqual("Hidden", Hud.resourceBarAlert.animator!.state);
    }

    [Fact]
    public void The_construction_tabs_under_the_alert_strip_still_take_their_taps()
    {
        Game.OpenMenu(MenuId.CONSTRUCTION, -1);
        var menu = Game.Menu<MenuScriptConstruction>(MenuId.CONSTRUCTION)!;
        Hud.ShowAlert("Not enough concrete");
        host.Step(15); // slid in, holding
        var strip = UiDispatcher.ScreenRect(Scene, Hud.resourceBarAlert);
        Button[] tabs = [menu.btnSet0, menu.btnSet1, menu.btnSet2, menu.btnSet3];
        var covered = tabs.Select(t => (tab: t, under: Overlap(UiDispatcher.ScreenRect(Scene, t), strip))).Where(c => c.under != null).ToList();
        Assert.True(covered.Count >= 2, "the case is about the tabs the strip lies over");

        // tapped where the strip lies over them, in an order that switches the tab each time
        foreach (var (tab, under) in covered.OrderBy(c => c.tab == tabs[menu.currentSet]))
        {
            host.TapAt(under!.Value.Center);
            Assert.Equal(Array.IndexOf(tabs, tab), menu.currentSet);
        }
        Assert.NotEqual("Hidden", Hud.resourceBarAlert.animator!.state);

        // with the menu closed the strip takes a tap on it again, so nothing on the map beneath is picked
        Game.CloseMenu();
        host.Step();
        Assert.Same(Hud.resourceBarAlert.Child("HudAlertBlock"), UiDispatcher.Raycast(Scene, strip.Center)[0]);
    }

    static RectF? Overlap(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return x1 > x0 && y1 > y0 ? new RectF(x0, y0, x1 - x0, y1 - y0) : null;
    }

    [Fact]
    public void Claiming_a_completed_set_pays_its_reward()
    {
        P.objective.set = 0;
        P.objective.states = [1, 1, 1, 1];
        Hud.UpdateHUD();
        Assert.True(Hud.BtnAction.active);
        float credits = P.credits;
        host.Tap(Hud.BtnAction);
        Assert.Equal(credits + 2000, P.credits);
        Assert.Equal(1, P.objective.set);
        Assert.False(Hud.BtnAction.active);
        Hud.BtnActionClicked(); // a late second tap claims nothing
        Assert.Equal(credits + 2000, P.credits);
        Assert.Equal(1, P.objective.set);
        Assert.Equal("2000 CREDITS", Hud.animReveal.Child<Text>("Text").text);
    }

    [Fact]
    public void A_watched_ad_pays_ten_thousand_credits_with_a_message()
    {
        float credits = P.credits;
        AdsEvents.RewardEarned(null);
        Assert.Equal(credits + 10000, P.credits);
        host.Step(40);
        Assert.Contains("10,000", Hud.messageBoxScript.msg);
    }
}

public sealed class MessageBoxTests : SceneTest
{
    MenuScriptMessageBox Box => Hud.messageBoxScript;

    [Fact]
    public void A_second_message_waits_and_then_shows_with_ok_only_and_no_callback()
    {
        var answers = new List<bool>();
        Hud.ShowMessageBox("First", true, answers.Add);
        Hud.ShowMessageBox("Second", true, answers.Add);
        Assert.True(Hud.MessageBox.active);
        Assert.True(Box.BtnCancel.active);
        Assert.Equal(["Second"], Hud.messageQueue);

        host.Step(10);
        host.Tap(Box.BtnCancel);
        Assert.Equal([false], answers);
        Assert.True(Hud.MessageBox.active);
        Assert.False(Box.BtnCancel.active);
        Assert.Equal("Second", Box.msg);

        host.Tap(Box.BtnOk);
        Assert.Equal([false], answers);
        Assert.False(Hud.MessageBox.active);
        Assert.False(Hud.isMessageBoxActive);
    }

    [Fact]
    public void Text_types_one_character_a_frame_in_a_fixed_width_buffer()
    {
        Hud.ShowMessageBox("Hello", false, null);
        host.Step(3);
        Assert.Equal("Hel".PadRight(MenuScriptMessageBox.BUFFER_LENGTH), Box.Txt.text);
        host.Step(3);
        Assert.True(Box.msgEnded);
        Assert.Equal("Hello".PadRight(MenuScriptMessageBox.BUFFER_LENGTH), Box.Txt.text);

        var full = new string('x', MenuScriptMessageBox.BUFFER_LENGTH);
        Hud.CloseMessageBox();
        Hud.ShowMessageBox(full, false, null);
        host.Step(MenuScriptMessageBox.BUFFER_LENGTH);
        Assert.Equal(full, Box.Txt.text);
    }

    [Fact]
    public void A_colour_tag_appears_whole_and_a_long_message_keeps_its_end()
    {
        Hud.ShowMessageBox("<color=#FF0000>Hi</color>", false, null);
        host.Step();
        Assert.StartsWith("<color=#FF0000>", Box.Txt.text);
        host.Step();
        Assert.StartsWith("<color=#FF0000>H", Box.Txt.text);

        var longText = new string('y', 200) + "END";
        Hud.CloseMessageBox();
        Hud.ShowMessageBox(longText, false, null);
        host.Step(longText.Length + 1);
        Assert.EndsWith("END", Box.Txt.text);
    }

    [Fact]
    public void Enter_answers_a_note_one_at_a_time_and_leaves_a_question_to_the_mouse()
    {
        var answers = new List<bool>();
        Hud.ShowMessageBox("First note", false, answers.Add);
        Hud.ShowMessageBox("Second note", false, null);
        host.PressKey(Key.Enter);
        Assert.Equal([true], answers);
        Assert.Equal("Second note", Box.msg);
        host.PressKey(Key.Enter);
        Assert.False(Hud.isMessageBoxActive);

        Hud.ShowMessageBox("Demolish?", true, answers.Add);
        host.PressKey(Key.Enter);
        Assert.True(Hud.MessageBox.active);
        Assert.Equal([true], answers);
        host.Tap(Box.BtnCancel);
        Assert.Equal([true, false], answers);
    }

    [Fact]
    public void A_callback_that_sends_a_message_finds_it_queued()
    {
        Hud.ShowMessageBox("Question", true, yes => { if (yes) Hud.ShowMessageBox("Follow-up", false, null); });
        host.Tap(Box.BtnOk);
        Assert.True(Hud.MessageBox.active);
        Assert.Equal("Follow-up", Box.msg);
        Assert.Empty(Hud.messageQueue);
    }

    [Fact]
    public void An_introduction_message_waits_while_a_tip_shows()
    {
        P.objective.msg = 0;
        P.objective.set = 0;
        P.level = 4;
        Hud.ShowTip("TIP_WORKERS_REQUIRED");
        Assert.False(Hud.ShowObjectiveMsg());
        Assert.Equal(0, P.objective.msg);
        Hud.CloseMessageBox();
        Assert.True(Hud.ShowObjectiveMsg());
        Assert.Equal(1, P.objective.msg);
    }

    public static TheoryData<string, bool> Messages => new()
    {
        { "Short note", false },
        { "Sell or carry?", true },
        { string.Join(" ", Enumerable.Repeat("A message long enough to need several lines in the box.", 6)), false },
        { string.Join(" ", Enumerable.Repeat("Far too long for any box on the screen.", 80)), true },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void The_box_fits_its_text_with_the_buttons_right_under_it(string msg, bool cancel)
    {
        Hud.ShowMessageBox(msg, cancel, null);
        host.Step();
        var bg = Box.Background.CanvasRect();
        var txt = Box.Txt.CanvasRect();
        var ok = Box.BtnOk.CanvasRect();
        Assert.InRange(bg.w, MenuScriptMessageBox.MIN_W - 0.5f, MenuScriptMessageBox.MAX_W + 0.5f);
        Assert.InRange(bg.h, MenuScriptMessageBox.MIN_H - 0.5f, MenuScriptMessageBox.MAX_H + 0.5f);
        // the whole box on the screen canvas, the text inside it, OK below the text and inside the box
        Assert.True(bg.y >= 0 && bg.yMax <= 1080, $"box {bg}");
        Assert.True(txt.x >= bg.x && txt.xMax <= bg.xMax && txt.y >= bg.y, $"text {txt} in {bg}");
        Assert.True(ok.y >= txt.yMax && ok.yMax <= bg.yMax, $"OK {ok} under {txt} in {bg}");
        if (cancel) Assert.Equal(ok.y, Box.BtnCancel.CanvasRect().y);
        // the text fits its area unless the message is longer than the tallest box
        var full = TextLayout.Build(msg, Box.Txt.fontSize, txt.w, true, true, false, Box.Txt.color, Box.Txt.lineSpacing, host.textMeasurer);
        if (bg.h < MenuScriptMessageBox.MAX_H - 0.5f) Assert.True(full.Height <= txt.h + 0.5f, $"{full.Height} > {txt.h}");
    }

    [Fact]
    public void A_short_message_gets_a_smaller_box_than_a_long_one()
    {
        Hud.ShowMessageBox("OK?", false, null);
        var small = Box.Background.CanvasRect();
        Hud.CloseMessageBox();
        Hud.ShowMessageBox(string.Join(" ", Enumerable.Repeat("Several lines of text here.", 12)), false, null);
        var large = Box.Background.CanvasRect();
        Assert.True(small.h < large.h && small.w < large.w, $"{small} vs {large}");
    }

    [Fact]
    public void A_reveal_puts_the_open_message_aside_until_it_is_tapped_away()
    {
        Hud.ShowMessageBox("First", false, null);
        Hud.ShowRevealAnim("Level 2");
        Assert.False(Hud.MessageBox.activeInHierarchy);
        Assert.True(Hud.isMessageBoxActive);
        // a message that arrives during the reveal queues behind the hidden one
        Hud.ShowMessageBox("Second", false, null);
        Assert.False(Hud.MessageBox.activeInHierarchy);
        host.Step(30);
        Assert.Single(new[] { Box.BtnOk, Hud.btnAnimRevealClose }, b => b.activeInHierarchy);
        host.Tap(Hud.btnAnimRevealClose);
        Assert.False(Hud.animReveal.active);
        Assert.True(Hud.MessageBox.activeInHierarchy);
        Assert.Equal("First", Box.msg);
        host.Tap(Box.BtnOk);
        Assert.Equal("Second", Box.msg);
    }

    [Fact]
    public void A_message_sent_during_a_reveal_shows_when_the_reveal_goes()
    {
        Hud.ShowRevealAnim("Level 2");
        Hud.ShowMessageBox("Welcome", false, null);
        Assert.False(Hud.MessageBox.activeInHierarchy);
        host.Step(30);
        host.Tap(Hud.btnAnimRevealClose);
        Assert.True(Hud.MessageBox.activeInHierarchy);
    }
}
