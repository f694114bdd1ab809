using System.Text.Json.Nodes;
using Quorvel.Core;

namespace Quorvel.Game.Tests.Login;

/// <summary>
/// The computer's account comes back to a stored game that is damaged, over the real login and game scenes and the
/// embedded database: what the player is told and offered, and what each way on writes.
/// </summary>
public class DamagedSaveLoginTests : LoginFixture
{
    const string UID = FakeAuth.UID;

    static GameManager Game => GameManager.Instance!;
    static HudManager Hud => HudManager.Instance!;

    public DamagedSaveLoginTests() => platformAnswer = () => null;

    void ReachGame()
    {
        Until(() => host.Scene.buildNumber == 2 && GameManager.Instance?.scene == host.Scene && HudManager.Instance?.scene == host.Scene);
        Player.instance.objective.set = 19;
        Player.instance.objective.msg = 8;
        // tips come from level 4 on; none is wanted between these steps
        Hud.shownTips.AddRange(["TIP_WORKERS_HAPPY", "TIP_WORKERS_UNHAPPY", "TIP_WORKERS_REQUIRED", "TIP_TOO_MANY_ORDERS"]);
        while (Hud.isMessageBoxActive) Hud.CloseMessageBox();
    }

    /// <summary>A game at a level, saved through the game's own save, the clock moved on a little after.</summary>
    void SaveAt(int level)
    {
        Player.instance.level = level;
        CloudSignIn.SaveGame();
        Until(() => !CloudSignIn.HasPendingWrites);
        Assert.False(CloudSignIn.isFaulted);
        host.wallClock.Advance(TimeSpan.FromMinutes(5));
    }

    List<string> Rows()
    {
        var all = new List<string>();
        foreach (var node in new[] { "players", "player-objectives", "player-spaceships", "player-resourcestats", "player-colonies", "player-saves" })
            all.Add(node + " " + StoreOf(UID).GetAsync(node + "/" + UID).GetAwaiter().GetResult().rawJson);
        return all;
    }

    string? Raw(string path) => StoreOf(UID).GetAsync(path).GetAwaiter().GetResult().rawJson;

    void Write(string path, string json) => StoreOf(UID).SetRawJsonAsync(path, json).GetAwaiter().GetResult();

    int Level(string json) => (int)JsonNode.Parse(json)!["level"]!;

    /// <summary>Plays to level 7 with saves at 5, 6 and 7, then deletes the live player node, and comes back.</summary>
    void DamagedGameComesBack()
    {
        Enter();
        ReachGame();
        SaveAt(5);
        SaveAt(6);
        SaveAt(7);
        StoreOf(UID).SetValueAsync("players/" + UID, null).GetAwaiter().GetResult();
        Reenter();
        Until(() => M.notice.shown);
    }

