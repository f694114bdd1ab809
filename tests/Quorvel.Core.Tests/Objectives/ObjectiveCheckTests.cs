/*
 * Drives ObjectiveChecks.CheckObjectives one pass at a time and reads the outcome from the
 * player's objective record and from the logs of a nested screen double. Each test calls Game()
 * first, because that starts the colony and installs the one Screen object as both HUD and menu.
 * The test then sets up the record or the buildings and calls Check(). In the record, msg is the
 * introduction step, set the objective set in play, and states the four done flags. An open
 * message box holds back the next introduction message, but not the test of an objective.
 */
using Quorvel.Core;
using Quorvel.Core.Tests.Logistics;

namespace Quorvel.Core.Tests.Objectives;

public class ObjectiveCheckTests : LogisticsTest
{
    /// <summary>A message box that stays open until the test closes it, and a menu controller that notes its calls.</summary>
    sealed class Screen : IHudView, IMenuController
    {
        public bool boxOpen;
        public readonly List<string> shown = [];
        public readonly List<string> calls = [];

        /// <summary>
        /// The introduction step advances here, in the double, and only when a message is really
        /// shown: a refused call leaves msg and the log as they were. The label is read before msg
        /// goes up, so the logged text belongs to the step being shown.
        /// </summary>
        public bool ShowObjectiveMsg()
        {
            if (boxOpen) return false;
            var o = Player.instance.objective;
            shown.Add(Labels.Get(ObjectiveChecks.TutorialLabelId(o), true));
            o.msg++;
            boxOpen = true;
            return true;
        }

        public void CloseMessageBox() { boxOpen = false; calls.Add("CloseMessageBox"); }
        public void ShowRevealAnim(string txt) => calls.Add("Reveal:" + txt);
        public void CloseMenu() => calls.Add("CloseMenu");
        public void ConstructionMenuFlash(int set, int item) => calls.Add($"Flash:{set}:{item}");
    }

    readonly Screen screen = new();

    Colony Game()
    {
        var c = Start();
        View.Hud = screen;
        View.Menu = screen;
        return c;
    }

    /// <summary>
    /// Closing the box here clears the flag directly instead of calling CloseMessageBox, so the
    /// call log holds only the closings that the checks made themselves.
    /// </summary>
    void Check(bool closeBoxFirst = false)
    {
        if (closeBoxFirst) screen.boxOpen = false;
        ObjectiveChecks.CheckObjectives();
    }

    [Fact]
    public void The_introduction_shows_three_messages_before_it_tests_the_first_objective()
    {
        var c = Game();
        Place(c, 100, BuildingId.SOLARARRAY);

        Check();
        Check();                                   // box still open: nothing moves on
        Assert.Equal(new[] { "Welcome" }, screen.shown);
        Check(closeBoxFirst: true);
        Check(closeBoxFirst: true);
        Assert.Equal(new[] { "Welcome", "Your colony", "Build a solar array" }, screen.shown);
        Assert.Contains("Flash:0:0", screen.calls);
        // The solar array has stood since the start, yet objective 0 is still open: the first
        // three passes that got through only showed messages, taking msg from 0 to 3.
        Assert.Equal((3, 0), (P.objective.msg, P.objective.states[0]));

        Check();                                   // step 3 tests objective 0 even with the box open
        Assert.Equal(1, P.objective.states[0]);
        // Closing the box comes before the next message, since ShowObjectiveMsg would refuse while
        // the box is open. That is how one pass can finish objective 0 and also show "Build a
        // battery".
        Assert.Equal(new[] { "Flash:0:0", "CloseMessageBox", "Flash:0:2" }, screen.calls);
        Assert.Equal("Build a battery", screen.shown[^1]);
        Assert.Equal(500f, P.score);
    }

    [Fact]
    public void Each_introduction_objective_is_tested_only_at_its_own_step()
    {
        var c = Game();
        Place(c, 100, BuildingId.BATTERY);         // objective 1 is met long before its step
        // Starting at step 3 skips the three opening messages, so the first pass goes straight to
        // testing objective 0.
        P.objective.msg = 3;

        Check();
        Assert.Equal(new[] { 0, 0, 0, 0 }, P.objective.states);

        Place(c, 101, BuildingId.SOLARARRAY);
        Check();
        // One pass finishes one step: msg goes from 3 to 4, and the battery has to wait for the
        // next pass although it is already standing.
        Assert.Equal((1, 0, 4), (P.objective.states[0], P.objective.states[1], P.objective.msg));
        Check(closeBoxFirst: true);
        Assert.Equal((1, 5), (P.objective.states[1], P.objective.msg));
        Assert.Equal(new[] { "CloseMessageBox", "Flash:0:2", "Flash:0:3", "CloseMenu" }, screen.calls);
    }

