/*
 * Pins how an alert type becomes what the player sees: a text, a badge sprite, a colour and the
 * smaller icon inside the badge. Both tests first register sprite names in SpriteCatalog and then
 * query the static Alerts methods, so an expected path is a registered name behind "Sprites/".
 * Type and resource are passed straight in; no building or colony takes part.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class AlertsTests : ModelTest
{
    /// <summary>
    /// The casts 14 and -1 are answered like NONE: empty text, no icon, GREEN. NEED_RESOURCE_PICKUP
    /// is GREEN as well but has a text and a badge, so the colour alone does not tell whether
    /// something is raised.
    /// </summary>
    [Theory]
    [InlineData(AlertType.NONE, "", null, "GREEN")]
    [InlineData(AlertType.START_PRODUCTION, "", null, "GREEN")]
    [InlineData(AlertType.LOW_MAINTENANCE, "Low maintenance", "alert_Maintenance", "ORANGE")]
    [InlineData(AlertType.NOT_ENOUGH_WORKERS, "Not enough workers", "alert_Maintenance", "ORANGE")]
    [InlineData(AlertType.NEED_RESOURCE_DROP, "Not enough Iron", "alert_Need_Drop", "RED")]
    [InlineData(AlertType.NEED_RESOURCE_PICKUP, "Iron waits for pickup", "alert_Need_Pickup", "GREEN")]
    [InlineData(AlertType.NEED_STORAGES, "Build storage for Iron", "alert_Warning", "RED")]
    [InlineData(AlertType.STORAGES_FULL, "Iron storages are full", "alert_Info", "BLUE")]
    [InlineData(AlertType.STORAGES_EMPTY, "Iron storages are empty", "alert_Warning", "RED")]
    [InlineData(AlertType.CANT_STORE, "Iron storage required", "alert_Warning", "RED")]
    [InlineData(AlertType.CANT_CONSUME, "Not enough Iron", "alert_Warning", "RED")]
    [InlineData(AlertType.ZERO_WORKERS, "No workers", "alert_Warning", "RED")]
    [InlineData(AlertType.MAX_BUILDING, "", null, "GREEN")]
    [InlineData(AlertType.STOPPED, "Stopped", "alert_Stopped", "BLUE")]
    [InlineData((AlertType)14, "", null, "GREEN")]
    [InlineData((AlertType)(-1), "", null, "GREEN")]
    public void Each_kind_has_its_text_badge_and_colour(AlertType type, string text, string? icon, string colour)
    {
        foreach (var name in new[] { "alert_Maintenance", "alert_Need_Drop", "alert_Need_Pickup", "alert_Warning", "alert_Info", "alert_Stopped" })
            SpriteCatalog.Register("icon_" + name);

        Assert.Equal(text, Alerts.Description(type, ResourceId.IRON));
        Assert.Equal(icon, Alerts.IconName(type));
        Assert.Equal(icon == null ? null : "Sprites/icon_" + icon, Alerts.Icon(type)?.path);
        // The row gives the name of a static field on Colors, read by reflection without a target
        // object. Renaming such a field breaks this test at run time, not at compile time.
        var expected = typeof(Colors).GetField(colour)!.GetValue(null);
        Assert.Equal(expected, Alerts.Color(type));
    }

    /// <summary>
    /// STOPPED has an icon of its own whatever the resource, even NONE; the other two types show
    /// the icon of the resource they concern.
    /// </summary>
    [Theory]
    [InlineData(AlertType.STOPPED, ResourceId.IRON, "Sprites/icon_Stopped")]
    [InlineData(AlertType.STOPPED, ResourceId.NONE, "Sprites/icon_Stopped")]
    [InlineData(AlertType.NEED_RESOURCE_DROP, ResourceId.IRON, "Sprites/icon_IRON")]
    [InlineData(AlertType.STORAGES_EMPTY, ResourceId.ELECTRICITY, "Sprites/icon_ELECTRICITY")]
    public void The_icon_inside_the_badge(AlertType type, ResourceId resource, string path)
    {
        SpriteCatalog.Register("icon_Stopped");
        SpriteCatalog.Register("icon_IRON");
        SpriteCatalog.Register("icon_ELECTRICITY");
        Assert.Equal(path, Alerts.IconResource(type, resource)?.path);
        Assert.Equal(path["Sprites/".Length..], Alerts.IconResourceName(type, resource));
    }
}
