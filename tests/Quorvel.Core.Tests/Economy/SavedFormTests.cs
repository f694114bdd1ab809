/*
 * Pins the JSON form of a saved colony and shows that a colony read back from it carries on
 * correctly. Colony and building keys are compared by name and order, so a new saved member fails
 * the first test. Restoring takes three steps: deserialize, put the colony in the player's list,
 * then call Init.
 */
using System.Text.Json;
using Quorvel.Core;

namespace Quorvel.Core.Tests;

public class SavedFormTests : ModelTest
{
    static List<string> Keys(string json) =>
        JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void A_colony_saves_its_buildings_and_indicators_and_nothing_it_rebuilds()
    {
        NewGame();
        var c = P.colonies[1];
        c.Tick();
        var json = GameJson.Serialize(c);
        Assert.Equal(["index", "buildings", "transportCount", "happiness", "water", "oxygen", "food", "carbonDioxide", "education", "health", "played"],
            Keys(json));
        var building = JsonDocument.Parse(json).RootElement.GetProperty("buildings")[0];
        Assert.Equal(["id", "cell", "count", "colonist", "level", "state", "isBusy", "remain", "consumptionStored", "productionStored", "stored"],
            building.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_restored_colony_ticks_like_the_saved_one()
    {
        NewGame();
        var c = P.colonies[0];
        Place(c, 300, BuildingId.BATTERY, stored: 200);
        c.Tick();
        var restored = GameJson.Deserialize<Colony>(GameJson.Serialize(c))!;
        P.colonies[0] = restored;
        restored.Init();
        // Building data is not in the save; after Init each building must point at the shared
        // catalogue object itself, not an equal copy.
        Assert.All(restored.buildings, b => Assert.Same(BuildingDatas.Get(b.id), b.data));
        Assert.Equal(2, restored.transports.Count);
        Assert.Equal(c.buildings.Select(b => (b.id, b.cell, b.count, b.state, b.stored)),
            restored.buildings.Select(b => (b.id, b.cell, b.count, b.state, b.stored)));
        // The engine alternation is not saved: a restored building starts on its off tick.
        restored.Tick();
        restored.Tick();
        // The sum starts from the 200 placed before saving, so the loss of 2.9 spans the tick
        // before the save and both ticks after it.
        Assert.Equal(200f - 1.5f - 2 * 0.7f, restored.resources.Get(ResourceId.ELECTRICITY)!.stored, 3);
        Assert.All(restored.buildings, b => Assert.Equal(BuildingState.Started, b.state));
    }
}
