namespace Quorvel.Core;

/// <summary>One ledger entry: what a colony holds of a resource, its room, and its rates.</summary>
public class Resource
{
    public ResourceId id;
    public float consumption;
    public float production;
    public float stored;

    public Resource() { }
    public Resource(ResourceId id) => this.id = id;

    /// <summary>Total capacity of the colony's running storages for this resource.</summary>
    public float storage { get; set; }

    /// <summary>Free room; negative when stopped storages hold stock that no longer has capacity.</summary>
    public float available => storage - stored;
    public float storedPercent => storage == 0f ? 0f : stored / storage * 100f;
    public float net => production + consumption;
}
