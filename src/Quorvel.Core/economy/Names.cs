namespace Quorvel.Core;

/// <summary>
/// Label and sprite identifiers formed from enumerator names. Cached per value so the screens
/// can ask every frame without building strings.
/// </summary>
public static class Names
{
    static readonly string[] resourceNames = Build<ResourceId>(n => n);
    static readonly string[] buildingNames = Build<BuildingId>(n => n + "_NAME");
    static readonly string[] buildingDescs = Build<BuildingId>(n => n + "_DESC");
    static readonly string[] buildingSprites = Build<BuildingId>(n => "building_" + n);
    static readonly string[] upgradeNames = Build<UpgradeId>(n => "UPGRADE_" + n + "_NAME");
    static readonly string[] upgradeDescs = Build<UpgradeId>(n => "UPGRADE_" + n);

    static string[] Build<T>(Func<string, string> form) where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, Convert.ToInt32(v));
        var table = new string[max + 1];
        foreach (var v in values) table[Convert.ToInt32(v)] = form(v.ToString());
        return table;
    }

    // The formed name of a value outside the tables is made only when asked for: a fallback passed in as a lambda
    // or a method group would be a new closure (and a boxed value) on every call, cached or not.
    static string? Cached(string[] table, int value) => (uint)value < (uint)table.Length ? table[value] : null;

    /// <summary>The resource's label id and icon name, e.g. "CONCRETE".</summary>
    public static string LabelId(this ResourceId id) => Cached(resourceNames, (int)id) ?? id.ToString();
    /// <summary>The building kind's display-name label id, e.g. "SOLARARRAY_NAME".</summary>
    public static string NameId(this BuildingId id) => Cached(buildingNames, (int)id) ?? id + "_NAME";
    /// <summary>The building kind's description label id, e.g. "SOLARARRAY_DESC".</summary>
    public static string DescId(this BuildingId id) => Cached(buildingDescs, (int)id) ?? id + "_DESC";
    /// <summary>The building's picture, e.g. "building_SOLARARRAY".</summary>
    public static string SpriteName(this BuildingId id) => Cached(buildingSprites, (int)id) ?? "building_" + id;
    /// <summary>The upgrade's title label id, e.g. "UPGRADE_STORAGE_LEVEL2_NAME".</summary>
    public static string NameId(this UpgradeId id) => Cached(upgradeNames, (int)id) ?? "UPGRADE_" + id + "_NAME";
    /// <summary>The upgrade's description label id, e.g. "UPGRADE_STORAGE_LEVEL2".</summary>
    public static string DescId(this UpgradeId id) => Cached(upgradeDescs, (int)id) ?? "UPGRADE_" + id;
    /// <summary>The spaceship status label id: the name itself.</summary>
    public static string LabelId(this SpaceshipState state) => state.ToString();
}
