namespace Quorvel.Core;

/// <summary>A resource with an amount. Costs are negative, capacities and outputs positive.</summary>
public class Cargo
{
    public ResourceId resourceId;
    public float value;

    public Cargo() { }

    public Cargo(ResourceId resourceId, float value)
    {
        this.resourceId = resourceId;
        this.value = value;
    }

    public Cargo Clone() => new(resourceId, value);

    public override string ToString() => FormattableString.Invariant($"{resourceId} {value}");
}
