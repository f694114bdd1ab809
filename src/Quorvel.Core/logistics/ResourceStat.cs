namespace Quorvel.Core;

/// <summary>Running totals of everything the player has sold and bought, per resource.</summary>
public class ResourceStat
{
    public List<ResourceId> sellIds = new();
    public List<float> sellValues = new();
    public List<ResourceId> buyIds = new();
    public List<float> buyValues = new();

    public void AddToSold(ResourceId _resourceId, float _value) => Add(sellIds, sellValues, _resourceId, _value, "sold");

    public void AddToBought(ResourceId _resourceId, float _value) => Add(buyIds, buyValues, _resourceId, _value, "bought");

    public float TotalSold(ResourceId _resourceId) => Total(sellIds, sellValues, _resourceId);

    public float TotalBought(ResourceId _resourceId) => Total(buyIds, buyValues, _resourceId);

    static void Add(List<ResourceId> ids, List<float> values, ResourceId id, float value, string what)
    {
        int k = ids.IndexOf(id);
        if (k >= 0 && k < values.Count)
        {
            values[k] += value;
            Log.Write($"ResourceStat: {id} {what} total {values[k]}");
            return;
        }
        // A save whose value list is shorter than its id list gets its missing totals back as 0.
        while (values.Count < ids.Count) values.Add(0f);
        if (k >= 0) { values[k] += value; return; }
        ids.Add(id);
        values.Add(value);
    }

    static float Total(List<ResourceId> ids, List<float> values, ResourceId id)
    {
        int k = ids.IndexOf(id);
        return k >= 0 && k < values.Count ? values[k] : 0f;
    }
}
