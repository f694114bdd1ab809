/*
 * Plays the game through a simulated host and checks which effects sound, by the names gathered in
 * host.soundsPlayed. For single effects, a test empties that record, brings an event about through
 * Act or a direct call, and then reads the names. The machinery's loop does not show up in the
 * record, so its tests read the clip, volume and playing state of Sound.sourceAmbience after
 * letting host time pass. What is cleared, and when, decides what a test hears: sounds made during
 * preparation count unless they are dropped first.
 */
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.Menus;

/// <summary>What the player hears as the colony and the player act: each event its own effect, and the machinery under it all.</summary>
public sealed class SoundEventTests : MenuTest
{
    const int CELL = 300;
    /// <summary>The countdown from a launch to lift-off, in game seconds.</summary>
    const int LAUNCH_SECONDS = 10;

    SoundManager Sound => SoundManager.instance!;
    static Spaceship Ship => P.spaceship;

    /// <summary>
    /// Ticks the ship alone, one tick for each game second, so host time and the colony's buildings
    /// stand still meanwhile.
    /// </summary>
    void ShipSeconds(int n)
    {
        for (int i = 0; i < n; i++) Ship.Tick();
    }

    /// <summary>The building's menu, opened with its beep; what is heard after comes from the event.</summary>
    MenuScriptDetail ShowDetail(Building b)
    {
        Buffer.currentBuildingCell = b.cell;
        var menu = Open<MenuScriptDetail>(MenuId.DETAIL);
        // Without this the opening beep would stay in the record and fail the cases that forbid
        // BEEP, such as goods made by hand.
        host.soundsPlayed.Clear();
        return menu;
    }

    /// <summary>
    /// No colonist is at work in the factory yet: a case that adds 2 and taps one off ends with 1.
    /// The habitat and the tick come before the menu opens, so the menu shows a colony that already
    /// has them.
    /// </summary>
    Building StaffedFactory()
    {
        var b = Place(BuildingId.CONCRETEFACTORY, CELL);
        Place(BuildingId.HABITAT, CELL + 1, stored: 10);
        ColonyTick();
        ShowDetail(b);
        return b;
    }

    /// <summary>
    /// The text must match a case exactly. An unknown one throws, so a mistyped row in Events fails
    /// instead of passing unheard.
    /// </summary>
    void Act(string what)
    {
        switch (what)
        {
            case "a building finishes":
                var site = Place(BuildingId.SOLARARRAY, CELL, BuildingState.Constructing);
                // With 1 left, the single tick below completes the construction.
                site.remain = 1;
                ColonyTick();
                Assert.Equal(BuildingState.Started, site.state);
                break;
            case "a colonist is assigned":
                StaffedFactory();
                host.Tap("Menus/MenuDetail/pnlColonist/btnAddColonist");
                break;
            case "a colonist is taken off":
                var f = StaffedFactory();
                // These two are added by a direct call after the record was cleared. The case
                // forbids COLONIST_IN, so it also relies on this call making no such sound.
                f.AddColonist(2);
                host.Tap("Menus/MenuDetail/pnlColonist/btnRemoveColonist");
                Assert.Equal(1, f.colonist);
                break;
            case "goods are made by hand":
                var maker = Place(BuildingId.CONCRETEFACTORY, CELL);
                maker.consumptionStored = 10;
                ShowDetail(maker);
                host.Tap("Menus/MenuDetail/btnProduce");
                break;
            case "a sale pays":
                // A sale needs cargo to pay for: with empty slots the same launch plays ROCKET
                // alone.
                Ship.SetCargo(0, ResourceId.CONCRETE, 300);
                Ship.Launch(true);
                ShipSeconds(LAUNCH_SECONDS);
                break;
            case "the ship lifts off":
                Ship.Launch(false);
                ShipSeconds(LAUNCH_SECONDS);
                break;
            case "the ship lands here":
                // The ship starts from the second colony, so that its journey ends at the first,
                // the one being watched.
                Ship.source = 1;
                Ship.Launch(false);
                ShipSeconds(LAUNCH_SECONDS);
                // Lift-off has just played ROCKET, which this case forbids; only the journey and
                // the landing should be heard.
                host.soundsPlayed.Clear();
                ShipSeconds(Constants.SPACESHIP_TRAVEL_TIME);
                break;
            case "storages fill up":
                var full = Place(BuildingId.MINERALEXTRACTOR, CELL);
                // The alert reaches the colony through this callback, so it has to be set before
                // the alert is raised.
                full.SetBuildingSymbolCallback = Colony0.SetBuildingSymbol;
                full.SetBuildingAlert(AlertType.STORAGES_FULL, ResourceId.MINERAL);
                break;
            case "a plain notice":
                Hud.ShowAlert("Screenshot saved", warn: false);
                break;
            case "a refusal":
                Hud.ShowAlert("Not enough credits");
                break;
            case "a level is reached":
                // The score is put right at the limit, so the 50 points added next carry it past.
                P.score = P.scoreUpperLimit;
                Hud.AddScore(50);
                host.Step();
                break;
            case "an objective's reward is revealed":
                View.Hud.ShowRevealAnim("Objective complete");
                break;
            case "a menu opens":
                Game.OpenMenu(MenuId.PROFILE, null);
                break;
            default: throw new ArgumentException(what);
        }
    }

