namespace Quorvel.Core;

/// <summary>How a figure is kept over an interval: a flow is summed, a stock keeps its last value.</summary>
public enum StatKind { Flow, Stock }

/// <summary>The groups the statistics screen offers; a resource group is one per good.</summary>
public enum StatGroup { Money, Resource, Energy, People, Needs }

/// <summary>Where credits come from or go: the kinds of income and expense a colony records.</summary>
public enum MoneyKind { Taxes, Trade, Maintenance, Construction, Store, Upgrades, Rewards }

/// <summary>The six figures recorded for every good.</summary>
public enum GoodFigure { Produced, Consumed, PickedUp, Dropped, Stock, Capacity }

/// <summary>One recorded figure: its key in the stored node, its group, how it adds up, the good it is about and its label.</summary>
public sealed record StatColumn(string key, StatGroup group, StatKind kind, ResourceId resource, string label)
{
    public bool isFlow => kind == StatKind.Flow;
}

/// <summary>
/// The figures a colony records every game minute, in the order of a recorded row, and the one the whole game
/// records (its credits). Every figure is one the model already keeps or moves; nothing here makes a rule.
/// </summary>
public static class StatColumns
{
    /// <summary>The goods, in the order of the resources menu.</summary>
    public static readonly IReadOnlyList<ResourceId> Goods =
    [
        ResourceId.MINERAL, ResourceId.CONCRETE, ResourceId.GLASS, ResourceId.IRON, ResourceId.TOOLS, ResourceId.STEEL,
        ResourceId.WATER, ResourceId.FOOD, ResourceId.OXYGEN, ResourceId.HYDROGEN, ResourceId.FUEL, ResourceId.CRYSTALORE,
        ResourceId.CRYSTAL,
    ];

    // each resource's place among the goods (-1: not one), so the engine's count needs no search; never written after
    static readonly int[] goodIndex = GoodIndex();

    static int[] GoodIndex()
    {
        var index = new int[(int)Enum.GetValues<ResourceId>().Max() + 1];
        Array.Fill(index, -1);
        for (int i = 0; i < Goods.Count; i++) index[(int)Goods[i]] = i;
        return index;
    }

    static readonly IReadOnlyList<string> moneyLabels = ["STAT_TAXES", "STAT_TRADE", "STAT_MAINTENANCE", "STAT_CONSTRUCTION", "STAT_STORE", "STAT_UPGRADES", "STAT_REWARDS"];
    static readonly IReadOnlyList<string> goodLabels = ["STAT_PRODUCED", "STAT_CONSUMED", "STAT_PICKED_UP", "STAT_DROPPED", "STAT_STOCK", "STAT_CAPACITY"];

    public const int MONEY = 0;
    public static readonly int GOODS = MONEY + Enum.GetValues<MoneyKind>().Length;
    static readonly int goodFigures = Enum.GetValues<GoodFigure>().Length;
    public static readonly int POWER_MADE = GOODS + 13 * goodFigures, POWER_USED = POWER_MADE + 1, POWER_STORED = POWER_MADE + 2,
        POWER_CAPACITY = POWER_MADE + 3, CPU_USED = POWER_MADE + 4, CPU_CAPACITY = POWER_MADE + 5,
        COLONISTS = POWER_MADE + 6, COLONISTS_BUSY = POWER_MADE + 7, HOUSING = POWER_MADE + 8,
        HAPPINESS = POWER_MADE + 9, WATER = POWER_MADE + 10, OXYGEN = POWER_MADE + 11, FOOD = POWER_MADE + 12,
        CLEAN_AIR = POWER_MADE + 13, HEALTH = POWER_MADE + 14, EDUCATION = POWER_MADE + 15,
        VEHICLES_BUSY = POWER_MADE + 16, VEHICLES_IDLE = POWER_MADE + 17, ORDERS_OPEN = POWER_MADE + 18;

    /// <summary>A colony's row.</summary>
    public static readonly IReadOnlyList<StatColumn> Colony = BuildColony();

    /// <summary>The whole game's row: the credits, which belong to the player and not to a colony.</summary>
    public static readonly IReadOnlyList<StatColumn> Game = [new("credits", StatGroup.Money, StatKind.Stock, ResourceId.CREDITS, "CREDITS")];

