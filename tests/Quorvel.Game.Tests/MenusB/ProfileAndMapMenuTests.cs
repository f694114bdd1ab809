using System.Text.RegularExpressions;
using Quorvel.Core;
using Buffer = Quorvel.Core.Buffer;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class ProfileMenuTests : PlayerMenuTest
{
    MenuScriptProfile Profile => Menu<MenuScriptProfile>(MenuId.PROFILE);

    [Fact]
    public void A_new_player_sees_zero_counts_and_the_captions()
    {
        Open<MenuScriptProfile>(MenuId.PROFILE);
        Assert.Equal("PROFILE", Profile.txtTitle.text);
        Assert.Equal("LEVEL", Profile.txtNameLevel.text);
        Assert.Equal(MenuScriptProfile.Captions.Select(L), Profile.txtNames.Select(t => t.text));
        Assert.Equal(["0", "0", "0"], new[] { 0, 1, 3 }.Select(i => Profile.txtValues[i].text));
        Assert.EndsWith("/" + Helper.FloatToString(P.scoreUpperLimit, "#,#"), Profile.txtXP.text);
        Assert.StartsWith("0/", Profile.txtXP.text); // not "/1,550"
        Assert.Equal("1", Profile.txtLevel.text);
    }

    [Fact]
    public void Values_are_formatted_and_taken_as_of_each_opening()
    {
        P.completedObjectives = 7;
        P.tradeIncome = 12345.6f;
        P.score = 1500.4f;
        Open<MenuScriptProfile>(MenuId.PROFILE);
        Assert.Equal("7", Profile.txtValues[0].text);
        Assert.Equal("12,346", Profile.txtValues[3].text);
        Assert.Matches(new Regex(@"^(\+\d+(\.\d)?|0)/s$"), Profile.txtValues[4].text);
        Assert.Matches(new Regex(@"^(-\d+(\.\d)?|0)/s$"), Profile.txtValues[5].text);
        Assert.Equal(Colony0.transportCount + "/" + P.totalTransportCount, Profile.txtValues[6].text);
        Assert.Equal("1,500/" + P.scoreUpperLimit.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture), Profile.txtXP.text);
        Assert.Equal(P.scoreRatio, Profile.imgXP.fillAmount, 4);

        P.tradeIncome = 2_000_000;
        Seconds(1);
        Assert.Equal("12,346", Profile.txtValues[3].text); // no refresh while open
        Game.CloseMenu();
        Open<MenuScriptProfile>(MenuId.PROFILE);
        Assert.Equal("2,000,000", Profile.txtValues[3].text);
    }
}

public sealed class MapMenuTests : PlayerMenuTest
{
    MenuScriptMap Map => Menu<MenuScriptMap>(MenuId.MAP);

    [Theory]
    [InlineData(1, 1, "12")]
    [InlineData(1, 2, "2")]
    [InlineData(11, 1, "12")]
    public void A_colony_above_the_players_level_is_refused_with_its_level(int level, int colony, string needed)
    {
        P.level = level;
        Open<MenuScriptMap>(MenuId.MAP);
        host.Tap(Map.btnMaps[colony]);
        Assert.Equal(L("NOT_ENOUGH_LEVEL") + " " + needed, Alert);
        Assert.Equal(0, Buffer.currentColonyIndex);
        Assert.Equal(0, saves);
        Assert.DoesNotContain(1, host.scenesLoaded);
    }

    [Fact]
    public void Markers_show_the_current_colony_and_the_opened_ones()
    {
        P.level = 2;
        Open<MenuScriptMap>(MenuId.MAP);
        Assert.Equal(["btn_map1", "btn_map0", "btn_map0"], Map.btnMaps.Select(b => b.Child<Image>("ImageAnim").sprite?.name));
        Assert.Equal("icon_Locked", Map.img1.sprite?.name);
        Assert.Equal("icon_COLONIST", Map.img2.sprite?.name);
        Assert.Equal(Labels.Get("UnlockAtLevel", "12", true), Map.txtGates[1].text);
        Assert.Equal("", Map.txtGates[2].text);
    }

    [Fact]
    public void The_current_colony_does_nothing()
    {
        Open<MenuScriptMap>(MenuId.MAP);
        host.Tap(Map.btnMaps[0]);
        Assert.Equal(0, saves);
        Assert.DoesNotContain(1, host.scenesLoaded);
        Assert.Equal(MenuId.MAP, Game.currentMenuType);
    }

    [Fact]
    public void An_opened_colony_is_saved_and_the_scene_comes_back_showing_it()
    {
        P.level = 2;
        Open<MenuScriptMap>(MenuId.MAP);
        var oldGrid = Grid;
        host.Tap(Map.btnMaps[2]);
        Assert.Equal(1, saves);
        Assert.False(oldGrid.isStarted);
        Assert.Equal(2, Buffer.currentColonyIndex);
        host.StepUntil(() => host.Scene.buildNumber == 2 && GameManager.Instance != null && GridManager.Instance != oldGrid, 300);
        Assert.Contains(1, host.scenesLoaded);
        Assert.Same(P.colonies[2], P.currentColony);
        Assert.Equal(MenuId.NONE, Game.currentMenuType);

        // and back to the first colony, which is always open
        Open<MenuScriptMap>(MenuId.MAP);
        Assert.Equal("btn_map1", Map.btnMaps[2].Child<Image>("ImageAnim").sprite?.name);
        host.Tap(Map.btnMaps[0]);
        Assert.Equal(2, saves);
        Assert.Equal(0, Buffer.currentColonyIndex);
    }
}
