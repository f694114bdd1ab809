namespace Quorvel.Core;

/// <summary>Running totals of everything the player has sold and bought, per resource.</summary>
public class ResourceStat
{
    public List<ResourceId> sellIds = new();
    public List<float> sellValues = new();
    public List<ResourceId> buyIds = new();
    public List<float> buyValues = new();

    /// <summary>Adds a sale to the resource's running total.</summary>
    public void AddToSold(ResourceId _resourceId, float _value) => Add(sellIds, sellValues, _resourceId, _value, "sold");

    /// <summary>Adds a purchase to the resource's running total.</summary>
    public void AddToBought(ResourceId _resourceId, float _value) => Add(buyIds, buyValues, _resourceId, _value, "bought");

    public float TotalSold(ResourceId _resourceId) => Total(sellIds, sellValues, _resourceId);

    public float TotalBought(ResourceId _resourceId) => Total(buyIds, buyValues, _resourceId);

    static void Add(List<ResourceId> ids, List<float> values, ResourceId id, float value, string what)
    {
        // A damaged save may bring value and id lists of different lengths: missing totals
        // count as 0 and totals without an id are dropped, so each id keeps its own total.
        while (values.Count < ids.Count) values.Add(0f);
        if (values.Count > ids.Count) values.RemoveRange(ids.Count, values.Count - ids.Count);

        int k = ids.IndexOf(id);
        if (k < 0)
        {
            ids.Add(id);
            values.Add(value);
            return;
        }
        values[k] += value;
        Log.Write($"ResourceStat: {id} {what} total {values[k]}");
    }

    static float Total(List<ResourceId> ids, List<float> values, ResourceId id)
    {
        int k = ids.IndexOf(id);
        return k >= 0 && k < values.Count ? values[k] : 0f;
    }
}