    /// <summary>The column of a good's figure, or -1 for a resource that is not one of the goods.</summary>
    public static int Good(ResourceId good, GoodFigure figure)
    {
        int i = (uint)good < (uint)goodIndex.Length ? goodIndex[(int)good] : -1;
        return i < 0 ? -1 : GOODS + i * goodFigures + (int)figure;
    }

    public static int Money(MoneyKind kind) => MONEY + (int)kind;

    static List<StatColumn> BuildColony()
    {
        var list = new List<StatColumn>();
        foreach (var kind in Enum.GetValues<MoneyKind>())
            list.Add(new(kind.ToString().ToLowerInvariant(), StatGroup.Money, StatKind.Flow, ResourceId.CREDITS, moneyLabels[(int)kind]));
        foreach (var good in Goods)
            foreach (var figure in Enum.GetValues<GoodFigure>())
                list.Add(new(good + "." + figure.ToString().ToLowerInvariant(), StatGroup.Resource,
                    figure >= GoodFigure.Stock ? StatKind.Stock : StatKind.Flow, good, goodLabels[(int)figure]));
        list.Add(new("power.made", StatGroup.Energy, StatKind.Flow, ResourceId.ELECTRICITY, "STAT_POWER_MADE"));
        list.Add(new("power.used", StatGroup.Energy, StatKind.Flow, ResourceId.ELECTRICITY, "STAT_POWER_USED"));
        list.Add(new("power.stored", StatGroup.Energy, StatKind.Stock, ResourceId.ELECTRICITY, "STAT_BATTERY"));
        list.Add(new("power.capacity", StatGroup.Energy, StatKind.Stock, ResourceId.ELECTRICITY, "STAT_BATTERY_CAPACITY"));
        list.Add(new("cpu.used", StatGroup.Energy, StatKind.Stock, ResourceId.CPU, "STAT_CPU_USED"));
        list.Add(new("cpu.capacity", StatGroup.Energy, StatKind.Stock, ResourceId.CPU, "STAT_CPU_CAPACITY"));
        list.Add(new("colonists", StatGroup.People, StatKind.Stock, ResourceId.COLONIST, "STAT_COLONISTS"));
        list.Add(new("colonists.busy", StatGroup.People, StatKind.Stock, ResourceId.COLONIST, "STAT_COLONISTS_BUSY"));
        list.Add(new("housing", StatGroup.People, StatKind.Stock, ResourceId.COLONIST, "STAT_HOUSING"));
        list.Add(new("happiness", StatGroup.Needs, StatKind.Stock, ResourceId.HAPPINESS, "HAPPINESS"));
        list.Add(new("water", StatGroup.Needs, StatKind.Stock, ResourceId.WATER, "WATER"));
        list.Add(new("oxygen", StatGroup.Needs, StatKind.Stock, ResourceId.OXYGEN, "OXYGEN"));
        list.Add(new("food", StatGroup.Needs, StatKind.Stock, ResourceId.FOOD, "FOOD"));
        list.Add(new("cleanair", StatGroup.Needs, StatKind.Stock, ResourceId.CARBONDIOXIDE, "CARBONDIOXIDE"));
        list.Add(new("health", StatGroup.Needs, StatKind.Stock, ResourceId.HEALTH, "HEALTH"));
        list.Add(new("education", StatGroup.Needs, StatKind.Stock, ResourceId.EDUCATION, "EDUCATION"));
        list.Add(new("vehicles.busy", StatGroup.People, StatKind.Stock, ResourceId.TRANSPORTER, "STAT_VEHICLES_BUSY"));
        list.Add(new("vehicles.idle", StatGroup.People, StatKind.Stock, ResourceId.TRANSPORTER, "STAT_VEHICLES_IDLE"));
        list.Add(new("orders.open", StatGroup.People, StatKind.Stock, ResourceId.TRANSPORTER, "STAT_ORDERS_OPEN"));
        if (list.Count != ORDERS_OPEN + 1) throw new InvalidOperationException("the column constants do not match the row");
        return list;
    }
}
