namespace Quorvel.Core;

/// <summary>Market prices of one tradable resource.</summary>
public class ResourceData
{
    public ResourceId id;
    /// <summary>Credits per unit when buying, stored negative (a cost).</summary>
    public float priceBuy;
    /// <summary>Credits per unit when selling.</summary>
    public float priceSell;
    /// <summary>Units in one purchase lot.</summary>
    public float buyAmount;
    public bool isTradable;

    public ResourceData() { }

    public ResourceData(ResourceId _id, float _priceBuy, float _priceSell, float _buyAmount, bool _isTradable)
    {
        id = _id;
        priceBuy = _priceBuy;
        priceSell = _priceSell;
        buyAmount = _buyAmount;
        isTradable = _isTradable;
    }
}

/// <summary>The fixed market: what each good costs in the store and earns on a sale trip.</summary>
public static class ResourceDatas
{
    static readonly Lazy<List<ResourceData>> rows = new(Build);
    static readonly Lazy<List<ResourceId>> tradable = new(() => rows.Value.Where(r => r.isTradable).Select(r => r.id).ToList());

    /// <summary>The 13 tradable goods in store order.</summary>
    public static IReadOnlyList<ResourceData> list => rows.Value;

    /// <summary>The ids offered for trade, in table order.</summary>
    public static IReadOnlyList<ResourceId> TradableResourceIds => tradable.Value;

    /// <summary>The market row of a resource, or null for one that is not traded.</summary>
    public static ResourceData? Find(ResourceId type)
    {
        var all = list;
        for (int i = 0; i < all.Count; i++)
            if (all[i].id == type) return all[i];
        return null;
    }

    public static float GetPriceBuy(ResourceId type) => Find(type)?.priceBuy ?? 0f;
    public static float GetPriceSell(ResourceId type) => Find(type)?.priceSell ?? 0f;
    public static float GetBuyAmount(ResourceId type) => Find(type)?.buyAmount ?? 0f;

    /// <summary>The (negative) price of one lot.</summary>
    public static float GetTotalCost(ResourceId id) => GetBuyAmount(id) * GetPriceBuy(id);

    static List<ResourceData> Build()
    {
        var result = new List<ResourceData>();
        void Add(ResourceId id, float buy) => result.Add(new ResourceData(id, -buy, buy / 2f, 100, true));
        Add(ResourceId.MINERAL, 20);
        Add(ResourceId.IRON, 24);
        Add(ResourceId.CONCRETE, 32);
        Add(ResourceId.GLASS, 38);
        Add(ResourceId.TOOLS, 36);
        Add(ResourceId.STEEL, 40);
        Add(ResourceId.FOOD, 44);
        Add(ResourceId.WATER, 50);
        Add(ResourceId.OXYGEN, 52);
        Add(ResourceId.HYDROGEN, 60);
        Add(ResourceId.FUEL, 64);
        Add(ResourceId.CRYSTALORE, 70);
        Add(ResourceId.CRYSTAL, 90);
        return result;
    }
}
