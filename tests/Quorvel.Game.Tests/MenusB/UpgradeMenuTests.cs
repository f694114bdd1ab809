/*
 * Opens the tech tree at chosen levels and credits, and checks how its tiles look and what a tap
 * on them does. The player's level, credits and completed upgrades are set before the menu opens;
 * the tests then compare the tile state that Look derives from sprites and active panels. Purchase
 * tests tap a tile and also check the credits, the alert or the reveal text.
 */
using Quorvel.Core;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class UpgradeMenuTests : PlayerMenuTest
{
    MenuScriptUpgrade Tree => Menu<MenuScriptUpgrade>(MenuId.TECH_TREE);

    /// <summary>bought, buyable or locked, read from the tile as the player sees it.</summary>
    string Look(int i)
    {
        var tile = Tree.btnItems[i];
        // Four visible traits must agree before a state is named. A mixture falls through to the
        // text of the whole tuple, so a failed assert shows which trait is off.
        return (tile.sprite?.name, tile.Child<Image>("ImageIcon").sprite?.name, tile.Child("PanelCost").active, tile.Child("Connections").active) switch
        {
            ("bg_upgrade_item2", "icon_Ok", false, true) => "bought",
            ("bg_upgrade_item1", "icon_Production", true, false) => "buyable",
            ("bg_upgrade_item0", "icon_Locked", false, false) => "locked",
            var other => other.ToString(),
        };
    }

    string Descp(int i) => Tree.btnItems[i].Child<Text>("TextDescp").text;
    string Cost(int i, string name) => Tree.btnItems[i].Child<Text>("PanelCost/" + name).text;

    [Fact]
    public void In_a_new_game_every_tile_is_locked_with_its_level()
    {
        Open<MenuScriptUpgrade>(MenuId.TECH_TREE);
        Assert.Equal("UPGRADES", Tree.txtTitle.text);
        Assert.All(Enumerable.Range(0, 24), i => Assert.Equal("locked", Look(i)));
        Assert.Equal(Labels.Get("UnlockAtLevel", "6", true), Descp(0));
        // The shown title may hold line breaks and trailing blanks, so both are evened out before
        // it is compared with the label; the length check below uses the text as it stands.
        var title = Tree.btnItems[5].Child<Text>("TextTitle").text;
        Assert.Equal(L("UPGRADE_TRANSPORT_LEVEL2_NAME"), title.TrimEnd().Replace('\n', ' ')); // a long name breaks before its level word
        Assert.True(title.Length >= 100);
        Assert.Equal(L("UPGRADE_TRANSPORT_LEVEL2"), Tree.btnItems[5].Child<Text>("TextDef").text.TrimEnd());
    }

    [Theory]
    [InlineData(4, 5, "buyable")]
    [InlineData(10, 11, "locked")]   // storage level 3 wants level 12
    [InlineData(12, 11, "locked")]   // and storage level 2 bought first
    [InlineData(12, 10, "buyable")]
    public void A_tile_is_buyable_only_with_the_level_and_the_previous_upgrade(int level, int position, string look)
    {
        P.level = level;
        Open<MenuScriptUpgrade>(MenuId.TECH_TREE);
        Assert.Equal(look, Look(position));
        // A locked tile names its unlock level even when that level is reached and only the
        // previous upgrade is missing, as with level 12 and position 11.
        if (look == "locked") Assert.Equal(Labels.Get("UnlockAtLevel", UpgradeDatas.GetAt(position).levelUnlock.ToString(), true), Descp(position));
    }

    [Fact]
    public void Buying_turns_the_tile_to_completed_and_opens_the_next_one()
    {
        P.level = 6;
        P.credits = 30000;
        Open<MenuScriptUpgrade>(MenuId.TECH_TREE);
        Assert.Equal(["-10,000", "0"], new[] { Cost(5, "TextCredit"), Cost(5, "TextCrystal") });
        // Level 6 is enough for this tile, as it becomes buyable below without a level change;
        // until then only the unbought tile 5 holds it back.
        Assert.Equal("locked", Look(6));

        host.Tap(Tree.btnItems[5]);
        Assert.Contains("Clicked 5", host.logLines);
        Assert.Equal(20000f, P.credits);
        Assert.Equal("bought", Look(5));
        Assert.Equal(L("Completed"), Descp(5));
        Assert.Equal("buyable", Look(6));
        Assert.Equal(L("UpgradeCompleted").ToUpperInvariant(), Reveal);
    }

    /// <summary>
    /// Each case fails one condition: level 1 is below the required 4, tile 6 lacks tile 5, and
    /// 5,000 credits do not cover the 10,000 that tile 5 costs.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "NOT_ENOUGH_LEVEL", " 4")]   // the label ends in "Required:"
    [InlineData(6, 6, "BuyPreviousUpgrade", "")]
    [InlineData(6, 5, "NotEnoughResources", "")]
    public void A_refused_purchase_says_why_and_changes_no_tile(int level, int position, string label, string tail)
    {
        P.level = level;
        P.credits = 5000;
        Open<MenuScriptUpgrade>(MenuId.TECH_TREE);
        // ToList reads the tiles now. Left lazy, the query would run after the tap and compare the
        // new state with itself.
        var before = Enumerable.Range(0, 24).Select(Look).ToList();
        host.Tap(Tree.btnItems[position]);
        Assert.Equal(L(label) + tail, Alert);
        Assert.Equal(before, Enumerable.Range(0, 24).Select(Look));
        Assert.Empty(P.completedUpgrades);
    }

    [Fact]
    public void A_bought_tile_refuses_a_second_purchase()
    {
        P.level = 6;
        P.credits = 30000;
        // Marked as completed before the menu opens, so the tile is already shown as bought when
        // it is tapped.
        P.completedUpgrades.Add(0);
        Open<MenuScriptUpgrade>(MenuId.TECH_TREE);
        Assert.Equal("bought", Look(0));
        host.Tap(Tree.btnItems[0]);
        Assert.Equal(L("AlreadyUpgraded"), Alert);
        Assert.Equal(30000f, P.credits);
    }
}
