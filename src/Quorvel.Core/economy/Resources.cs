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
        var refusal = CostRefusal(_resourceType, negative_value);
        if (refusal == null) return true;
        var hud = View.Hud;
        // credits have no store to send the player to
        if (_resourceType == ResourceId.CREDITS) hud.ShowAlert(refusal);
        else
        {
            hud.ShowAlert(refusal, _resourceType);
            hud.ShowResourceHelp(_resourceType);
        }
        return false;
    }

    /// <summary>What CheckCost would tell the player, without telling: the refusal's text, or null when the cost can be paid.</summary>
    public string? CostRefusal(ResourceId _resourceType, float negative_value)
    {
        switch (_resourceType)
        {
            case ResourceId.CREDITS:
                // Spending down to exactly 0 is refused.
                return Player.instance.credits + negative_value > 0f ? null : Labels.Get("NOT_ENOUGH_XX0", nameof(ResourceId.CREDITS), true);
            case ResourceId.CPU:
            {
                if (negative_value == 0f) return null;
                var cpu = Get(ResourceId.CPU);
                return cpu != null && cpu.stored + negative_value <= cpu.storage ? null : Labels.Get("NOT_ENOUGH_CPU", true);
            }
            default:
            {
                var entry = Get(_resourceType);
                float stored = entry?.stored ?? 0f;
                return stored + negative_value >= 0f ? null : Labels.Get("NOT_ENOUGH_XX0", Labels.Get(_resourceType.LabelId(), true), true);
            }
        }
    }

    /// <summary>May another building of the kind be placed in the colony shown? Unfinished ones do not count.</summary>
    public bool CheckBuildingsCount(BuildingId buildingId)
    {
        var refusal = LimitRefusal(buildingId);
        if (refusal == null) return true;
        View.Hud.ShowAlert(refusal);
        return false;
    }

    /// <summary>What CheckBuildingsCount would tell the player, without telling; null while another may be placed.</summary>
    public string? LimitRefusal(BuildingId buildingId) =>
        Player.instance.currentColony.AvailableBuildingCount(buildingId) < BuildingDatas.Get(buildingId).constructionLimit ? null : MAX_BUILDING_TEXT;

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
