using System.Text.Json.Serialization;

namespace Quorvel.Core;

// What the statistics count in a colony: the flows of credits, goods and electricity since the last recorded minute.
public partial class Colony
{
    /// <summary>Flows since the last recorded minute.</summary>
    [JsonIgnore] public readonly ColonyFlows flows = new();

    /// <summary>A building's engine cycle, counted: what it cost, used, made, and gave or took in electricity.</summary>
    void RunCycle(Building b, float electricity) => flows.Cycle(b, b.EngineLoop(), electricity);

    /// <summary>Electricity the reactor gives: what the batteries take of it is counted as made.</summary>
    void ReactorPower(float amount) => flows.PowerMade(amount - UpdateStorages(ResourceId.ELECTRICITY, amount));

    /// <summary>A load a vehicle has taken on board.</summary>
    void CountPickup(ResourceId resource, float amount) => flows.Good(resource, GoodFigure.PickedUp, amount);

    /// <summary>A load a vehicle has handed over and the building has taken.</summary>
    void CountDrop(ResourceId resource, float amount) => flows.Good(resource, GoodFigure.Dropped, amount);
}
