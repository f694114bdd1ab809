namespace Quorvel.Core.Tests;

/// <summary>
/// The reasons a pass keeps between two passes (it works out again only what told of a change or hangs on the
/// colony's figures) against a pass that works every building out from nothing, over the same played game.
/// </summary>
public class DiagnosisKeptTests : ModelTest
{
    const float FRAME = 1f / 30f;

    [Fact]
    public void Kept_reasons_and_their_starts_are_those_worked_out_whole_every_pass()
    {
        var kept = Play(new Diagnosis());

        // the same game once more in a session of its own, each pass looking at every building
        List<string> whole;
        using (var other = new GameSession(Path.Combine(Path.GetTempPath(), "quorvel-model-" + Guid.NewGuid().ToString("N")), clock: new ManualClock()))
        using (other.Enter())
        {
            SetUp(other, new RecordingView());
            whole = Play(new Diagnosis(wholeEveryPass: true));
        }

        for (int i = 0; i < Math.Min(whole.Count, kept.Count); i++)
            if (whole[i] != kept[i]) Assert.Fail($"line {i}: worked out whole '{whole[i]}', kept '{kept[i]}'");
        Assert.Equal(whole.Count, kept.Count);

        // the game went through every reason a building can have
        foreach (var kind in Enum.GetValues<ReasonKind>().Where(k => k is not ReasonKind.None and not ReasonKind.LowHappiness))
            Assert.True(kept.Exists(line => line.Contains(" " + kind + " ", StringComparison.Ordinal)), kind + " never came up");
    }

    // Five game minutes of a small colony with vehicles, every colony ticked every two seconds, a pass every second,
    // and the player's changes between them; a line for every building's reason and every problem after each pass.
    static List<string> Play(Diagnosis diagnosis)
    {
        var c = EmptyColony(level: 6);
        var batteries = new[] { Place(c, 100, BuildingId.BATTERY, stored: 400), Place(c, 101, BuildingId.BATTERY, stored: 100) };
        for (int i = 0; i < 3; i++) Place(c, 102 + i, BuildingId.SOLARARRAY);
        Place(c, 106, BuildingId.SERVER);
        Place(c, 108, BuildingId.SERVER);
        Place(c, 107, BuildingId.HABITAT, stored: 10);
        Place(c, 120, BuildingId.TOOLSTORAGE, stored: 40);
        var minerals = Place(c, 21, BuildingId.MINERALSTORAGE, stored: 500);
        var concrete = Place(c, 122, BuildingId.CONCRETESTORAGE, stored: 0);
        concrete.stored = concrete.data.storage.value - 60;
        // the extractors run out of tools the tool factory (short of iron itself) would make
        for (int i = 0; i < 2; i++) Place(c, 140 + i, BuildingId.MINERALEXTRACTOR).consumptionStored = 20;
        var tools = Place(c, 300, BuildingId.TOOLFACTORY);
        var factories = new Building[8];
        for (int i = 0; i < factories.Length; i++) factories[i] = Place(c, 460 + i, BuildingId.CONCRETEFACTORY);
        var transportFactory = Place(c, 180, BuildingId.TRANSPORTFACTORY);
        P.credits = 1_000_000;

        // two vehicles for the orders of eight factories across the map from their mineral
        Assert.Equal(2, c.transports.Count);
        var lines = new List<string>();
        var problems = new List<Problem>();
        for (int t = 1; t <= 300; t++)
        {
            for (int f = 0; f < 30; f++)
                foreach (var col in P.colonies) col.SimulateTransportMovement(FRAME);
            if (t % 2 == 0)
                foreach (var col in P.colonies) col.Tick();

            switch (t)
            {
                case 15: factories[0].SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE); break;
                case 25: factories[1].RemoveColonist(3); break;
                case 33: factories[2].RemoveAllColonists(); break;
                case 40:
                    // the batteries run dry: the consumers stop short of electricity at the next tick
                    foreach (var b in batteries) b.stored = 0;
                    c.UpdateStorages(ResourceId.ELECTRICITY, 0);
                    break;
                case 45: factories[0].ClearBuildingAlert(AlertType.STOPPED); break;
                case 51: transportFactory.OrderVehicle(); break;
                case 61: factories[1].AddColonist(3); break;
                case 65:
                    // one placed and one demolished between two passes: as many buildings as before
                    c.ConstructBuilding(230, BuildingId.MINERALSTORAGE);
                    c.DemolishBuilding(factories[2].cell);
                    Assert.NotNull(c.GetBuildingByCell(230));
                    break;
                case 70:
                    c.ConstructBuilding(200, BuildingId.MINERALSTORAGE);
                    Assert.NotNull(c.GetBuildingByCell(200));
                    break;
                case 71:
                    // sites enough to take more computing capacity than the server gives
                    for (int i = 0; i < 5; i++)
                    {
                        var site = new Building(210 + i, BuildingId.SOLARARRAY);
                        site.StartConstruction(10 + i);
                        c.buildings.Add(site);
                    }
                    break;
                case 120:
                    // the list edited in place, as a loaded game's is: as many buildings, one of them new
                    c.buildings[c.buildings.FindIndex(b => b.cell == 104)] = new Building(104, BuildingId.SOLARARRAY) { state = BuildingState.Started, level = 1 };
                    break;
                case 150: c.DemolishBuilding(122); break;
                case 200: minerals.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE); break;
                case 210: tools.SetBuildingAlert(AlertType.STOPPED, ResourceId.NONE); break;
                case 230: tools.ClearBuildingAlert(AlertType.STOPPED); break;
                case 240: minerals.ClearBuildingAlert(AlertType.STOPPED); break;
                case 260: factories[3].RemoveColonist(5); break;
            }

            P.elapsed = t;
            diagnosis.Update(P);
            foreach (var col in P.colonies)
            {
                var s = diagnosis.Of(col);
                lines.Add(FormattableString.Invariant($"{t} colony {col.index}: credits {P.credits:0.###} problems {s.problemCount} cpu {s.cpuShort} {s.cpuSince} unhappy {s.unhappy} {s.unhappySince}"));
                foreach (var b in col.buildings)
                {
                    var r = b.reason;
                    lines.Add(FormattableString.Invariant($"{t} {col.index} {b} {r.kind} {r.resource} {r.facts} {r.since}"));
                }
            }
            diagnosis.Problems(problems);
            foreach (var p in problems) lines.Add(FormattableString.Invariant($"{t} {p}"));
        }
        return lines;
    }
}
