namespace Quorvel.Core;

/// <summary>
/// Why a building does what it does now, as the colony's own checks see it: the first check of the engine that
/// fails, the electricity check of the tick, the orders that should feed it, or just its state.
/// </summary>
public enum ReasonKind : byte
{
    /// <summary>Not worked out yet, or no building.</summary>
    None = 0,
    Running,
    UnderConstruction,
    SwitchedOff,
    /// <summary>Fewer colonists than it needs: none (it waits) or some (it runs slower).</summary>
    ShortOfColonists,
    /// <summary>The batteries hold less than a cycle draws.</summary>
    ShortOfElectricity,
    /// <summary>Its input buffer is short and no running storage holds a load of the input.</summary>
    WaitingForInput,
    /// <summary>Its output buffer is full and no running storage of the output has room for a load.</summary>
    OutputFull,
    /// <summary>Its order waits and no vehicle took it.</summary>
    NoVehicle,
    /// <summary>A load is there to carry and a vehicle has it, or the next tick orders one.</summary>
    AwaitingVehicle,
    /// <summary>
    /// A computing server while the colony uses more capacity than its running servers give. The shortage is the
    /// colony's (it refuses new buildings), so it is listed once for the colony, not once a server.
    /// </summary>
    ShortOfComputing,
    /// <summary>A storage that works: how much it holds.</summary>
    StorageFill,
    /// <summary>A colony's, never a building's: happiness too low for new colonists.</summary>
    LowHappiness,
}

/// <summary>What else the checks found out, where it matters for the text.</summary>
[Flags]
public enum ReasonFacts : byte
{
    None = 0,
    /// <summary>The vehicle is to bring the input; without it, to collect the output.</summary>
    Input = 1,
    /// <summary>A running building of the colony makes the missing input.</summary>
    MadeHere = 2,
    /// <summary>The colony has no running storage of the output at all.</summary>
    NoStorage = 4,
}

/// <summary>A building's reason and the game time it began at.</summary>
public struct BuildingReason
{
    public ReasonKind kind;
    public ResourceId resource;
    public ReasonFacts facts;
    /// <summary>The player's elapsed game seconds when this kind of reason (for this resource) began.</summary>
    public float since;

    // The diagnosis's own bookkeeping: which of its lists of buildings whose reason hangs on the colony's figures the
    // building is on (the generators, the servers, those waiting for goods; 0 for none) and where, and which good it
    // is counted as a maker of (none unless it runs).
    internal byte list;
    internal int slot;
    internal ResourceId madeCounted;

    /// <summary>
    /// Whether the player should hear of it: the building stands still or runs slower for a cause the player can
    /// change. A generator idle because the batteries are full, a vehicle on its way, a construction and a working
    /// storage are not problems; a server short of computing capacity is part of its colony's problem.
    /// </summary>
    public readonly bool IsProblem => kind switch
    {
        ReasonKind.ShortOfColonists or ReasonKind.ShortOfElectricity or ReasonKind.WaitingForInput or ReasonKind.NoVehicle
            or ReasonKind.SwitchedOff => true,
        ReasonKind.OutputFull => resource != ResourceId.ELECTRICITY,
        _ => false,
    };

    /// <summary>The resource a problem is grouped by: none where the cause is the same whatever the goods.</summary>
    public readonly ResourceId GroupResource => kind is ReasonKind.NoVehicle or ReasonKind.SwitchedOff ? ResourceId.NONE : resource;

    public override readonly string ToString() => $"{kind} {resource} {facts} since {since}";
}
