using System.Globalization;
using System.Text;

namespace Quorvel.Core;

/// <summary>Turns reasons and problems into what the player reads: sentences, how long they have lasted, colours.</summary>
public static class ReasonTexts
{
    /// <summary>The main loop ticks every colony once every two game seconds; construction counts down in ticks.</summary>
    public const int TICK_SECONDS = 2;
    /// <summary>An engine gets a chance on every second tick, so a running building makes a batch every four seconds.</summary>
    public const float CYCLES_PER_MINUTE = 60f / (2 * TICK_SECONDS);

    static readonly CultureInfo inv = CultureInfo.InvariantCulture;

    static string Name(ResourceId r) => Labels.Get(r.LabelId(), true);
    static string N(float v) => Helper.FloatToString(MathF.Floor(v), "0");

    /// <summary>The building's reason as a sentence (two lines where a second fact helps), for the colony it stands in.</summary>
    public static string Describe(Building b, Colony c, Diagnosis.ColonyState s)
    {
        var r = b.reason;
        var res = r.resource;
        switch (r.kind)
        {
            case ReasonKind.Running: return Labels.Get("REASON_RUNNING", true);
            case ReasonKind.UnderConstruction:
                return Labels.Get("REASON_CONSTRUCTION", Helper.ToTimeString(b.remain * TICK_SECONDS), true);
            case ReasonKind.SwitchedOff: return Labels.Get("REASON_SWITCHED_OFF", true);
            case ReasonKind.ShortOfColonists:
                return Labels.Get("REASON_COLONISTS", b.colonist.ToString(inv), b.colonistReq.ToString(inv), true)
                       + "\n" + Labels.Get("REASON_COLONISTS_IDLE", N(Math.Max(0, c.colonistsIdle)), true);
            case ReasonKind.ShortOfElectricity:
                return Labels.Get("REASON_ELECTRICITY", Helper.Format(c.resources.Get(ResourceId.ELECTRICITY)?.stored ?? 0, "0.0"),
                    Helper.Format(MathF.Abs(b.ConsumptionElectricity == 0 ? b.ConsumptionElectricityCapacity : b.ConsumptionElectricity), "0.0"), true);
            case ReasonKind.WaitingForInput:
                return Labels.Get("REASON_INPUT", Name(res), true) + "\n"
                       + Labels.Get((r.facts & ReasonFacts.MadeHere) != 0 ? "REASON_INPUT_MADE" : "REASON_INPUT_NOT_MADE", Name(res), true);
            case ReasonKind.OutputFull:
                return Labels.Get((r.facts & ReasonFacts.NoStorage) != 0 ? "REASON_OUTPUT_NO_STORAGE" : "REASON_OUTPUT_FULL", Name(res), true);
            case ReasonKind.NoVehicle:
                return Labels.Get((r.facts & ReasonFacts.Input) != 0 ? "REASON_NO_VEHICLE_IN" : "REASON_NO_VEHICLE_OUT", Name(res), true)
                       + "\n" + Labels.Get("REASON_VEHICLES", c.transportCount.ToString(inv), OpenOrders(c).ToString(inv), true);
            case ReasonKind.AwaitingVehicle:
                return Labels.Get((r.facts & ReasonFacts.Input) != 0 ? "REASON_AWAIT_IN" : "REASON_AWAIT_OUT", Name(res), true);
            case ReasonKind.ShortOfComputing:
                return Labels.Get("REASON_CPU", N(s.cpuUsed), N(s.cpuCapacity), true);
            case ReasonKind.StorageFill:
                if (res == ResourceId.CPU) return Labels.Get("REASON_CPU_USE", N(s.cpuUsed), N(s.cpuCapacity), true);
                if (res == ResourceId.TRANSPORTER)
                    return Labels.Get("REASON_VEHICLE_BUILD", N(b.stored) + "/" + N(b.StorageTotal(res)), true);
                return Labels.Get("REASON_STOCK", N(b.stored) + "/" + N(b.StorageTotal(res)) + " " + Name(res), true);
            default: return "";
        }
    }

    /// <summary>The reason with how long it has lasted at the end of its first line: "Waiting for Tools · for 4 min".</summary>
    public static string DescribeWithLasting(Building b, Colony c, Diagnosis.ColonyState s) =>
        AppendWithLasting(new StringBuilder(), b, c, s).ToString();

    /// <summary>The same, written at the end of a text being put together.</summary>
    public static StringBuilder AppendWithLasting(StringBuilder sb, Building b, Colony c, Diagnosis.ColonyState s)
    {
        var text = Describe(b, c, s);
        int br = text.IndexOf('\n');
        if (br < 0) br = text.Length;
        return sb.Append(text, 0, br).Append(" · ").Append(Since(b.reason.since)).Append(text, br, text.Length - br);
    }

    static int OpenOrders(Colony c)
    {
        int n = 0;
        foreach (var o in c.orders) if (o.state == OrderState.Open) n++;
        return n;
    }

