/*
 * Checks the card that greets a new level by playing the HUD in a running scene. Each case takes
 * the player over a level with ReachLevel, then reads the card's texts, its visible tiles and,
 * where a question or note is involved, the message box. Gains made before the card is closed add
 * up on it, so a case that wants a fresh card closes the old one first. Card and message box share
 * the screen: a question comes before the card, and a plain note waits behind it.
 */
using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class LevelUpCardTests : PlayerMenuTest
{
    LevelUpCard Card => Hud.levelUpCard!;

    /// <summary>The player is one point short of leaving the level before; a small gain takes them over.</summary>
    void ReachLevel(int level)
    {
        // The level goes in first, so the limit read next is whichever one holds at that level;
        // sitting exactly on it makes a single point enough.
        P.level = level - 1;
        P.score = P.scoreUpperLimit;
        Hud.AddScore(1);
        host.Step();
        // Guards the set-up: a gain that lands on another level fails here, before any case judges
        // the card.
        Assert.Equal(level, P.level);
    }

    /// <summary>
    /// Walks the tile slots by index and keeps those in view, so the sequence follows slot order.
    /// It is evaluated anew at each read and shows the card as it is at that moment.
    /// </summary>
    IEnumerable<Image> ShownTiles => Enumerable.Range(0, LevelUpCard.TILES)
        .Select(i => Card.shade.Child<Image>("Card/Items/Item" + i)).Where(t => t.activeInHierarchy);

    /// <summary>
    /// Each row holds a level, the tile names and the picture names. The two arrays go by position:
    /// at level 10 the sixth name, "Storage Level 2", is drawn with the sixth picture,
    /// building_CONCRETESTORAGE.
    /// </summary>
    public static TheoryData<int, string[], string[]> Levels => new()
    {
        { 2, ["Borealis", "Mineral Extractor", "Concrete Factory", "Mineral Storage", "Concrete Storage"],
             ["btn_map0", "building_MINERALEXTRACTOR", "building_CONCRETEFACTORY", "building_MINERALSTORAGE", "building_CONCRETESTORAGE"] },
        { 10, ["Water", "Fuel Refinery", "Oxygen Tank", "Hydrogen Tank", "Spaceship Level 3", "Storage Level 2", "Production Level 2"],
              ["icon_WATER", "building_FUELREFINERY", "building_OXYGENSTORAGETANK", "building_HYDROGENSTORAGETANK",
               "spaceship", "building_CONCRETESTORAGE", "building_CONCRETEFACTORY"] },
        // the second colony, the first paid need and seven buildings: the grid's twelve places, with no count of more
        { 12, ["Meridian", "Food", "CO2 Scrubber", "Medical Clinic", "Technology Institute", "Crystal Ore Extractor", "Crystal Refinery",
               "Crystal Ore Storage", "Crystal Storage", "Transport Level 5", "Storage Level 3", "Production Level 3"],
              ["btn_map0", "icon_FOOD", "building_CARBONDIOXIDEREMOVER", "building_MEDICALCLINIC", "building_TECHNOLOGYINSTITUTE",
               "building_CRYSTALOREEXTRACTOR", "building_CRYSTALREFINERY", "building_CRYSTALORESTORAGE", "building_CRYSTALSTORAGE",
               "transporterRight", "building_TOOLSTORAGE", "building_TOOLFACTORY"] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_card_names_the_level_and_shows_what_it_opens_with_pictures(int level, string[] names, string[] pictures)
    {
        // PlayerMenuTest's lists name neither picture, yet the rows for levels 10 and 12 expect
        // them, so they are registered before the level is reached.
        foreach (var s in new[] { "spaceship", "transporterRight" }) SpriteCatalog.Register(s, 96, 96);
        ReachLevel(level);
        Assert.True(Card.shown);
        Assert.Equal("LEVEL " + level, Card.txtTitle.text);
        Assert.Equal(L("LevelUpOpens"), Card.txtSubtitle.text);
        Assert.Equal(names, ShownTiles.Select(t => t.Child<Text>("TextName").text));
        // A tile without a picture yields null here, so it shows up as a mismatch in the
        // comparison instead of an exception.
        Assert.Equal(pictures, ShownTiles.Select(t => t.Child<Image>("Picture").sprite?.name));
        Assert.All(ShownTiles, t => Assert.NotEqual("", t.Child<Text>("TextKind").text));
        Assert.Equal("", Card.txtMore.text);
        Assert.Contains(SoundNames.LEVEL_UP, host.soundsPlayed);
        // the old full-screen reveal is not used for a level
        Assert.False(Hud.animReveal.active);
        // the card stands whole inside the screen
        var card = Card.shade.Child("Card").CanvasRect();
        Assert.True(card.y >= 0 && card.yMax <= Scene.REFERENCE_HEIGHT, $"card {card}");
        // Y grows downward, so yMax is a tile's lower edge and the button's y its upper one.
        Assert.All(ShownTiles, t => Assert.True(t.CanvasRect().yMax <= Card.btnClose.CanvasRect().y, $"{t.Path} runs under the button"));
    }

    [Fact]
    public void A_level_that_opens_nothing_names_the_next_one_that_does()
    {
        ReachLevel(3);
        Assert.Empty(ShownTiles);
        // Level 3 has nothing of its own, so the subtitle points to level 4.
        Assert.Equal(Labels.Get("LEVELUP_NOTHING", "4", true), Card.txtSubtitle.text);
    }

    [Fact]
    public void One_click_anywhere_closes_it_and_so_does_enter()
    {
        ReachLevel(2);
        // a click on the shade beside the card, far from its button
        host.TapAt(new Vector2(20, Scene.ScreenHeight / 2f));
        Assert.False(Card.shown);
        // The click ends at the card: no menu under it has opened.
        Assert.Equal(MenuId.NONE, Game.currentMenuType);

        ReachLevel(4);
        Assert.True(Card.shown);
        host.PressKey(Key.Enter);
        host.Step();
        Assert.False(Card.shown);
    }

    [Fact]
    public void Levels_reached_before_it_is_closed_gather_on_one_card()
    {
        ReachLevel(2);
        ReachLevel(3);
        ReachLevel(4);
        Assert.Equal("LEVEL 4", Card.txtTitle.text);
        // Level 3 adds no tile, so the tiles of levels 2 and 4 make up the whole count, while the
        // title keeps only the latest level.
        Assert.Equal(LevelUnlocks.At(2).Count + LevelUnlocks.At(4).Count, ShownTiles.Count());
        host.Tap(Card.btnClose);
        // Level 5 opens nothing either, so an empty grid proves that closing the card dropped the
        // tiles gathered before.
        ReachLevel(5);
        Assert.Equal("LEVEL 5", Card.txtTitle.text);
        Assert.Empty(ShownTiles);
    }

    [Fact]
    public void A_question_open_at_the_level_up_stays_in_view_and_the_card_follows_its_answer()
    {
        // Nullable, so that a question never answered (null) fails the check below just as a wrong
        // answer would.
        bool? answer = null;
        Hud.ShowMessageBox("Demolish?", true, ok => answer = ok);
        ReachLevel(2);
        Assert.False(Card.shown);
        Assert.True(Hud.MessageBox.activeInHierarchy);
        Hud.messageBoxScript.Complete(); // a question takes its answer once it is read whole
        host.Tap(Hud.messageBoxScript.BtnCancel);
        Assert.False(answer);
        host.Step();
        Assert.True(Card.shown);
        Assert.Equal("LEVEL 2", Card.txtTitle.text);
    }

    [Fact]
    public void A_question_that_comes_while_the_card_shows_puts_it_aside_until_answered()
    {
        ReachLevel(2);
        bool? answer = null;
        Hud.ShowMessageBox("Sell the cargo?", true, ok => answer = ok);
        // No frame is stepped in between: the card gives way within the ShowMessageBox call
        // itself.
        Assert.False(Card.shown);
        Assert.True(Hud.MessageBox.activeInHierarchy);
        Hud.messageBoxScript.Complete();
        host.Tap(Hud.messageBoxScript.BtnOk);
        Assert.True(answer);
        host.Step();
        Assert.True(Card.shown);

        // a plain note waits under the card instead, and shows once it is closed
        Hud.ShowMessageBox("Colonists arrived", false, null);
        Assert.False(Hud.MessageBox.activeInHierarchy);
        host.Tap(Card.btnClose);
        Assert.True(Hud.MessageBox.activeInHierarchy);
    }
}
