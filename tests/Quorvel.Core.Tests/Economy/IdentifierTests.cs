/*
 * Pins the numbers and text names of the game's enumerations. The theory parses an enumerator by
 * name and compares its number, the second test checks how many enumerators exist and which
 * numbers stay unused, and the third checks the ids that extension methods build from enumerator
 * names. The tests share no state and need no game session.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class IdentifierTests
{
    // Saved games and catalogues hold these numbers; a renumbering would corrupt them silently.
    [Theory]
    [InlineData(typeof(ResourceId), "CREDITS", 2)]
    [InlineData(typeof(ResourceId), "TRANSPORTER", 18)]
    [InlineData(typeof(ResourceId), "GLASS", 19)]
    [InlineData(typeof(ResourceId), "HAPPINESS", 23)]
    [InlineData(typeof(BuildingId), "SOLARARRAY", 2)]
    [InlineData(typeof(BuildingId), "TRANSPORTFACTORY", 18)]
    [InlineData(typeof(BuildingId), "CRYSTALSTORAGE", 39)]
    [InlineData(typeof(AlertType), "ZERO_WORKERS", 11)]
    [InlineData(typeof(AlertType), "STOPPED", 13)]
    [InlineData(typeof(MenuId), "STORE_RESOURCES", 13)]
    [InlineData(typeof(MenuId), "REACTOR", 16)]
    [InlineData(typeof(ObjectiveId), "SPACESHIP_STATE", 4)]
    [InlineData(typeof(ObjectiveId), "SHIP_COUNT", 9)]
    [InlineData(typeof(UpgradeId), "STORAGE_LEVEL2", 11)]
    [InlineData(typeof(UpgradeId), "PRODUCTION_LEVEL8", 24)]
    [InlineData(typeof(TransportState), "ReadyToDrop", 5)]
    [InlineData(typeof(SceneState), "ReadyToSwitchScene", 3)]
    public void Enumerators_keep_their_numbers(Type type, string name, int value) =>
        Assert.Equal(value, Convert.ToInt32(Enum.Parse(type, name)));

    [Fact]
    public void Enumerations_have_their_full_ranges()
    {
        // With HAPPINESS at 23, a count of 24 fits ids 0 to 23, so a new enumerator fails here
        // until the count is raised.
        Assert.Equal(24, Enum.GetValues<ResourceId>().Length);
        Assert.Equal(40, Enum.GetValues<BuildingId>().Length);
        Assert.Equal(25, Enum.GetValues<UpgradeId>().Length);
        // IsDefined is false for a number without an enumerator, so these lines pin gaps: MenuId
        // goes on at 13 and ObjectiveId reaches 9.
        Assert.False(Enum.IsDefined((MenuId)12));
        Assert.False(Enum.IsDefined((ObjectiveId)3));
        Assert.False(Enum.IsDefined((ObjectiveId)6));
    }

    [Fact]
    public void Label_and_sprite_names_are_formed_from_enumerator_names()
    {
        Assert.Equal("CONCRETE", ResourceId.CONCRETE.LabelId());
        Assert.Equal("SOLARARRAY_NAME", BuildingId.SOLARARRAY.NameId());
        Assert.Equal("SOLARARRAY_DESC", BuildingId.SOLARARRAY.DescId());
        Assert.Equal("building_OXYGENSTORAGETANK", BuildingId.OXYGENSTORAGETANK.SpriteName());
        // Upgrades differ from buildings: the bare prefixed name is the description id, with no
        // _DESC suffix.
        Assert.Equal("UPGRADE_TRANSPORT_LEVEL3_NAME", UpgradeId.TRANSPORT_LEVEL3.NameId());
        Assert.Equal("UPGRADE_TRANSPORT_LEVEL3", UpgradeId.TRANSPORT_LEVEL3.DescId());
        Assert.Equal("ONROUTE", SpaceshipState.ONROUTE.LabelId());
        // A value outside the enumeration still gets a name rather than failing.
        Assert.Equal("99", ((ResourceId)99).LabelId());
    }
}