    /// <summary>How long a reason has lasted: "for 40 s", "for 4 min", "for 2 h 5 min".</summary>
    public static string Lasting(float seconds)
    {
        int s = (int)MathF.Max(0, seconds);
        if (s < 60) return Labels.Get("REASON_FOR_S", s.ToString(inv), true);
        if (s < 3600) return Labels.Get("REASON_FOR_MIN", (s / 60).ToString(inv), true);
        return Labels.Get("REASON_FOR_H", (s / 3600).ToString(inv), (s % 3600 / 60).ToString(inv), true);
    }

    /// <summary>Since when, in the player's game time, as <see cref="Lasting"/> says it.</summary>
    public static string Since(float since) => Lasting(Player.instance.elapsed - since);

    /// <summary>The run state in a word or two.</summary>
    public static string State(Building b) => b.state switch
    {
        BuildingState.Constructing => Labels.Get("STATE_CONSTRUCTING", true),
        BuildingState.Started => Labels.Get("STATE_RUNNING", true),
        BuildingState.Paused => Labels.Get("STATE_PAUSED", true),
        BuildingState.Stopped => Labels.Get("Stopped", true),
        _ => "",
    };

    /// <summary>
    /// A production building's output a minute at its staffing: what it makes now while it runs, else what it
    /// would make once it runs (at full staff when it has nobody); null for the rest.
    /// </summary>
    public static string? Rate(Building b)
    {
        var r = b.ProductionResourceId;
        if (r == ResourceId.NONE) return null;
        if (b.state == BuildingState.Started)
            return Labels.Get("REASON_RATE", Helper.FloatToString(b.ProductionActual * CYCLES_PER_MINUTE, "+#.#;-#.#;0"), Name(r), true);
        float staffing = b.Efficiency > 0 ? b.Efficiency / 100f : 1f;
        return Labels.Get("REASON_RATE_IDLE", Helper.FloatToString(b.ProductionValue * staffing * CYCLES_PER_MINUTE, "+#.#;-#.#;0"), Name(r), true);
    }

    /// <summary>The colour a reason is shown in: green while all is well, orange for a slow or passing cause, red for a stop.</summary>
    public static Color4 Color(in BuildingReason r) => r.kind switch
    {
        ReasonKind.Running or ReasonKind.StorageFill => Colors.GREEN,
        ReasonKind.UnderConstruction or ReasonKind.SwitchedOff => Colors.BLUE,
        ReasonKind.AwaitingVehicle or ReasonKind.ShortOfColonists => Colors.ORANGE,
        ReasonKind.OutputFull => r.resource == ResourceId.ELECTRICITY ? Colors.GREEN : Colors.BLUE,
        _ => Colors.RED,
    };

    /// <summary>A line of the problems list without its colony: the cause and, for buildings, how many share it.</summary>
    public static string Of(in Problem p)
    {
        var name = p.resource == ResourceId.NONE ? "" : Name(p.resource);
        string text = p.kind switch
        {
            ReasonKind.ShortOfElectricity => Labels.Get("PROBLEM_ELECTRICITY", true),
            ReasonKind.ShortOfColonists => Labels.Get("PROBLEM_COLONISTS", true),
            ReasonKind.WaitingForInput => Labels.Get("PROBLEM_INPUT", name, true),
            ReasonKind.OutputFull => Labels.Get((p.facts & ReasonFacts.NoStorage) != 0 ? "PROBLEM_NO_STORAGE" : "PROBLEM_OUTPUT_FULL", name, true),
            ReasonKind.NoVehicle => Labels.Get("PROBLEM_NO_VEHICLE", true),
            ReasonKind.SwitchedOff => Labels.Get("PROBLEM_SWITCHED_OFF", true),
            _ => "",
        };
        if (p.kind == ReasonKind.ShortOfComputing || p.kind == ReasonKind.LowHappiness) return Colonywide(p);
        return text + " (" + p.count.ToString(inv) + ")";
    }

    static string Colonywide(in Problem p)
    {
        var c = Player.instance.colonies[p.colony];
        if (p.kind == ReasonKind.ShortOfComputing)
        {
            var cpu = c.resources.Get(ResourceId.CPU);
            return Labels.Get("PROBLEM_CPU", N(cpu?.stored ?? 0), N(cpu?.storage ?? 0), true);
        }
        float worst = p.resource switch
        {
            ResourceId.WATER => c.water,
            ResourceId.FOOD => c.food,
            ResourceId.OXYGEN => c.oxygen,
            ResourceId.CARBONDIOXIDE => c.carbonDioxide,
            ResourceId.HEALTH => c.health,
            _ => c.education,
        };
        return Labels.Get("PROBLEM_HAPPINESS", N(c.happiness), Name(p.resource) + " " + N(worst), true);
    }

    /// <summary>"colony 2" for the colony at index 1.</summary>
    public static string ColonyName(int index) => Labels.Get("COLONY_N", (index + 1).ToString(inv), true);
}
