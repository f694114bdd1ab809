/*
 * Drives the HUD's messages through ShowAlert, ShowTip and ShowMessageBox and checks where they
 * end up. An alert becomes a toast in Toasts.slots, the newest in slot 0 with the older one moved
 * to slot 1, and it also enters HudManager.Log, which is reached through the type and outlives a
 * rebuilt scene. Message boxes queue up, and their text is typed out step by step. Steps of the
 * host matter throughout: they lay out the widgets before positions are read, advance the typing,
 * and separate an alert raised earlier from one raised by the same tap.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game.Tests.Menus;

/// <summary>
/// Messages that do not block play: alerts as toasts in their own strip, a log of the run's messages, alerts and
/// tips, and a message box whose typing a click completes and whose question waits for its whole text.
/// </summary>
public sealed class MessageTests : MenuTest
{
    ToastArea Toasts => Hud.toasts;
    /// <summary>
    /// Screen coordinates let widgets under different parents be compared, and the centre can be
    /// handed to Raycast or Wheel.
    /// </summary>
    RectF Rect(Widget w) => UiDispatcher.ScreenRect(Scene, w);

    static bool Meet(RectF a, RectF b) => a.Overlaps(b);

    // ---- toasts ----

    [Fact]
    public void An_alert_shows_as_a_toast_with_its_sign_text_and_sound_and_fades()
    {
        Hud.ShowAlert("Not enough concrete");
        host.Step();
        Assert.True(Hud.resourceBarAlert.activeInHierarchy);
        Assert.Equal("Not enough concrete", AlertText);
        Assert.Equal(ToastArea.WARNING_SIGN, Hud.resourceBarAlert.Child<Text>("Sign").text);
        Assert.Contains("sfx_warning_negative", host.soundsPlayed);

        Hud.ShowAlert("Saved", warn: false);
        host.Step();
        Assert.Equal(ToastArea.NOTICE_SIGN, Hud.resourceBarAlert.Child<Text>("Sign").text);
        // the older one moved up over it
        var older = Toasts.slots[1];
        Assert.Equal("Not enough concrete", older.Child<Text>("Text").text);
        // Screen y grows downwards, so the older toast's bottom edge must lie no lower than the
        // newer one's top, with one pixel allowed for rounding.
        Assert.True(Rect(older).yMax <= Rect(Hud.resourceBarAlert).y + 1);

        // Just past the full life of the newer toast, and the older one has had longer still, so
        // no slot may be active.
        host.AdvanceSeconds(ToastArea.HOLD + ToastArea.FADE_OUT + 0.1f);
        Assert.All(Toasts.slots, t => Assert.False(t.active));
    }

    [Fact]
    public void The_same_alert_again_renews_its_toast_instead_of_stacking()
    {
        Hud.ShowAlert("Not enough iron");
        // The repeat comes one second before the hold ends, and the check one second after it
        // would have ended, when the renewed toast is only two seconds old. Slot 1 stays empty
        // because the same text takes no second slot.
        host.AdvanceSeconds(ToastArea.HOLD - 1);
        Hud.ShowAlert("Not enough iron");
        host.AdvanceSeconds(2);
        Assert.True(Hud.resourceBarAlert.active);
        Assert.False(Toasts.slots[1].active);
    }

    /// <summary>
    /// 1024 × 600 is slightly narrower than 16:9; the other three have exactly that shape.
    /// </summary>
    public static TheoryData<int, int> Windows => new() { { 1024, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_toasts_never_cover_the_top_bar_nor_a_menus_title_or_corner_buttons(int w, int h)
    {
        host.screen = new Vector2(w, h);
        // The new window size has to be laid out before the top bar's rectangle is read.
        host.Step();
        var top = Rect(Scene.Get("Hud/HudTopBar"));
        // Goes by the game's own table, so a menu added there is tested without a change here.
        foreach (var row in GameManager.MenuTable)
        {
            Game.OpenMenu(row.id, row.id == MenuId.RESOURCE_SELECTION ? 0 : null);
            var menu = Game.Menu(row.id)!;
            if (!menu.isShown) continue;
            // raised after the menu opened, so the change of menu does not clear them
            Hud.ShowResourceHelp(ResourceId.IRON);
            // Two different texts, since a repeated one would only renew the first toast and leave
            // slot 1 empty. The longer one also tests a toast with much to say.
            Hud.ShowAlert("Not enough iron");
            Hud.ShowAlert("A second, longer alert about the iron that is not there, and what to build for it");
            Scene.Get("HudOverlay/PnlConnection").SetActive(true);
            host.Step();
            // the menu's title, its back and close buttons, and the scene's own close button beside some menus
            var guarded = menu.panel.Descendants().Append(Scene.Get("Menus/BtnClose"))
                .Where(x => x.activeInHierarchy && (x is Text t && t.name.Contains("Title", StringComparison.OrdinalIgnoreCase)
                    || x is Button && (x.name.Contains("Back", StringComparison.OrdinalIgnoreCase) || x.name.Contains("Close", StringComparison.OrdinalIgnoreCase))))
                .ToList();
            // Without a title found by name there would be nothing to guard, and the overlap
            // checks below would pass for the wrong reason.
            Assert.True(guarded.Any(g => g is Text), row.id + " has no title");
            // the help button stands on the top bar's right end, clear of its figures
            var help = Rect(Hud.btnHelp);
            // Only active children with a tip count as figures. The bar itself is not compared, as
            // the button stands on it.
            foreach (var figure in Scene.Get("Hud/HudTopBar").Children.Where(c => c.activeInHierarchy && c.tip != null))
                Assert.False(Meet(help, Rect(figure)), $"the help button covers {figure.Path}");
            foreach (var toast in new Widget[] { Toasts.slots[0], Toasts.slots[1], Hud.btnHelp, Scene.Get("HudOverlay/PnlConnection") })
            {
                // A hidden widget would prove nothing about overlap, so it has to be showing
                // first.
                Assert.True(toast.activeInHierarchy, toast.Path);
                var r = Rect(toast);
                // The help button is exempt because its place is on the top bar.
                if (toast != Hud.btnHelp) Assert.False(Meet(r, top), $"{toast.Path} covers the top bar");
                foreach (var g in guarded) Assert.False(Meet(r, Rect(g)), $"{toast.Path} covers {g.Path} in {w}×{h}");
                Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{toast.Path} leaves the window");
            }
            // Puts the HUD back before the next menu, which would otherwise open with the panel
            // and the help button still showing.
            Scene.Get("HudOverlay/PnlConnection").SetActive(false);
            Hud.HideResourceHelp();
            Game.CloseMenu();
        }
    }

    [Fact]
    public void A_toast_keeps_off_the_hud_panels_until_a_window_wide_menu_leaves_it_the_bottom_row_where_taps_go_through()
    {
        // at the reference width the time controls and the statistics button fill the bottom row
        host.screen = new Vector2(1920, 1080);
        host.Step();
        Hud.ShowAlert("Not enough concrete");
        host.Step();
        var toast = Rect(Hud.resourceBarAlert);
        // Only panels that are drawn count; an invisible image may lie under the toast.
        foreach (var panel in Scene.Get("Hud").Children.Where(c => c.activeInHierarchy && c is Image { invisible: false }))
            Assert.False(Meet(toast, Rect(panel)), $"the toast covers {panel.Path}");

        Game.OpenMenu(MenuId.CONSTRUCTION, null);
        host.Step();
        // The plain alert goes first, so the second pushes it up to slot 1 and the one that
        // carries a resource takes slot 0. Both come after the menu has opened, since opening it
        // would clear them.
        Hud.ShowAlert("Not enough concrete");
        Hud.ShowAlert("Not enough tools", ResourceId.TOOLS);
        host.Step();
        Assert.False(Meet(Rect(Toasts.slots[0]), Rect(Game.Menu(MenuId.CONSTRUCTION)!.panel)));
        // a plain toast over the time controls lets their taps through; one that leads somewhere takes its own
        var covered = Scene.Get("Hud/" + HudTimeControls.PANEL).Children.OfType<Button>().Where(b => b.activeInHierarchy && Meet(Rect(b), Rect(Toasts.slots[1]))).ToList();
        // Makes sure the toast really lies over some time controls, otherwise the loop below would
        // check nothing.
        Assert.NotEmpty(covered);
        // The first hit is the one that receives the tap, so it must be the button although a
        // toast is drawn over it.
        foreach (var b in covered) Assert.Same(b, UiDispatcher.Raycast(Scene, Rect(b).Center)[0]);
        Assert.Same(Toasts.slots[0].Child("HudAlertBlock"), UiDispatcher.Raycast(Scene, Rect(Toasts.slots[0]).Center)[0]);
    }

    [Fact]
    public void A_toast_over_the_map_takes_a_tap_on_it_so_nothing_under_it_is_picked()
    {
        Hud.ShowAlert("Not enough concrete");
        host.Step();
        var hit = UiDispatcher.Raycast(Scene, Rect(Hud.resourceBarAlert).Center);
        // There is no button under this toast, so even a plain one takes the tap itself instead of
        // letting it reach the map.
        Assert.Same(Hud.resourceBarAlert.Child("HudAlertBlock"), hit[0]);
    }

    [Fact]
    public void A_change_of_menu_clears_the_toasts_raised_before_it_but_not_one_raised_by_the_same_tap()
    {
        Hud.ShowAlert("Level too low! Required: 22");
        // This step makes the alert older than the change of menu that follows, which is what lets
        // it be cleared.
        host.Step();
        Game.OpenMenu(MenuId.TECH_TREE, null);
        Assert.False(Hud.resourceBarAlert.active);

        host.Step();
        // a menu's own button that refuses and then closes the menu: its alert belongs to what comes next
        Hud.ShowAlert("Storages are full!");
        // No step lies between the alert and this call, so the two count as one tap and the toast
        // stays.
        Game.CloseMenu();
        Assert.True(Hud.resourceBarAlert.active);
        // One step later the same toast is an old one, and the next menu clears it.
        host.Step();
        Game.OpenMenu(MenuId.MAP, null);
        Assert.False(Hud.resourceBarAlert.active);
    }

    // ---- the message log ----

    [Fact]
    public void The_log_keeps_messages_questions_alerts_and_tips_newest_last()
    {
        P.level = 5;
        Hud.ShowMessageBox("Welcome", false, null);
        Hud.ShowMessageBox("Sell this cargo?", true, _ => { });
        Hud.ShowAlert("Not enough iron");
        Hud.ShowTip("TIP_WORKERS_HAPPY");
        // Only the last four lines are compared, so lines already in the log do no harm. The
        // question is logged when it is raised, while "Welcome" still holds the box, and the tip
        // is logged as its translated text, not as its key.
        var lines = HudManager.Log.Lines.TakeLast(4).Select(l => (l.kind, l.text)).ToList();
        Assert.Equal([(LoggedKind.Message, "Welcome"), (LoggedKind.Question, "Sell this cargo?"), (LoggedKind.Alert, "Not enough iron"),
            (LoggedKind.Tip, Labels.Get("TIP_WORKERS_HAPPY", true))], lines);
    }

    [Fact]
    public void The_log_holds_the_last_hundred_and_outlives_a_colony_switch()
    {
        // 120 alerts for 100 places push out the first 20, leaving "alert 20" to "alert 119".
        // Filling the log also drops whatever it held before.
        for (int i = 0; i < MessageLog.CAPACITY + 20; i++) Hud.ShowAlert("alert " + i);
        Assert.Equal(MessageLog.CAPACITY, HudManager.Log.Lines.Count);
        Assert.Equal("alert 20", HudManager.Log.Lines[0].text);

        // the game scene is built again, as a colony switch builds it; the run's log stays
        host.Start(2);
        host.Step();
        Assert.Equal("alert 119", HudManager.Log.Lines[^1].text);
    }

    [Fact]
    public void The_log_menu_opens_from_its_button_newest_first_and_scrolls()
    {
        for (int i = 0; i < 30; i++) Hud.ShowAlert("alert " + i);
        host.Tap("Hud/HudTopBar/BtnMessages");
        Assert.Equal(MenuId.MESSAGE_LOG, Game.currentMenuType);
        var log = Game.Menu<MenuScriptMessageLog>(MenuId.MESSAGE_LOG)!;
        Assert.Equal("alert 29", log.rows[0].Child<Text>("TextValue").text);
        Assert.Equal(ToastArea.WARNING_SIGN, log.rows[0].Child<Text>("TextSign").text);
        // The newest line is on top, so there is nothing newer to scroll to.
        Assert.False(log.btnNewer.interactable);

        host.Tap(log.btnOlder);
        Assert.Equal("alert 28", log.rows[0].Child<Text>("TextValue").text);
        // One notch of the wheel moves by one line, in the same direction as btnOlder.
        host.Wheel(-1, Rect(log.panel).Center);
        Assert.Equal("alert 27", log.rows[0].Child<Text>("TextValue").text);
        Assert.True(log.btnNewer.interactable);

        // a line that comes while the reader is scrolled down leaves him where he was
        Hud.ShowAlert("alert 30");
        // Gives the open menu time to refresh. The new line moves "alert 27" from third to fourth
        // newest, so the scroll position must grow by one to keep it on top.
        Seconds(1);
        Assert.Equal("alert 27", log.rows[0].Child<Text>("TextValue").text);
    }

    // ---- the message box ----

    MenuScriptMessageBox Box => Hud.messageBoxScript;

    [Fact]
    public void A_click_on_a_typing_box_shows_its_whole_text_at_once()
    {
        const string text = "Your colonists are happy and new ones keep arriving.";
        Hud.ShowMessageBox(text, false, null);
        // Three steps are far too few for this text, so the box is caught while typing.
        host.Step(3);
        Assert.False(Box.msgEnded);
        host.Tap(Box.BtnComplete);
        Assert.True(Box.msgEnded);
        // Blanks at the end of the typed text are ignored, so only the visible words are compared.
        Assert.Equal(text, Box.Txt.text.TrimEnd());
        // the box stays for its OK
        Assert.True(Hud.MessageBox.active);
    }

    /// <summary>
    /// The taps go through the buttons, which can be disabled, while the calls reach the box's
    /// methods directly, so those must refuse an early answer themselves.
    /// </summary>
    public enum Answer { TapOk, TapCancel, CallOk, CallCancel }

    [Theory]
    [InlineData(Answer.TapOk)]
    [InlineData(Answer.TapCancel)]
    [InlineData(Answer.CallOk)]
    [InlineData(Answer.CallCancel)]
    public void A_questions_answers_wait_for_its_whole_text(Answer answer)
    {
        var answers = new List<bool>();
        Hud.ShowMessageBox("Demolish this building? Nothing is refunded.", true, answers.Add);
        host.Step(3);
        Assert.False(Box.BtnOk.interactable);
        Assert.False(Box.BtnCancel.interactable);
        Give(answer);
        // The early answer must be dropped, not kept for later: after the second one the list may
        // hold a single entry.
        Assert.Empty(answers);
        Assert.True(Hud.isMessageBoxActive);

        host.Tap(Box.BtnComplete);
        Assert.True(Box.BtnOk.interactable && Box.BtnCancel.interactable);
        Give(answer);
        // Exactly one answer arrives, true for either form of OK and false for either form of
        // cancelling.
        Assert.Equal([answer is Answer.TapOk or Answer.CallOk], answers);
        Assert.False(Hud.isMessageBoxActive);
    }

    void Give(Answer answer)
    {
        switch (answer)
        {
            case Answer.TapOk: host.Tap(Box.BtnOk); break;
            case Answer.TapCancel: host.Tap(Box.BtnCancel); break;
            case Answer.CallOk: Box.Ok(); break;
            case Answer.CallCancel: Box.Cancel(); break;
        }
    }

    [Fact]
    public void A_question_typed_out_by_itself_takes_its_answer_and_a_note_takes_ok_at_once()
    {
        var answers = new List<bool>();
        Hud.ShowMessageBox("Sell?", true, answers.Add);
        // Five characters and one step more, enough for the text to finish without a click on
        // BtnComplete.
        host.Step("Sell?".Length + 1);
        Assert.True(Box.BtnOk.interactable);
        host.Tap(Box.BtnOk);
        Assert.Equal([true], answers);

        // a note is no question: its OK works while it types, and the next one in the queue follows
        Hud.ShowMessageBox("A long note that is still typing when it is closed.", false, answers.Add);
        // Queued behind the note, so it must not replace the text that is still being typed.
        Hud.ShowMessageBox("Next", false, null);
        host.Step(2);
        Assert.True(Box.BtnOk.interactable);
        host.Tap(Box.BtnOk);
        // The note's OK calls its callback with true as well, which adds the second entry.
        Assert.Equal([true, true], answers);
        Assert.Equal("Next", Box.msg);
    }
}