    // the event, the effect it plays, and the one it must not (what it borrowed before it had its own)
    public static TheoryData<string, string, string> Events => new()
    {
        { "a building finishes", SoundNames.BUILDING_DONE, SoundNames.CONSTRUCTION },
        { "a colonist is assigned", SoundNames.COLONIST_IN, SoundNames.BEEP },
        { "a colonist is taken off", SoundNames.COLONIST_OUT, SoundNames.COLONIST_IN },
        { "goods are made by hand", SoundNames.PRODUCTION, SoundNames.BEEP },
        { "a sale pays", SoundNames.CREDITS, SoundNames.LANDING },
        { "the ship lifts off", SoundNames.ROCKET, SoundNames.CREDITS },
        { "the ship lands here", SoundNames.LANDING, SoundNames.ROCKET },
        { "storages fill up", SoundNames.STORAGE_FULL, SoundNames.WARNING },
        { "a plain notice", SoundNames.NOTICE, SoundNames.WARNING },
        { "a refusal", SoundNames.WARNING, SoundNames.NOTICE },
        { "a level is reached", SoundNames.LEVEL_UP, SoundNames.ACHIEVEMENT },
        { "an objective's reward is revealed", SoundNames.ACHIEVEMENT, SoundNames.LEVEL_UP },
        { "a menu opens", SoundNames.BEEP, SoundNames.WARNING },
    };

    /// <summary>
    /// Contains lets other effects sound as well: a paid sale also plays ROCKET at lift-off. Only
    /// the one named in notThis is ruled out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_plays_its_own_effect(string what, string effect, string notThis)
    {
        host.soundsPlayed.Clear();
        Act(what);
        Assert.Contains(effect, host.soundsPlayed);
        Assert.DoesNotContain(notThis, host.soundsPlayed);
    }

    [Fact]
    public void A_sale_with_nothing_aboard_earns_no_credits_sound()
    {
        for (int i = 0; i < Ship.slotsStored.Length; i++) Ship.ClearCargo(i);
        host.soundsPlayed.Clear();
        Ship.Launch(true);
        ShipSeconds(LAUNCH_SECONDS);
        // Equal, not Contains: the lift-off must be the one and only sound.
        Assert.Equal([SoundNames.ROCKET], host.soundsPlayed);
    }

    [Fact]
    public void Refusals_in_a_row_each_warn_and_the_music_ducks_under_them()
    {
        host.Step();
        // The three alerts come with no step between them, so the count below shows that none is
        // merged with or swallowed by another.
        for (int i = 0; i < 3; i++) Hud.ShowAlert("No place");
        host.AdvanceSeconds(0.3f);
        Assert.Equal(SoundManager.DUCK_GAIN * SoundManager.MusicLevel, Sound.sourceMusic.volume, 3);
        Assert.Equal(3, host.soundsPlayed.Count(s => s == SoundNames.WARNING));
    }

    [Fact]
    public void The_colonys_machinery_loops_under_the_music_and_follows_its_running_buildings()
    {
        // a new game: three buildings run
        host.AdvanceSeconds(SoundManager.AMBIENCE_RAMP + 1.5f);
        var loop = Sound.sourceAmbience;
        Assert.True(loop.loop && loop.isPlaying);
        Assert.Equal(SoundNames.AMBIENCE + "0", loop.clip!.name);
        // The level grows with the square root of the share of running buildings, so a few are
        // already clearly audible.
        float few = MathF.Sqrt(3f / SoundManager.BUSY_COLONY);
        Assert.Equal(few, Sound.ambienceLevel, 2);
        Assert.Equal(SoundManager.AmbienceLevel * few, loop.volume, 2);

        // Together with the first three this makes more than BUSY_COLONY; the root would exceed 1,
        // and the level is held at 1.
        for (int i = 0; i < SoundManager.BUSY_COLONY; i++) Place(BuildingId.SOLARARRAY, 100 + i);
        host.AdvanceSeconds(SoundManager.AMBIENCE_RAMP + 1.5f);
        Assert.Equal(1f, Sound.ambienceLevel, 2);

        // the effects' volume carries it; the music's does not
        LocalSettings.Values.effectsVolume = 50;
        LocalSettings.Values.musicVolume = 0;
        host.Step();
        // The effects' setting counts squared: 50 of 100 gives 0.5 * 0.5 = 0.25. Music at 0 would
        // silence the loop if it had a part in it.
        Assert.Equal(SoundManager.AmbienceLevel * 0.25f, loop.volume, 2);
        LocalSettings.Values.effectsVolume = 100;
        LocalSettings.Values.musicVolume = 100;

        // Stopped buildings do not count as running. The level reaches exactly 0, and the loop
        // then ends instead of playing on unheard.
        foreach (var b in Colony0.buildings) b.state = BuildingState.Stopped;
        host.AdvanceSeconds(SoundManager.AMBIENCE_RAMP + 1.5f);
        Assert.Equal(0f, Sound.ambienceLevel);
        Assert.False(loop.isPlaying);
    }

    [Fact]
    public void The_machinery_is_switched_with_the_effects_and_each_colony_has_its_own()
    {
        host.AdvanceSeconds(1);
        var loop = Sound.sourceAmbience;
        Assert.True(loop.isPlaying);
        Sound.ToggleSound(false);
        // Read without a step in between: switching off acts at once. The two seconds that follow
        // show that the regular update does not start the loop again.
        Assert.False(loop.isPlaying);
        host.AdvanceSeconds(2);
        Assert.False(loop.isPlaying);
        Sound.ToggleSound(true);
        host.AdvanceSeconds(1);
        Assert.True(loop.isPlaying);
        Assert.DoesNotContain(SoundNames.AMBIENCE + "0", host.soundsPlayed);

        // Changing the index is enough, with no scene loaded: the same source takes the clip whose
        // name ends in the colony's index.
        Buffer.currentColonyIndex = 2;
        host.AdvanceSeconds(1.5f);
        Assert.Equal(SoundNames.AMBIENCE + "2", loop.clip!.name);
    }
}
