/*
 * Serializes three records with GameJson and compares their property names in sequence, then sends
 * a ship in flight through writing and reading.
 */
using System.Text.Json;
using Quorvel.Core;

namespace Quorvel.Core.Tests.Trade;

// The spaceship, the objective progress and the trade statistics are each stored as one JSON
// record; stored games rely on these keys in this order.
public class SavedFormTests
{
    public static TheoryData<object, string[]> Records => new()
    {
        { new Spaceship(), ["level", "state", "total", "remain", "fuel", "source", "dest", "slotsResourceId", "slotsStored"] },
        { new Objective(), ["msg", "set", "states"] },
        { new ResourceStat(), ["sellIds", "sellValues", "buyIds", "buyValues"] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Records_are_written_field_by_field(object record, string[] keys)
    {
        // The static type here is object, so the runtime type is passed along to have the record's
        // own fields written.
        using var doc = JsonDocument.Parse(GameJson.Serialize(record, record.GetType()));
        // Sequences are compared in order, so a field that is renamed, added or moved fails the
        // test.
        Assert.Equal(keys, doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void A_ship_in_flight_reads_back_as_it_was()
    {
        // The negative fuel is a legal state, since a long sale trip can burn the tank below zero.
        var ship = new Spaceship { level = 3, state = SpaceshipState.ONROUTE, total = 45, remain = 12, fuel = -7.5f, source = 1, dest = 0 };
        // Index 2 is the last slot usable at level 3.
        ship.SetCargo(2, ResourceId.CRYSTAL, 250);
        var back = GameJson.Deserialize<Spaceship>(GameJson.Serialize(ship))!;
        Assert.Equal((3, SpaceshipState.ONROUTE, 45, 12, -7.5f, 1, 0), (back.level, back.state, back.total, back.remain, back.fuel, back.source, back.dest));
        Assert.Equal(ship.slotsResourceId, back.slotsResourceId);
        Assert.Equal(ship.slotsStored, back.slotsStored);
    }
}
