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
}
