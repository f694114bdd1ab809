namespace Quorvel.Core;

/// <summary>One step of a good's production chain: a building kind, what it takes in and what it makes.</summary>
public readonly record struct ChainStep(BuildingId kind, ResourceId input, ResourceId output);

/// <summary>How one step stands in a colony now: its buildings, how many run, its output a minute, and what holds the rest.</summary>
/// <param name="limited">Buildings of the kind whose reason is anything but running: held, slowed, being built or switched off.</param>
/// <param name="example">One of the held buildings, with the most common of their reasons; null when none is held.</param>
public readonly record struct StepFigures(int count, int running, float perMinute, int limited, Building? example);

/// <summary>
/// The chain that makes a good, read from the building catalogue: the kinds that make it, preceded by the chain of
/// what they take in, back to the kinds that take in nothing (the raw ore first, the good itself last).
/// </summary>
public static class ProductionChain
{
    public static IReadOnlyList<ChainStep> For(ResourceId good)
    {
        var steps = new List<ChainStep>();
        Add(good, steps, []);
        return steps;
    }

    static void Add(ResourceId good, List<ChainStep> steps, HashSet<ResourceId> seen)
    {
        if (good == ResourceId.NONE || !seen.Add(good)) return;
        var makers = BuildingDatas.list.Where(d => d.type == BuildingType.Production && d.production.resourceId == good).ToList();
        // what the first maker takes in comes first; a maker that feeds on its own good (a recycler) adds no step before it
        foreach (var d in makers)
            if (d.consumption.resourceId != good) { Add(d.consumption.resourceId, steps, seen); break; }
        foreach (var d in makers) steps.Add(new ChainStep(d.id, d.consumption.resourceId, good));
    }

    /// <summary>A step's figures from the same buildings the colony's ledger sums, at the engine's cycles a minute.</summary>
    public static StepFigures Figures(Colony c, BuildingId kind)
    {
        int count = 0, running = 0, limited = 0;
        float perCycle = 0;
        var causes = new Dictionary<ReasonKind, (int n, Building first)>();
        foreach (var b in c.buildings)
        {
            if (b.id != kind) continue;
            count++;
            perCycle += b.ProductionActual;
            if (b.state == BuildingState.Started) running++;
            if (b.reason.kind is ReasonKind.Running or ReasonKind.None) continue;
            limited++;
            causes[b.reason.kind] = causes.TryGetValue(b.reason.kind, out var had) ? (had.n + 1, had.first) : (1, b);
        }
        Building? example = null;
        int most = 0;
        foreach (var (n, first) in causes.Values)
            if (n > most) (most, example) = (n, first);
        return new StepFigures(count, running, perCycle * ReasonTexts.CYCLES_PER_MINUTE, limited, example);
    }
}
