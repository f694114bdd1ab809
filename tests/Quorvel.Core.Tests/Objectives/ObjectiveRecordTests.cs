/*
 * Checks the fixed table of objective sets and the record that walks through it, with plain
 * objects and no running game. ObjectiveDatas supplies the definitions by set and position, while
 * Objective keeps the current set and four done flags. Finishing a set raises the number, clears
 * the flags and returns the credits to pay.
 */
using Quorvel.Core;

namespace Quorvel.Core.Tests.Objectives;

public class ObjectiveRecordTests
{
    [Fact]
    public void Twenty_sets_of_four_end_with_a_set_that_can_never_be_met()
    {
        Assert.Equal(20, ObjectiveDatas.setCount);
        Assert.Equal(80, ObjectiveDatas.totalObjectives);
        // The last set counts buildings of kind NONE in all four places, which is what keeps it
        // from being completed.
        Assert.All(ObjectiveDatas.Set(19), d => Assert.Equal((ObjectiveId.BUILDING_COUNT, (int)BuildingId.NONE), (d.id, d.tag)));
        var first = ObjectiveDatas.Set(0);
        Assert.Equal((ObjectiveId.BUILDING_COUNT, (int)BuildingId.SOLARARRAY, 1), (first[0].id, first[0].tag, first[0].value));
        Assert.Equal((ObjectiveId.RESOURCE_STORED, (int)ResourceId.COLONIST, 10), (first[3].id, first[3].tag, first[3].value));
        var ship = ObjectiveDatas.Get(4, 1);
        Assert.Equal((ObjectiveId.SPACESHIP_STATE, (int)SpaceshipState.ONROUTE), (ship.id, ship.tag));
    }

    [Fact]
    public void Get_stamps_the_definition_with_its_set_and_position()
    {
        var d = ObjectiveDatas.Get(4, 1);
        Assert.Equal((4, 1, "M4-1"), (d.set, d.index, d.LabelId));
    }

    [Theory]
    [InlineData(new[] { 1, 1, 1, 1 }, true)]
    [InlineData(new[] { 1, 1, 1, 0 }, false)]
    [InlineData(new[] { 0, 0, 0, 0 }, false)]
    public void A_set_is_completed_when_all_four_are_done(int[] states, bool completed)
    {
        var o = new Objective { states = states };
        Assert.Equal(completed, o.isCompleted);
    }

    [Theory]
    [InlineData(0, 2000f)]
    [InlineData(3, 5000f)]
    [InlineData(18, 20000f)]
    public void Completing_set_k_moves_on_and_pays_for_the_new_set(int set, float reward)
    {
        var o = new Objective { set = set, states = [1, 1, 1, 1] };
        // The reward property reads the current set, but CompleteSet pays for the next one: for
        // set 3 the property gives 4000 and the completion 5000.
        Assert.Equal(1000f + 1000f * set, o.reward);
        Assert.Equal(reward, o.CompleteSet());
        Assert.Equal(set + 1, o.set);
        Assert.Equal(new[] { 0, 0, 0, 0 }, o.states);
    }

    [Fact]
    public void UnlockSet_pays_nothing_for_an_unfinished_set()
    {
        var o = new Objective { set = 2, states = [1, 0, 1, 1] };
        Assert.Equal(0f, o.UnlockSet());
        Assert.Equal(2, o.set);
        // Unlike CompleteSet, UnlockSet looks at the flags first, so the same call pays only once
        // the missing one is set.
        o.states[1] = 1;
        Assert.Equal(4000f, o.UnlockSet());
        Assert.Equal(3, o.set);
    }

    /// <summary>
    /// Numbers outside 0 to 19 are pulled to the nearer end, so a bad save neither throws nor gets
    /// a made-up set: the very same table entry comes back.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(20, 19)]
    [InlineData(500, 19)]
    public void A_set_number_out_of_range_from_a_damaged_save_reads_the_nearest_set(int set, int used) =>
        Assert.Same(ObjectiveDatas.Set(used), ObjectiveDatas.Set(set));
}