    [Fact]
    public void A_damaged_save_is_told_with_the_newest_readable_save_and_going_back_writes_nothing()
    {
        DamagedGameComesBack();
        var stored = Rows();

        var told = M.notice.text.text;
        Assert.Contains(Labels.Get("NOTE_SAVE_DAMAGED", Labels.Get("DAMAGE_MISSING", L("PART_PLAYER"), true), true), told);
        Assert.Contains(Labels.Get("NOTE_RESTORE_OFFER", CloudSignIn.lastLoad!.restore!.Summary(), true), told);
        Assert.DoesNotContain("connection", told, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(7, CloudSignIn.lastLoad.restore.level);
        Assert.Equal(Labels.Upper(L("RestoreSave")), M.notice.buttons[0].Child<Text>("Text").text);
        Assert.Equal(0, host.Scene.buildNumber);

        host.Tap(M.notice.buttons[2]);   // back
        host.Step(5);
        Assert.False(M.notice.shown);
        Assert.True(M.pnlSignIn.active);
        Assert.Equal(0, host.Scene.buildNumber);
        Assert.Equal(stored, Rows());
    }

    [Fact]
    public void Restoring_from_the_notice_plays_the_newest_readable_save_and_keeps_the_damaged_one()
    {
        DamagedGameComesBack();

        host.Tap(M.notice.buttons[0]);
        ReachGame();

        Assert.Equal(7, Player.instance.level);
        Assert.Equal(7, Level(Raw("players/" + UID)!));
        Assert.Contains(CloudSignIn.SavedEntries, e => e.kept);
    }

    [Fact]
    public void A_new_game_from_the_notice_keeps_the_damaged_one_and_its_history()
    {
        DamagedGameComesBack();

        host.Tap(M.notice.buttons[1]);
        ReachGame();

        Assert.Equal(1, Player.instance.level);
        var kept = CloudSignIn.SavedEntries;
        Assert.Contains(kept, e => e.kept);
        Assert.Contains(kept, e => !e.kept && e.level == 7);
        // nothing live is written before the new game's first save
        Assert.Null(Raw("players/" + UID));
    }

    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("[1]")]
    [InlineData("[1,0,1]")]
    public void Objective_states_of_the_wrong_length_play_on(string states)
    {
        Enter();
        ReachGame();
        SaveAt(8);
        var path = "player-objectives/" + UID;
        var objective = JsonNode.Parse(Raw(path)!)!.AsObject();
        objective["states"] = JsonNode.Parse(states);
        objective["set"] = 3;
        Write(path, objective.ToJsonString());

        Reenter();
        Until(() => host.Scene.buildNumber == 2 && HudManager.Instance?.scene == host.Scene);
        Assert.Equal(4, Player.instance.objective.states.Length);
        host.AdvanceSeconds(10);   // ten HUD refreshes, each of which threw before
        Assert.All(Hud.txtObjectives, t => Assert.NotEqual("", t.text));
    }

    [Fact]
    public void A_repaired_load_says_so_once_the_game_is_on_screen()
    {
        Enter();
        ReachGame();
        SaveAt(8);
        var path = "player-colonies/" + UID + "/0";
        var colony = JsonNode.Parse(Raw(path)!)!.AsObject();
        colony["transportCount"] = 100_000;
        Write(path, colony.ToJsonString());

        Reenter();
        Until(() => host.Scene.buildNumber == 2 && HudManager.Instance?.scene == host.Scene);
        host.Step(2);

        Assert.True(Player.instance.colonies[0].transportCount <= SaveBounds.MAX_VEHICLES);
        Assert.True(Hud.isMessageBoxActive);
        Assert.Equal(Labels.Get("MSG_SAVE_REPAIRED", "1", true), Hud.messageBoxScript.msg);
    }

