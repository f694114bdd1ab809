/*
 * Checks what the player reads on the HUD and in the message box against a running colony scene. A
 * test sets figures on the player or the open colony, then either calls the HUD directly, which
 * writes its texts at once, or steps the host, since score and message text advance frame by
 * frame. The tests then read the widgets and the model side by side, so a figure shown wrongly and
 * a figure stored wrongly both come out. The second class follows messages through one box and the
 * queue behind it, including the times when a reveal or a tip holds the screen.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class HudTests : SceneTest
{
    /// <summary>
    /// AddScore only queues the points; each frame then moves at most 20 of them to the player. The
    /// 45 points go over as 20, 20 and 5, and the fourth frame shows that nothing is paid once the
    /// queue is empty.
    /// </summary>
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
        // The first frame took level 2, so these four take 3, 4, 5 and 6. The 100 queued points
        // last just as long, five frames of 20, so the last level is reached in the last frame
        // that still has score to move.
        host.Step(4);
        Assert.Equal(6, P.level);
        // The score now stands at 20100, below the 20800 that ends level 6, so further frames must
        // not raise the level.
        host.Step(3);
        Assert.Equal(6, P.level);
        Assert.Equal([2, 3, 4, 5, 6], levelUps.Select(l => l.level));
        // one card tells all the levels gained, by the newest
        Assert.True(Hud.levelUpCard!.shown);
        Assert.Equal("LEVEL 6", Hud.levelUpCard.txtTitle.text);
    }

    [Theory]
    [InlineData(380_298f, "380,298")]
    [InlineData(9_876_543f, "9,876,543")]
    public void Long_figures_stay_on_one_line_inside_their_place(float credits, string shown)
    {
        P.credits = credits;
        Hud.UpdateHUD();
        var m = host.textMeasurer;
        // Each text is laid out again in the width of its own rectangle with the host's measurer.
        // A figure that wrapped would give a second line, and one that didn't shrink enough would
        // be wider than its place.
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
        // The size has to be worked out anew on every refresh; a size kept from the long figure
        // would leave 12 drawn small.
        Hud.UpdateHUD();
        Assert.Equal(30, Hud.txtCredit.fontSize);
    }

    [Fact]
    public void The_refresh_writes_the_colonys_figures_with_their_colours()
    {
        // Both icon borders are covered in turn: 71 gives the plain icon, 70 the one ending in 1
        // and 49 the one ending in 2. A direct UpdateHUD after each change keeps the colony's own
        // ticks from altering the values in between.
        var c = Colony0;
        P.credits = 0;
        c.happiness = 70;
        c.water = 100;
        c.carbonDioxide = 20;
        Hud.UpdateHUD();
        Assert.Equal("0", Hud.txtCredit.text); // never a blank figure
        Assert.Equal("icon_Happiness1", Hud.imgHappiness.sprite?.name);
        Assert.Equal("100", Hud.txtWater.text);
        // The colours follow the fill as a fraction, so 100 of water is a fill of 1 and 20 of
        // carbon dioxide is 0.2.
        Assert.Equal(Colors.COLOR_BY_FILL(1), Hud.txtWater.color);
        Assert.Equal(Colors.COLOR_BY_FILL(0.2f), Hud.txtCarbondioxide.color);
        Assert.Equal("1", Hud.txtLevel.text);

        // Credits are kept with fractions but shown rounded to whole ones, with a comma between
        // the thousands: 12345.6 becomes 12,346.
        P.credits = 12345.6f;
        c.happiness = 49;
        Hud.UpdateHUD();
        Assert.Equal("12,346", Hud.txtCredit.text);
        Assert.Equal("icon_Happiness2", Hud.imgHappiness.sprite?.name);
        c.happiness = 71;
        Hud.UpdateHUD();
        Assert.Equal("icon_Happiness", Hud.imgHappiness.sprite?.name);
    }

    /// <summary>
    /// The same tip is asked for twice with the box closed in between. At level 4 the first call is
    /// recorded in shownTips and the second must neither open the box nor queue anything; at level
    /// 3 neither call leaves a trace.
    /// </summary>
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
        // The label's key is made of set and index, so set 1 and index 2 read M1-2. The test's
        // labels are copied into a new dictionary, which leaves the shared TestLabels as they
        // were.
        Session.labels.LoadFromDictionary(new Dictionary<string, string>(TestLabels) { ["M1-2"] = "Store 400 concrete" });
        Colony0.GetBuildingByCell(Player.START_CONCRETE_CELL)!.stored = 100;
        // The stock was written straight to the building, so the colony is told of a change of 0:
        // its concrete is brought up to date while the amount stays at 100.
        Colony0.UpdateStorages(ResourceId.CONCRETE, 0);
        P.objective.set = set;
        P.objective.states[index] = state;
        Hud.SetObjectiveText(set, index);
        Assert.Equal(text, Hud.txtObjectives[index].text);
        // Writing the text must leave the tick alone, even when the count shown no longer reaches
        // the goal.
        Assert.Equal(state, P.objective.states[index]);
    }

    /// <summary>
    /// The loop makes one refresh fewer than HELP_REFRESHES and expects the button after each of
    /// them; the refresh after the loop is the one that hides it. Hiding also resets the resource
    /// the button stood for.
    /// </summary>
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

    /// <summary>
    /// The tap does two things: it opens the resource store and takes the button away at once,
    /// without waiting for the refreshes to run out.
    /// </summary>
    [Fact]
    public void The_help_button_opens_the_resource_store()
    {
        Hud.ShowResourceHelp(ResourceId.CONCRETE);
        host.Tap(Hud.btnHelp);
        Assert.Equal(MenuId.STORE_RESOURCES, Game.currentMenuType);
        Assert.False(Hud.btnHelp.active);
    }

    [Theory]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    public void The_camera_opens_on_the_colony_in_the_middle_of_the_room_the_hud_leaves(int w, int h, bool folded)
    {
        // The folded state and the window size are set before the scene is started again, because
        // the opening view is worked out from them.
        Session.settings.Values.objectivesCollapsed = folded;
        host.screen = new System.Numerics.Vector2(w, h);
        host.Start(2);
        host.AdvanceSeconds(3); // through the opening zoom
        var free = Hud.FreeArea();
        var colony = GridManager.ColonyViewPoint(P.currentColony, Scene.world.Child("MapGround"));
        var on = Scene.camera.WorldToScreen(colony, w, h);
        // The colony's point in the world, projected to the screen, may lie at most one pixel from
        // the middle of the free room.
        Assert.InRange(System.Numerics.Vector2.Distance(on, free.Center), 0, 1);
        // the room is under the top bar and above the buttons, and beside the objectives while they stand open
        Assert.True(free.y >= UiDispatcher.ScreenRect(Scene, Scene.Get("Hud/HudTopBar")).yMax - 0.5f);
        Assert.True(free.yMax <= UiDispatcher.ScreenRect(Scene, Scene.Get("Hud/HudButtons")).y + 0.5f);
        // Folded objectives take no room, so the free area starts at the left edge of the window;
        // open ones push its start to the right.
        Assert.Equal(folded, free.x == 0);

        // Home brings the colony back to the same place
        Scene.camera.position += new System.Numerics.Vector2(3, 2);
        // The camera was moved off by 3 and 2 world units just before, so Home has a real distance
        // to bring it back.
        host.PressKey(Key.Home);
        Assert.InRange(System.Numerics.Vector2.Distance(Scene.camera.WorldToScreen(colony, w, h), free.Center), 0, 1);
    }

    public enum Warned { Cpu, Electricity, Water, Happiness }

    /// <summary>
    /// Each figure is tried on both sides of its border, which itself counts as red. CPU warns when
    /// high, from 80 up; the other three warn when low, electricity from 20 down, water and
    /// happiness from 50 down.
    /// </summary>
    [Theory]
    [InlineData(Warned.Cpu, 80f, true)]
    [InlineData(Warned.Cpu, 79f, false)]
    [InlineData(Warned.Electricity, 20f, true)]
    [InlineData(Warned.Electricity, 21f, false)]
    [InlineData(Warned.Water, 50f, true)]
    [InlineData(Warned.Water, 51f, false)]
    [InlineData(Warned.Happiness, 50f, true)]
    [InlineData(Warned.Happiness, 51f, false)]
    public void A_figure_in_its_red_state_carries_the_warning_sign_too(Warned what, float value, bool red)
    {
        var c = Colony0;
        var res = c.resources;
        Text shown;
        switch (what)
        {
            case Warned.Cpu:
                var cpu = res.Get(ResourceId.CPU)!;
                // A storage of 100 makes the stored value its own percentage, so the borders in
                // the test data can be read as they stand. Electricity is set up the same way.
                cpu.storage = 100;
                cpu.stored = value;
                shown = Hud.txtCPU;
                break;
            case Warned.Electricity:
                var power = res.Get(ResourceId.ELECTRICITY)!;
                power.storage = 100;
                power.stored = value;
                shown = Hud.txtElectricity;
                break;
            case Warned.Water:
                c.water = value;
                shown = Hud.txtWater;
                break;
            default:
                c.happiness = value;
                shown = Hud.txtHappiness;
                break;
        }
        // The figures are written straight after the values are set, with no frame between in
        // which the colony could change them.
        Hud.ShowFigures();
        Assert.Equal(red, shown.text.EndsWith(MenuKit.WARNING, StringComparison.Ordinal));
        // CPU and electricity are expected in exactly red or green. For water and happiness the
        // test looks at the sign alone.
        if (what is Warned.Cpu or Warned.Electricity) Assert.Equal(red ? Colors.RED : Colors.GREEN, shown.color);
    }

    /// <summary>
    /// The action button shows once all four objectives of the set are ticked. Tapping it pays 2000
    /// credits, moves the player on to set 1 and hides the button; the reveal names the sum.
    /// </summary>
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
        // Called directly, as the hidden button can no longer be tapped. Set 1 isn't complete, so
        // credits and set must stay as they are.
        Hud.BtnActionClicked(); // a late second tap claims nothing
        Assert.Equal(credits + 2000, P.credits);
        Assert.Equal(1, P.objective.set);
        Assert.Equal("2,000 CREDITS", Hud.animReveal.Child<Text>("Text").text);
    }

    /// <summary>
    /// The credits are there as soon as the event is raised, while the message is looked for only
    /// after 40 frames have run.
    /// </summary>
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

/// <summary>
/// There is one box for all messages. A message sent while the box is in use goes into the queue as
/// bare text, so its cancel button and callback do not survive the wait.
/// </summary>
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

        // Ten frames are more than the five letters of the first message need at one a frame, so
        // its text is complete when Cancel is tapped.
        host.Step(10);
        host.Tap(Box.BtnCancel);
        Assert.Equal([false], answers);
        Assert.True(Hud.MessageBox.active);
        Assert.False(Box.BtnCancel.active);
        Assert.Equal("Second", Box.msg);

        host.Tap(Box.BtnOk);
        // The second message was sent with the same callback, yet its OK adds no answer: the list
        // still holds only the false from the first.
        Assert.Equal([false], answers);
        Assert.False(Hud.MessageBox.active);
        Assert.False(Hud.isMessageBoxActive);
    }

    /// <summary>
    /// The text is padded with spaces to BUFFER_LENGTH from the first letter on, so its length
    /// stays the same while it types: after three frames it is Hel and the rest spaces.
    /// </summary>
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
        // The box has to be closed first, or the next message would wait in the queue instead of
        // typing. That message fills the buffer exactly, the border case with no padding left.
        Hud.CloseMessageBox();
        Hud.ShowMessageBox(full, false, null);
        host.Step(MenuScriptMessageBox.BUFFER_LENGTH);
        Assert.Equal(full, Box.Txt.text);
    }

    /// <summary>
    /// A tag counts as one step of typing: the first frame shows the whole opening tag and no
    /// letter, the second adds the H. A tag typed in pieces would show its markup to the player.
    /// </summary>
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
        // The text is 203 characters long, typed in 204 frames. It ends in END only if nothing was
        // cut off and no padding follows.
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
        // Nine letters take nine frames, so typing is over before Enter is pressed. The refusal
        // therefore comes from the message being a question and not from text still on its way.
        host.Step("Demolish?".Length + 1);
        host.PressKey(Key.Enter);
        Assert.True(Hud.MessageBox.active);
        Assert.Equal([true], answers);
        host.Tap(Box.BtnCancel);
        Assert.Equal([true, false], answers);
    }

    /// <summary>
    /// The callback sends its message while the box is still closing on the first answer. The new
    /// message must come up once that is done, neither lost with the old one nor left behind in the
    /// queue.
    /// </summary>
    [Fact]
    public void A_callback_that_sends_a_message_finds_it_queued()
    {
        Hud.ShowMessageBox("Question", true, yes => { if (yes) Hud.ShowMessageBox("Follow-up", false, null); });
        host.Tap(Box.BtnComplete);
        host.Tap(Box.BtnOk);
        Assert.True(Hud.MessageBox.active);
        Assert.Equal("Follow-up", Box.msg);
        Assert.Empty(Hud.messageQueue);
    }

    /// <summary>
    /// ShowObjectiveMsg returns false while the tip has the box and leaves the message counter at
    /// 0, so the same message can be tried again. Once the tip is closed it returns true and the
    /// counter moves to 1. Level 4 is needed for the tip to show at all.
    /// </summary>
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

    /// <summary>
    /// The messages run from one that needs the smallest box to 80 repeated sentences, more than
    /// the tallest box holds. The flag says whether Cancel is shown beside OK.
    /// </summary>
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
        // One frame has typed next to nothing, so the size checked here must come from the whole
        // message and not from the letters visible so far.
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
        // The height is measured on the message itself, because the text widget holds only what
        // has been typed. At MAX_H the check is left out, as there the text may be taller than its
        // area.
        if (bg.h < MenuScriptMessageBox.MAX_H - 0.5f) Assert.True(full.Height <= txt.h + 0.5f, $"{full.Height} > {txt.h}");
    }

    /// <summary>
    /// Both sizes are read straight after the message is sent, with no frame between, so the box
    /// must be laid out within ShowMessageBox. It has to grow in width as well as in height.
    /// </summary>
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
        // The box is hidden but still counts as in use, which is why the next message queues
        // behind it instead of taking its place.
        Assert.True(Hud.isMessageBoxActive);
        // a message that arrives during the reveal queues behind the hidden one
        Hud.ShowMessageBox("Second", false, null);
        Assert.False(Hud.MessageBox.activeInHierarchy);
        host.Step(30);
        // Only one of the two closing buttons may be within reach; with both, a tap could answer a
        // message the player can't see.
        Assert.Single(new[] { Box.BtnOk, Hud.btnAnimRevealClose }, b => b.activeInHierarchy);
        host.Tap(Hud.btnAnimRevealClose);
        Assert.False(Hud.animReveal.active);
        Assert.True(Hud.MessageBox.activeInHierarchy);
        Assert.Equal("First", Box.msg);
        host.Tap(Box.BtnOk);
        Assert.Equal("Second", Box.msg);
    }

    /// <summary>
    /// Here the reveal comes first and the box isn't in use yet. The message must still wait, and
    /// tapping the reveal away has to open it without a further call.
    /// </summary>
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
