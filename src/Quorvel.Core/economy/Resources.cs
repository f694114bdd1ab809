namespace Quorvel.Core;

/// <summary>
/// A colony's ledger of 17 resources. A summary of the buildings, rebuilt every tick; it also
/// answers the cost checks and tells the player why a cost is refused.
/// </summary>
public class Resources
{
    /// <summary>The resources a ledger tracks, in ledger order.</summary>
    public static readonly IReadOnlyList<ResourceId> Tracked =
    [
        ResourceId.COLONIST, ResourceId.CPU, ResourceId.ELECTRICITY, ResourceId.MINERAL, ResourceId.IRON,
        ResourceId.CONCRETE, ResourceId.GLASS, ResourceId.TOOLS, ResourceId.STEEL, ResourceId.FOOD,
        ResourceId.WATER, ResourceId.OXYGEN, ResourceId.HYDROGEN, ResourceId.FUEL, ResourceId.CRYSTALORE,
        ResourceId.CRYSTAL, ResourceId.TRANSPORTER,
    ];

    public const string MAX_BUILDING_TEXT = "MAX Building Count!!! Level Up to Build More";

    public List<Resource> list;

    public Resources()
    {
        list = new List<Resource>(Tracked.Count);
        foreach (var id in Tracked) list.Add(new Resource(id));
    }

    /// <summary>The entry of a resource, or null for one the ledger does not track.</summary>
    public Resource? Get(ResourceId type)
    {
        // A plain loop: the tick asks this for every building and must not allocate.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].id == type) return list[i];
        }
        return null;
    }

    /// <summary>
    /// Can the colony afford to add a cost (normally negative) to the resource? A refusal is
    /// shown in the HUD's alert strip and changes nothing. For CPU the value is the positive
    /// capacity a new building will occupy.
    /// </summary>
    public bool CheckCost(ResourceId _resourceType, float negative_value)
    {
        var hud = View.Hud;
        switch (_resourceType)
        {
            case ResourceId.CREDITS:
                // Spending down to exactly 0 is refused.
                if (Player.instance.credits + negative_value > 0f) return true;
                hud.ShowAlert(Labels.Get("NOT_ENOUGH_XX0", nameof(ResourceId.CREDITS), true));
                return false;
            case ResourceId.CPU:
            {
                if (negative_value == 0f) return true;
                var cpu = Get(ResourceId.CPU);
                if (cpu != null && cpu.stored + negative_value <= cpu.storage) return true;
                hud.ShowAlert(Labels.Get("NOT_ENOUGH_CPU", true), ResourceId.CPU);
                hud.ShowResourceHelp(ResourceId.CPU);
                return false;
            }
            default:
            {
                var entry = Get(_resourceType);
                float stored = entry?.stored ?? 0f;
                if (stored + negative_value >= 0f) return true;
                hud.ShowAlert(Labels.Get("NOT_ENOUGH_XX0", Labels.Get(_resourceType.LabelId(), true), true), _resourceType);
                hud.ShowResourceHelp(_resourceType);
                return false;
            }
        }
    }

    /// <summary>May another building of the kind be placed in the colony shown? Unfinished ones do not count.</summary>
    public bool CheckBuildingsCount(BuildingId buildingId)
    {
        int count = Player.instance.currentColony.AvailableBuildingCount(buildingId);
        if (count < BuildingDatas.Get(buildingId).constructionLimit) return true;
        View.Hud.ShowAlert(MAX_BUILDING_TEXT);
        return false;
    }

    /// <summary>Is there room for the amount more in this ledger?</summary>
    public bool CanStore(ResourceId type, float positive_value)
    {
        var entry = Get(type);
        return entry != null && positive_value <= entry.storage - entry.stored;
    }

    /// <summary>Is there stock enough to take the (negative) amount?</summary>
    public bool CanConsume(ResourceId type, float negative_value)
    {
        var entry = Get(type);
        return (entry?.stored ?? 0f) + negative_value >= 0f;
    }
}