    [Fact]
    public void A_failing_save_keeps_its_cause_on_screen_and_closing_asks_before_quitting()
    {
        Enter();
        ReachGame();
        LoginManager.InstallExitSave(host);
        db.failSaves = true;
        Game.timeKeeper5 = 0;
        CloudSignIn.SaveGame();
        Until(() => !CloudSignIn.HasPendingWrites);
        host.AdvanceSeconds(6);

        var strip = Game.pnlConnection;
        Assert.True(strip.active);
        var shown = strip.Child<Text>("Text").text;
        Assert.Equal(Labels.Get("ERROR_SAVE_LOCAL", dir, Labels.Get("FAULT_OTHER", "write failed", true), true), shown);
        Assert.DoesNotContain("connection", shown, StringComparison.OrdinalIgnoreCase);

        // the window's close button: the save fails again, so the game asks, and staying keeps it open
        host.runner.RequestClose();
        Until(() => Hud.isMessageBoxActive);
        Assert.Equal(Labels.Get("MSG_QUIT_UNSAVED", Labels.Get("FAULT_OTHER", "write failed", true), true), Hud.messageBoxScript.msg);
        Assert.True(host.runner.TakeCloseHold());
        // a question takes its answer once it is shown whole: a click on the box shows it
        host.Tap(Hud.messageBoxScript.BtnComplete);
        host.Tap(Hud.messageBoxScript.BtnCancel);
        Assert.False(host.runner.quitRequested);
        Assert.True(strip.active);

        // the next save that lands clears the strip; closing then quits without asking
        db.failSaves = false;
        CloudSignIn.SaveGame();
        Until(() => !CloudSignIn.HasPendingWrites);
        host.AdvanceSeconds(6);
        Assert.False(strip.active);
        host.runner.RequestClose();
        Until(() => host.runner.quitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_an_unsaved_game_asks_and_quitting_anyway_quits(bool fromSettings)
    {
        Enter();
        ReachGame();
        LoginManager.InstallExitSave(host);
        db.failSaves = true;
        if (fromSettings)
        {
            host.Tap("Hud/BtnMenuSettings");
            host.Tap(Game.Menu<MenuScriptSettings>(MenuId.SETTINGS)!.btnExit);
        }
        else host.runner.RequestClose();
        Until(() => Hud.isMessageBoxActive);
        Assert.False(host.runner.quitRequested);
        Assert.StartsWith(Labels.Get("MSG_QUIT_UNSAVED", "", true)[..10], Hud.messageBoxScript.msg);
        // a question takes its answer once it is shown whole: a click on the box shows it
        host.Tap(Hud.messageBoxScript.BtnComplete);
        host.Tap(Hud.messageBoxScript.BtnOk);
        Assert.True(host.runner.quitRequested);
    }

    [Fact]
    public void The_settings_list_the_kept_saves_and_one_chosen_becomes_the_game()
    {
        Enter();
        ReachGame();
        SaveAt(5);
        SaveAt(6);
        Player.instance.level = 9;

        host.Tap("Hud/BtnMenuSettings");
        var settings = Game.Menu<MenuScriptSettings>(MenuId.SETTINGS)!;
        host.Tap(settings.btnSaves);
        var panel = settings.saves;
        Assert.True(panel.shown);
        var listed = panel.rows.Where(r => r.active).Select(r => r.Child<Text>("Text").text).ToList();
        // newest first, each save once (it is kept in its last-saves slot and in today's slot)
        Assert.Equal(CloudSignIn.SavedEntries.Select(e => e.Summary()), listed);
        Assert.Equal(2, listed.Count);
        Assert.Contains(listed, t => t.Contains(Labels.Get("Level", true).ToLowerInvariant() + " 5", StringComparison.OrdinalIgnoreCase));

        var five = panel.rows.First(r => r.active && r.Child<Text>("Text").text.Contains(" 5,", StringComparison.Ordinal));
        host.Tap(five);
        Assert.True(Hud.isMessageBoxActive);
        Assert.StartsWith(Labels.Get("MSG_RESTORE_ASK", "", true)[..8], Hud.messageBoxScript.msg);
        // a question takes its answer once it is shown whole: a click on the box shows it
        host.Tap(Hud.messageBoxScript.BtnComplete);
        host.Tap(Hud.messageBoxScript.BtnOk);

        Until(() => host.Scene.buildNumber == 2 && Player.instance.level == 5 && HudManager.Instance?.scene == host.Scene);
        // the game that was in play was saved first and stays in the list
        Assert.Contains(CloudSignIn.SavedEntries, e => e.level == 9);
        Assert.Equal(5, Level(Raw("players/" + UID)!));
    }

    [Theory]
    [InlineData(0, "continue")]
    [InlineData(1, "new")]
    public void A_key_new_to_the_computer_account_is_asked_about_and_either_answer_plays_on(int button, string call)
    {
        auth.gameServices = FakeAuth.Refuse(IDeviceAccounts.KEY_CHANGED);
        Enter();
        Until(() => M.notice.shown);

        Assert.Equal(Labels.Get("NOTE_KEY_LOST", GameSession.Current.gameServices.playerName(), true), M.notice.text.text);
        Assert.Equal(Labels.Upper(Labels.Get("KeyContinue", GameSession.Current.gameServices.playerName(), true)), M.notice.buttons[0].Child<Text>("Text").text);
        Assert.DoesNotContain("new", auth.calls);

        host.Tap(M.notice.buttons[button]);
        ReachGame();
        Assert.Contains(call, auth.calls);
        Assert.Equal(UID, User.instance.uid);
    }
}
