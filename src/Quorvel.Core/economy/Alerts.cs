namespace Quorvel.Core;

/// <summary>Turns an alert into what the player sees: text, colour, badge and the icon inside it.</summary>
public static class Alerts
{
    // Label id of the text and whether the resource's display name fills its "XX0"; null for no text.
    static (string? label, bool withName) Text(AlertType type) => type switch
    {
        AlertType.LOW_MAINTENANCE => ("LOW_MAINTENANCE", false),
        AlertType.NOT_ENOUGH_WORKERS => ("NOT_ENOUGH_WORKERS", false),
        AlertType.NEED_RESOURCE_DROP => ("NOT_ENOUGH_XX0", true),
        AlertType.NEED_RESOURCE_PICKUP => ("NEED_PICKUP", true),
        AlertType.NEED_STORAGES => ("NEED_STORAGES", true),
        AlertType.STORAGES_FULL => ("STORAGES_ARE_FULL", true),
        AlertType.STORAGES_EMPTY => ("STORAGES_ARE_EMPTY", true),
        AlertType.CANT_STORE => ("STORAGE_REQUIRED", true),
        AlertType.CANT_CONSUME => ("NOT_ENOUGH_XX0", true),
        AlertType.ZERO_WORKERS => ("ZERO_WORKERS", false),
        AlertType.STOPPED => ("Stopped", false),
        _ => (null, false),
    };

    /// <summary>The badge icon name, or null for kinds without a badge.</summary>
    public static string? IconName(AlertType type) => type switch
    {
        AlertType.LOW_MAINTENANCE or AlertType.NOT_ENOUGH_WORKERS => "alert_Maintenance",
        AlertType.NEED_RESOURCE_DROP => "alert_Need_Drop",
        AlertType.NEED_RESOURCE_PICKUP => "alert_Need_Pickup",
        AlertType.NEED_STORAGES or AlertType.STORAGES_EMPTY or AlertType.CANT_STORE
            or AlertType.CANT_CONSUME or AlertType.ZERO_WORKERS => "alert_Warning",
        AlertType.STORAGES_FULL => "alert_Info",
        AlertType.STOPPED => "alert_Stopped",
        _ => null,
    };

    /// <summary>The text of the alert for the detail menu.</summary>
    public static string Description(AlertType _Type, ResourceId _ResourceType)
    {
        var (label, withName) = Text(_Type);
        if (label == null) return "";
        if (!withName) return Labels.Get(label, true);
        var name = Labels.Get(_ResourceType.LabelId(), true);
        return Labels.Get(label, name, true);
    }

    /// <summary>The colour of the detail menu's alert panel.</summary>
    public static Color4 Color(AlertType _Type) => _Type switch
    {
        AlertType.LOW_MAINTENANCE or AlertType.NOT_ENOUGH_WORKERS => Colors.ORANGE,
        AlertType.NEED_RESOURCE_DROP or AlertType.NEED_STORAGES or AlertType.STORAGES_EMPTY
            or AlertType.CANT_STORE or AlertType.CANT_CONSUME or AlertType.ZERO_WORKERS => Colors.RED,
        AlertType.STORAGES_FULL or AlertType.STOPPED => Colors.BLUE,
        _ => Colors.GREEN,
    };

    /// <summary>The badge over the building, or null when the kind has none.</summary>
    public static Sprite? Icon(AlertType _Type)
    {
        var name = IconName(_Type);
        return name == null ? null : Utils.LoadIcon(name);
    }

    /// <summary>Name of the picture inside the badge: "icon_Stopped" or the resource's icon.</summary>
    public static string IconResourceName(AlertType _Type, ResourceId _ResourceType) =>
        _Type == AlertType.STOPPED ? "icon_Stopped" : "icon_" + _ResourceType.LabelId();

    /// <summary>The picture inside the badge.</summary>
    public static Sprite? IconResource(AlertType _Type, ResourceId _ResourceType) =>
        _Type == AlertType.STOPPED ? Utils.LoadSprite("icon_Stopped") : Utils.LoadIcon(_ResourceType.LabelId());
}
