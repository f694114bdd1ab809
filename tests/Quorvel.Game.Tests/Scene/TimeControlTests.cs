using System.Numerics;
using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Game.Tests.Menus;

namespace Quorvel.Game.Tests.ColonyScene;

/// <summary>Pause, the four speeds and the colony's clock, as a player meets them on the HUD and the keys.</summary>
public sealed class TimeControlTests : MenuTest
{
    public TimeControlTests()
    {
        foreach (var s in new[] { HudTimeControls.PAUSE_SPRITE, HudTimeControls.PLAY_SPRITE, "btn_nav_pause0", "btn_nav_pause1" })
            SpriteCatalog.Register(s, 96, 96);
    }

    TimeControl Time => GameLayer.Of(Session).time;

    Widget HudTime(string child) => Scene.Get("Hud/HudTime/" + child);

    /// <summary>Real seconds of frames at 30 a second, whatever the game's speed.</summary>
    void RealSeconds(float seconds) => host.AdvanceSeconds(seconds);

    static string SettingsFile(HeadlessHost h) => File.ReadAllText(Path.Combine(h.dataDir, LocalSettings.FILE_NAME));

    // ---- pause stops the world ----

    /// <summary>Everything that moves with game time, in motion at once: each row reads one of them.</summary>
    void SetEverythingInMotion()
    {
        var c = Colony0;
        P.level = 4; // tips show from level 4 on
        // the first set asks for a solar array; one stands ready, so the next check ticks it
        P.objective.set = 0;
        P.objective.states = [0, 0, 0, 0];
        Place(BuildingId.SOLARARRAY, 200);
        var battery = Place(BuildingId.BATTERY, 201, BuildingState.Constructing);
        battery.remain = 30;
        Place(BuildingId.HABITAT, 202);
        c.transports[0].SetDestination(10);
        P.spaceship.state = SpaceshipState.ONROUTE;
        P.spaceship.remain = 500;
        P.reactorRemain = 500;
        Hud.AddScore(5000);
        Game.minutes = 4; // the save comes with the fifth minute
        Game.seconds = 50;
    }

    public static TheoryData<string> Clocks =>
    [
        "colony ticks", "production", "construction", "vehicles", "spaceship", "reactor", "population", "objectives",
        "tips", "save timer", "score", "game clock",
    ];