    [Fact]
    public void After_the_introduction_all_four_are_tested_and_a_finished_set_waits_for_its_claim()
    {
        var c = Game();
        P.objective.set = 1;
        // Step 8 lies past the last introduction message, so a pass now tests the whole set at
        // once.
        P.objective.msg = 8;
        Place(c, 100, BuildingId.MINERALSTORAGE);
        Place(c, 101, BuildingId.SERVER);
        Place(c, 102, BuildingId.SERVER);
        Place(c, 103, BuildingId.CONCRETESTORAGE, stored: 400);
        c.UpdateStorages(ResourceId.CONCRETE, 0);   // the ledger sees the stock

        Check();
        Assert.Equal(new[] { 0, 1, 1, 1 }, P.objective.states);
        // Three objectives are met in the same pass, 3 × 500 points; only the missing mineral
        // extractor keeps the set open.
        Assert.Equal(1500f, P.score);

        Place(c, 157, BuildingId.MINERALEXTRACTOR);
        Check();
        Assert.True(P.objective.isCompleted);
        float score = P.score;
        // Another pass over a finished but unclaimed set must not score its objectives again.
        Check();
        Assert.Equal(score, P.score);

        float credits = P.credits;
        // The payment follows the set that is reached, not the one finished: set 1 becomes 2, so
        // 1000 + 1000 × 2 = 3000.
        Assert.Equal(3000f, ObjectiveChecks.ClaimReward());
        Assert.Equal(credits + 3000f, P.credits);
        Assert.Equal((2, 0), (P.objective.set, P.objective.states.Sum()));
        Assert.Contains("Reveal:3,000 CREDITS", screen.calls);
        Assert.Equal(0f, ObjectiveChecks.ClaimReward());   // a second press pays nothing
        Assert.Equal(credits + 3000f, P.credits);
    }

    [Fact]
    public void The_check_pauses_the_introduction_while_the_first_set_awaits_its_claim()
    {
        Game();
        P.objective.msg = 7;
        // With all four flags set the record counts as completed, which holds back the message of
        // step 7 until the claim.
        P.objective.states = [1, 1, 1, 1];
        Check();
        Assert.Empty(screen.shown);
        ObjectiveChecks.ClaimReward();
        Assert.Equal(2000f + Constants.CREDIT_STARTING, P.credits);
        // The claim has cleared the flags and moved on to set 1, so this pass can show the waiting
        // message and raise msg to 8.
        Check();
        Assert.Equal(new[] { "On your own" }, screen.shown);
        Assert.Equal(8, P.objective.msg);
    }

    /// <summary>
    /// 299.9 must not be rounded up to the required 300; the pair of rows fixes the border from
    /// both sides.
    /// </summary>
    [Theory]
    [InlineData(300f, true)]
    [InlineData(299.9f, false)]
    public void Amounts_sold_are_counted_in_whole_units(float sold, bool met)
    {
        Game();
        P.objective.set = 3;
        P.objective.msg = 8;
        P.resourceStat.AddToSold(ResourceId.CONCRETE, sold);
        Check();
        Assert.Equal(met ? 1 : 0, P.objective.states[3]);
    }

    [Theory]
    [InlineData(SpaceshipState.ONROUTE, 1)]
    [InlineData(SpaceshipState.LAUNCHING, 0)]
    public void The_flight_objective_is_met_only_while_the_ship_is_in_flight(SpaceshipState state, int done)
    {
        Game();
        P.objective.set = 4;
        P.objective.msg = 8;
        P.spaceship.state = state;
        Check();
        Assert.Equal(done, P.objective.states[1]);
    }

    [Fact]
    public void A_damaged_negative_step_counts_as_a_finished_introduction()
    {
        var c = Game();
        // A step below zero must neither show a message nor block the checks: objective 0 is
        // tested as it would be after the introduction.
        P.objective.msg = -3;
        Place(c, 100, BuildingId.SOLARARRAY);
        Check();
        Assert.Empty(screen.shown);
        Assert.Equal(1, P.objective.states[0]);
    }
}
