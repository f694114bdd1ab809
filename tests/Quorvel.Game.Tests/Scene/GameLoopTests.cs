using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class GameLoopTests : SceneTest
{
    /// <summary>One frame of any length, as a slow machine would deliver it.</summary>
    void Frame(float seconds) => host.runner.Frame(seconds, new InputFrame(), host.pointer);

    [Fact]
    public void First_frame_processes_a_game_second_and_the_colonies_tick_on_the_second()
    {
        // the fixture has run one frame
        Assert.Equal(1, P.elapsed);
        Assert.Equal(1, Game.seconds);
        Assert.Equal(1, Game.timeKeeper2); // no tick yet
        // the second game second is due at one second of scene time, the 30th frame
        host.Step(host.framesPerSecond - 2);
        Assert.Equal(1, P.elapsed);
        host.Step();
        Assert.Equal(2, P.elapsed);
        Assert.Equal(0, Game.timeKeeper2);
    }

    [Fact]
    public void A_loaded_colony_shows_its_counted_figures_before_its_first_tick()
    {
        // a game as the loader hands it over: stock in the storages, colonists at work, nothing counted yet
        var colony = P.colonies[1];
        colony.buildings.Add(new Building(200, BuildingId.HABITAT) { state = BuildingState.Started, stored = 8 });
        colony.buildings.Add(new Building(201, BuildingId.CONCRETEFACTORY) { state = BuildingState.Started, colonist = 3 });
        Quorvel.Core.Buffer.currentColonyIndex = 1;
        host.Start(2);
        host.Step();

        Assert.Equal(1, Game.timeKeeper2); // the first tick is still to come
        Assert.True(colony.ledgerCounted);
        Assert.Equal(100, colony.resources.Get(ResourceId.CPU)!.storage);
        Assert.Equal(400, colony.resources.Get(ResourceId.CONCRETE)!.stored);
        Assert.Equal((8f, 5f), (colony.colonists, colony.colonistsIdle));
        // the HUD came on with those figures on the frame it first showed
        Assert.True(Hud.txtWorkers.activeInHierarchy);
        Assert.Equal("5/8", Hud.txtWorkers.text);
        Assert.Equal("400", Hud.txtConcrete.text);
    }

    [Theory]
    [InlineData(1, 0.5f, 15, 1)]      // half a second: fifteen game frames, the next second not yet due
    [InlineData(1, 1f, 30, 2)]        // the second falls due on the thirtieth game frame
    [InlineData(1, 3f, 60, 3)]        // a stall: two seconds are caught up at once, the rest is let go
    [InlineData(1, 600f, 60, 3)]      // the machine slept: still two seconds
    [InlineData(2, 1f / 30, 2, 1)]
    [InlineData(8, 0.1f, 24, 1)]
    [InlineData(8, 3f, 480, 17)]      // two real seconds at 8x: sixteen game seconds, every one of them processed
    public void A_frame_runs_its_real_time_times_the_speed_in_game_frames_and_catches_up_two_seconds_at_most(int speed, float seconds, int frames, int elapsed)
    {
        Game.ChooseSpeed(speed);
        long before = Game.gameFrames; // the fixture's first frame
        Frame(seconds);
        Assert.Equal(frames, Game.gameFrames - before);
        Assert.Equal(elapsed, P.elapsed);
        Assert.Equal(elapsed, Game.processedSeconds);
        // nothing is owed afterwards: a short frame runs only its own share
        Frame(0.01f);
        Assert.Equal(frames + (int)(0.01f * speed * 30), Game.gameFrames - before);
    }

    [Theory]
    [InlineData(4, 5, 1, 0)]    // minute 5 saves
    [InlineData(6, 7, 0, 0)]    // minute 7 does not
    [InlineData(59, 0, 1, 1)]   // minute 60 saves, then the hour turns
    public void A_minute_block_saves_every_fifth_minute_and_turns_the_hour(int minute, int minuteAfter, int expectedSaves, int hours)
    {
        Game.minutes = minute;
        Game.seconds = 59;
        Seconds(1);
        Assert.Equal(0, Game.seconds);
        Assert.Equal(minuteAfter, Game.minutes);
        Assert.Equal(expectedSaves, saves);
        Assert.Equal(hours, Game.hours);
    }

    [Theory]
    [InlineData(8, 0, false, false)]
    [InlineData(9, 0, true, false)]
    [InlineData(0, 10, false, false)]
    [InlineData(0, 11, false, true)]
    public void Minute_tips_show_above_their_thresholds(int idleJobs, int orders, bool workersTip, bool ordersTip)
    {
        P.level = 4;
        var colony = Colony0;
        // two concrete factories offer ten jobs; the staff set by hand leaves the wanted surplus
        if (idleJobs > 0)
            for (int i = 0; i < 2; i++)
            {
                var b = new Building(100 + i, BuildingId.CONCRETEFACTORY) { state = BuildingState.Stopped };
                b.Init();
                colony.buildings.Add(b);
            }
        if (idleJobs > 0) colony.buildings[^1].colonist = 10 - idleJobs;
        for (int i = 0; i < orders; i++) colony.orders.Add(new TransportOrder());

        Game.seconds = 59;
        Game.timeKeeper2 = 1; // the tick comes on the next second, before the minute block
        Seconds(1);
        // the tick recounted the jobs the minute block read
        Assert.Equal(idleJobs, colony.colonistsJobs - colony.colonistsBusy);
        Assert.Equal(workersTip, Hud.shownTips.Contains("TIP_WORKERS_REQUIRED"));
        Assert.Equal(ordersTip, Hud.shownTips.Contains("TIP_TOO_MANY_ORDERS"));
    }

    [Fact]
    public void The_connection_panel_follows_the_cloud_state_every_fifth_second()
    {
        var panel = Game.pnlConnection;
        Assert.False(panel.active);
        faulted = true;
        host.StepUntil(() => Game.timeKeeper5 == 0, 6 * host.framesPerSecond);
        Assert.True(panel.active);
        // the game is kept on this computer: the strip says it was not saved, not that a connection is missing
        host.Step();
        Assert.Equal("Not saved", panel.Child<Text>("Text").text);
        faulted = false;
        Seconds(4);
        Assert.True(panel.active);
        Seconds(1);
        Assert.False(panel.active);
    }

    [Fact]
    public void Escape_asks_for_settings_even_on_a_frame_between_game_seconds()
    {
        host.Step(3);
        int before = (int)P.elapsed;
        host.PressKey(Key.Escape);
        Assert.Equal(before, (int)P.elapsed);
        Assert.Equal(MenuId.SETTINGS, Game.currentMenuType);
        Assert.Single(Beeps);
        host.PressKey(Key.Escape);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.Single(Beeps);
    }

    [Fact]
    public void Escape_with_a_menu_open_closes_it_instead_of_opening_the_settings()
    {
        host.Step(3);
        Game.OpenMenu(MenuId.RESOURCES, null);
        Assert.Single(Beeps);
        host.PressKey(Key.Escape);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.False(PanZoomManager.Lock);
        Assert.Equal(2, Beeps.Count());
    }

    [Fact]
    public void Escape_while_a_message_box_waits_opens_nothing_behind_it()
    {
        host.Step(3);
        Hud.ShowMessageBox("Hello", false, null);
        host.PressKey(Key.Escape);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);
        Assert.True(Hud.isMessageBoxActive);
    }

    [Fact]
    public void Vehicle_markers_follow_the_model_with_their_direction_pictures()
    {
        var colony = Colony0;
        Assert.Equal(colony.transportCount, Grid.TransportMarkers.Count);
        // send the first vehicle somewhere by hand and watch its marker move with it
        var t = colony.transports[0];
        for (int frame = 0; frame < 90; frame++)
        {
            t.position += new System.Numerics.Vector3(0.05f, -0.025f, 0);
            t.sprite = frame < 45 ? Transport.SPRITE_RIGHT : Transport.SPRITE_DOWN;
            host.Step();
            for (int i = 0; i < colony.transports.Count; i++)
            {
                var marker = Grid.TransportMarkers[i];
                Assert.Equal(colony.transports[i].position.X, marker.anchoredPosition.X, 4);
                Assert.Equal(colony.transports[i].position.Y, marker.anchoredPosition.Y, 4);
                Assert.Equal(colony.transports[i].sprite, marker.sprite?.name);
            }
        }
    }
}