    string Read(string clock) => clock switch
    {
        "colony ticks" => P.credits.ToString(),
        "production" => string.Join(",", Colony0.buildings.Select(b => (b.stored, b.productionStored, b.consumptionStored))),
        "construction" => Colony0.GetBuildingByCell(201)!.remain.ToString(),
        "vehicles" => Colony0.transports[0].position.ToString(),
        "spaceship" => P.spaceship.remain.ToString(),
        "reactor" => P.reactorRemain.ToString(),
        "population" => Colony0.colonists.ToString(),
        "objectives" => string.Join(",", P.objective.states),
        "tips" => string.Join(",", Hud.shownTips),
        "save timer" => saves.ToString(),
        "score" => P.score.ToString(),
        "game clock" => (P.elapsed, Colony0.played, Game.seconds, Game.minutes, Game.gameFrames).ToString(),
        _ => throw new ArgumentOutOfRangeException(nameof(clock)),
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Pause_stands_each_clock_still_until_the_game_runs_again(string clock)
    {
        SetEverythingInMotion();
        host.PressKey(Key.Space);
        Assert.True(Time.paused);
        var before = Read(clock);
        RealSeconds(90);
        Assert.Equal(before, Read(clock));

        host.PressKey(Key.Space);
        Assert.False(Time.paused);
        RealSeconds(90);
        Assert.NotEqual(before, Read(clock));
    }

    [Fact]
    public void While_paused_the_hud_figures_follow_what_the_player_does_on_real_time()
    {
        Game.TogglePause();
        host.Step();
        P.credits = 1234;
        Colony0.happiness = 10;
        host.AdvanceSeconds(GameManager.PAUSED_REFRESH_SECONDS + 0.05f);
        Assert.Equal("1,234", Hud.txtCredit.text);
        Assert.Equal(HudManager.Warned("10", true), Hud.txtHappiness.text);
        // a refresh while paused shows figures only: the tip that a low happiness brings waits for game time
        Assert.DoesNotContain("TIP_WORKERS_UNHAPPY", Hud.shownTips);
    }

    // ---- keys, buttons, sign and title ----

    [Theory]
    [InlineData(Key.Digit1, 1)]
    [InlineData(Key.Digit2, 2)]
    [InlineData(Key.Digit3, 4)]
    [InlineData(Key.Digit4, 8)]
    public void A_number_key_picks_its_speed_lights_its_button_and_keeps_the_choice(Key key, int speed)
    {
        if (speed == 1) Game.ChooseSpeed(8); // so that the key changes something
        host.PressKey(key);
        Assert.Equal(speed, Time.speed);
        Assert.Equal(speed, (int)JsonNode.Parse(SettingsFile(host))!["gameSpeed"]!);
        foreach (var s in TimeControl.Speeds)
            Assert.Equal(s == speed ? HudTimeControls.Lit : HudTimeControls.Idle, ((Button)HudTime(HudTimeControls.SpeedButton(s))).color);

        long frames = Game.gameFrames;
        host.Step();
        Assert.Equal(speed, Game.gameFrames - frames);
    }

    [Fact]
    public void The_speed_buttons_pick_their_speed_and_a_speed_chosen_while_paused_lets_the_game_run()
    {
        host.Tap(HudTime("BtnSpeed4"));
        Assert.Equal(4, Time.speed);
        Game.TogglePause();
        host.Tap(HudTime("BtnSpeed2"));
        Assert.Equal(2, Time.speed);
        Assert.False(Time.paused);
    }

    [Fact]
    public void Space_and_the_pause_button_toggle_the_pause_with_its_sign_title_and_button_picture()
    {
        var sign = Scene.Get("HudPaused");
        var button = (Button)HudTime("BtnPause");
        Assert.False(sign.activeInHierarchy);
        Assert.Equal(GameHost.TITLE, host.title);

        host.PressKey(Key.Space);
        Assert.True(Time.paused);
        Assert.True(sign.activeInHierarchy);
        Assert.Equal("PAUSED", sign.Child<Text>("Text").text);
        Assert.Equal("Quorvel – PAUSED", host.title);
        Assert.Equal(HudTimeControls.PLAY_SPRITE, button.sprite?.name);
        // the sign takes no taps from the map or the menus under it
        Assert.DoesNotContain(sign, UiDispatcher.Raycast(Scene, UiDispatcher.ScreenRect(Scene, sign).Center));

        host.Tap(button);
        Assert.False(Time.paused);
        Assert.False(sign.activeInHierarchy);
        Assert.Equal(GameHost.TITLE, host.title);
        Assert.Equal(HudTimeControls.PAUSE_SPRITE, button.sprite?.name);
        host.Tap(button);
        Assert.True(Time.paused);
    }

    [Fact]
    public void Leaving_the_game_scene_gives_the_window_its_plain_title_back()
    {
        Game.TogglePause();
        host.LoadScene(0);
        host.Step();
        Assert.Equal(GameHost.TITLE, host.title);
    }

    // ---- the window's focus ----

    [Theory]
    [InlineData(false, false, false, false)] // the switch is off: nothing happens
    [InlineData(true, false, true, false)]   // paused while away, running again on return
    [InlineData(true, true, true, true)]     // the player's own pause outlasts the focus coming back
    public void Losing_the_focus_pauses_only_when_switched_on_and_its_return_ends_only_its_own_pause(
        bool switchedOn, bool pausedBefore, bool pausedAway, bool pausedBack)
    {
        LocalSettings.Values.pauseOnFocusLoss = switchedOn;
        if (pausedBefore) Game.TogglePause();
        host.focus = false;
        host.Step();
        Assert.Equal(pausedAway, Time.paused);
        host.focus = true;
        host.Step();
        Assert.Equal(pausedBack, Time.paused);
    }

    [Fact]
    public void The_settings_row_switches_pausing_in_the_background_and_keeps_it()
    {
        var menu = Open<MenuScriptSettings>(MenuId.SETTINGS);
        Assert.False(LocalSettings.Values.pauseOnFocusLoss);
        Assert.Equal("Pause in the background", menu.txtPauseOnFocus.text);
        host.Tap(menu.btnPauseOnFocus);
        Assert.True(LocalSettings.Values.pauseOnFocusLoss);
        Assert.Equal("btn_nav_pause1", menu.btnPauseOnFocus.Child<Image>("Image").sprite?.name);
        Assert.True((bool)JsonNode.Parse(SettingsFile(host))!["pauseOnFocusLoss"]!);
        host.Tap(menu.btnPauseOnFocus);
        Assert.False(LocalSettings.Values.pauseOnFocusLoss);
    }

    // ---- the colony's clock ----

    [Theory]
    [InlineData(0, "0:00:00")]
    [InlineData(59.5, "0:00:00")]
    [InlineData(60, "0:00:01")]
    [InlineData(3599, "0:00:59")]
    [InlineData(3600, "0:01:00")]
    [InlineData(86_399, "0:23:59")]
    [InlineData(86_400, "1:00:00")]
    [InlineData(90_061, "1:01:01")]
    [InlineData(100 * 86_400 + 7200, "100:02:00")]
    public void The_clock_reads_days_hours_and_minutes(double seconds, string shown) =>
        Assert.Equal(shown, HudTimeControls.ClockText(seconds));

    [Fact]
    public void The_clock_counts_the_game_time_of_the_colony_on_screen_only()
    {
        Colony0.played = 90_000;
        double other = P.colonies[1].played;
        Seconds(61);
        Assert.Equal(90_061, Colony0.played);
        Assert.Equal(other, P.colonies[1].played);
        Assert.Equal("1:01:01", ((Text)HudTime("Clock/TextValue")).text);
    }

    [Fact]
    public void The_clocks_tip_names_the_speed()
    {
        Game.ChooseSpeed(4);
        host.PointerMove(UiDispatcher.ScreenRect(Scene, HudTime("Clock")).Center);
        host.Step();
        host.AdvanceSeconds(UiDispatcher.TIP_DELAY + 0.1f);
        Assert.Equal("Days:hours:minutes played in this colony · speed 4×", Scene.tooltip!.label.text);
    }
}

/// <summary>How a session's game opens: a new one at 1x, a continued one at the speed last chosen, never paused.</summary>
public sealed class OpeningSpeedTests
{
    [Theory]
    [InlineData(0f, 8, 1)]      // a new game
    [InlineData(4321f, 8, 8)]   // a continued game
    [InlineData(4321f, 3, 1)]   // a speed the game does not offer
    public void A_game_opens_unpaused_at_its_speed(float elapsed, int saved, int opens)
    {
        using var host = new HeadlessHost(setUp: s =>
        {
            s.settings.Values.gameSpeed = saved;
            s.Player.SetDefault();
            s.Player.elapsed = elapsed;
            s.Player.objective.msg = 8;
            s.saveGame = () => { };
        });
        host.Start(2);
        host.Step();
        var time = GameLayer.Of(host.session).time;
        Assert.Equal(opens, time.speed);
        Assert.False(time.paused);
        if (elapsed == 0) Assert.Equal(1, host.session.settings.Values.gameSpeed);
    }
}

/// <summary>While the game is paused the player still does everything; only what takes game time waits for it.</summary>
public sealed class PausedPlayTests : IDisposable
{
    readonly StringWriter output = new();

    public void Dispose() => output.Dispose();

    /// <summary>The simulator's new game made into an established one: level 12, credits, a habitat full of colonists, a factory and a battery.</summary>
    static void Establish(Simulator sim)
    {
        var p = Player.instance;
        p.level = 12;
        p.credits = 1_000_000;
        p.objective.msg = 8;
        p.objective.set = 19; // nothing left to complete: no message comes up
        var c = p.colonies[0];
        foreach (var (cell, id, stored) in new[] { (230, BuildingId.HABITAT, 10f), (231, BuildingId.CONCRETEFACTORY, 0f), (235, BuildingId.BATTERY, 0f) })
        {
            var b = new Building(cell, id) { state = BuildingState.Started, stored = stored, count = 1 };
            b.Init();
            c.buildings.Add(b);
        }
        // the scene is built again around the new buildings, and a colony tick counts the colonists
        sim.Run(new StringReader("colony 0\nwait 3"));
    }

    [Fact]
    public void Every_menu_and_action_answers_while_paused_and_a_construction_waits_for_game_time()
    {
        using var sim = new Simulator(output);
        Establish(sim);
        // tips may have come before the pause: the happy one the new game's figures bring, then the unhappy one of level 12's needs
        sim.Run(new StringReader("pause\ndismiss\ndismiss"));
        var p = Player.instance;
        var c0 = p.colonies[0];
        float elapsed = p.elapsed;
        float credits = p.credits;

        sim.Run(new StringReader("""
            open PROFILE
            open RESOURCES
            open TECH_TREE
            open SETTINGS
            open SPACESHIP
            open CONSTRUCTION
            close
            construct SOLARARRAY 232
            assign 231 3
            move 231 233
            demolish 235
            open STORE_RESOURCES
            click Menus/MenuStoreResources/btn1
            close
            upgrade 0
            wait 30
            """));
        Assert.Equal(elapsed, p.elapsed);
        var solar = c0.GetBuildingByCell(232)!;
        Assert.Equal(BuildingState.Constructing, solar.state);
        int remain = solar.remain;
        Assert.Null(c0.GetBuildingByCell(235));
        Assert.Null(c0.GetBuildingByCell(231));
        Assert.Equal(3, c0.GetBuildingByCell(233)!.colonist);
        Assert.Equal([0], p.completedUpgrades);
        Assert.True(p.credits < credits);
        // the figures the purchases changed are on the HUD, though no game second has come
        Assert.Equal(Helper.Format(p.credits, "#,#"), HudManager.Instance!.txtCredit.text);

        sim.Run(new StringReader("open MAP\nclick Menus/MenuMap/btnMap1\nscene 2\nwait 5"));
        Assert.Equal(1, Quorvel.Core.Buffer.currentColonyIndex);
        Assert.True(GameManager.Instance!.time.paused);
        Assert.Equal(elapsed, p.elapsed);
        Assert.Equal(remain, solar.remain);

        sim.Run(new StringReader("pause\nwait 10"));
        // the new scene's first game second comes with its first game frame, then one every thirty
        Assert.Equal(elapsed + 11, p.elapsed);
        Assert.True(solar.remain < remain);
    }
}
