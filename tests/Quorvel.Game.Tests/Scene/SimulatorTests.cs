/*
 * Runs short command scripts through the simulator and checks what they leave behind. Most cases
 * build a simulator with seed 1 and call Run one or more times; a later Run goes on from the state
 * the earlier one left, so the order of the scripts matters. Results are then read from the static
 * game objects, the dumped JSON or the shared text writer, and a command that stops the run
 * surfaces as a ScriptException. One case plays on a host passed in through Hands, and another
 * goes through Program.Main and reloads the saved game.
 */
using System.Text.Json.Nodes;
using Quorvel.Core;
using Quorvel.Sim;

namespace Quorvel.Game.Tests.ColonyScene;

public sealed class SimulatorTests : IDisposable
{
    readonly StringWriter output = new();

    public void Dispose() => output.Dispose();

    /// <summary>
    /// Resolved against the test binaries' folder, so the working directory of the test run does
    /// not matter.
    /// </summary>
    static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    [Fact]
    public void The_introduction_script_plays_to_the_first_claimed_set()
    {
        using var sim = new Simulator(output, seed: 1);
        using (var reader = new StreamReader(Script("introduction.sim"))) sim.Run(reader); // its expect lines hold the figures

        // Dump is static and is handed no simulator, so it is called while the one that just ran
        // is still open.
        var game = JsonNode.Parse(Simulator.Dump())!;
        Assert.Equal(3, (int)game["players"]!["level"]!);
        Assert.Equal(1, (int)game["player-objectives"]!["set"]!);
        Assert.Equal(3, (int)game["players"]!["constructedBuildings"]!);
        var buildings = game["player-colonies"]!["0"]!["buildings"]!.AsArray().Select(b => (int)b!["id"]!).ToList();
        // Compares sequences, so the order of the buildings in the dump counts as well as their
        // kinds.
        Assert.Equal([BuildingId.SERVER, BuildingId.CONCRETESTORAGE, BuildingId.TOOLSTORAGE, BuildingId.SOLARARRAY, BuildingId.BATTERY, BuildingId.HABITAT],
            buildings.Select(i => (BuildingId)i));
        Assert.Equal(3, game["player-colonies"]!.AsObject().Count);
    }

    /// <summary>
    /// Each row pins one refusal. Cells run from 0 to 483, so 484 is the first number out of range,
    /// and a building must be given by name: the digit 5 is refused, though .NET's own enum parsing
    /// accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("jump 3", "unknown command 'jump'")]
    [InlineData("construct CASTLE 230", "'CASTLE' is not a BuildingId")]
    [InlineData("construct 5 230", "'5' is not a BuildingId")]
    [InlineData("tap 484", "'484' is not a whole number from 0 to 483")]
    [InlineData("demolish 10", "no building on cell 10")]
    [InlineData("claim", "there is no reward to claim")]
    [InlineData("ok", "no message is shown")]
    [InlineData("expect level 7", "expected level 7, found 1")]
    [InlineData("wait", "'wait' needs more arguments")]
    [InlineData("speed 3", "the speeds are 1, 2, 4, 8, not 3")]
    [InlineData("open REACTOR", "the REACTOR menu has no button on this screen")]            // only the second colony has one
    [InlineData("open RESOURCE_SELECTION", "the RESOURCE_SELECTION menu opens from the map or another menu")]
    [InlineData("key Hyper+B", "'Hyper+B' is not a key")]
    public void A_bad_line_stops_the_run_with_its_line_number(string line, string message)
    {
        using var sim = new Simulator(output, seed: 1);
        // The comment and the blank line come first, so the bad line is the third; the expected 3
        // shows that skipped lines are counted too.
        var e = Assert.Throws<ScriptException>(() => sim.Run(new StringReader("# comment\n\n" + line)));
        Assert.Equal(3, e.line);
        Assert.Contains(message, e.Message);
    }

    // a script played on a host it was handed, as the real window hands itself over
    sealed class Hands(HeadlessHost h) : IScriptHost
    {
        /// <summary>
        /// Read from the host at each use, because loading another scene changes what the host
        /// returns.
        /// </summary>
        public Scene Scene => h.Scene;
        public int framesPerSecond => h.framesPerSecond;
        public void Step(int frames = 1) => h.Step(frames);
        public void TapAt(System.Numerics.Vector2 at) => h.TapAt(at);
        public void TypeText(string text) => h.TypeText(text);
        public void PointAt(System.Numerics.Vector2 at) => h.PointerMove(at);
        public void PressKey(KeyChord chord) => h.PressKey(chord.key, chord.modifiers);
    }

    [Fact]
    public void Hover_rests_the_pointer_on_a_building_until_its_tip_shows_and_the_problems_list_opens_from_its_button()
    {
        using var sim = new Simulator(output, seed: 1);
        sim.Run(new StringReader("dismiss\nhover 250"));
        var tip = sim.host!.Scene.tooltip!;
        Assert.True(tip.activeInHierarchy);
        Assert.StartsWith("<b>SERVER ", tip.label.text);
        sim.Run(new StringReader("open PROBLEMS\nexpect menu PROBLEMS"));
        // a key does what it does for a player: F2 closes the list again
        sim.Run(new StringReader("key F2\nexpect menu NONE\nkey F2\nexpect menu PROBLEMS"));
        // The message names cell 230, so it is the hover that stopped the run and the close before
        // it went through.
        var e = Assert.Throws<ScriptException>(() => sim.Run(new StringReader("close\nhover 230")));
        Assert.Contains("no tip shows over cell 230", e.Message);
    }

    [Fact]
    public void Dismiss_on_the_login_scene_finds_nothing_to_close_and_goes_on()
    {
        using var host = new HeadlessHost();
        host.Start(0);
        host.Step();
        // Neither dismiss may throw, or the case fails here. The host belongs to the case, which
        // disposes it itself.
        new Simulator(new Hands(host), output).Run(new StringReader("dismiss\nframes 2\ndismiss"));
        Assert.Equal(0, host.Scene.buildNumber);
    }

    [Fact]
    public void Scripted_moves_switches_demolitions_and_colony_changes_reach_the_model()
    {
        using var sim = new Simulator(output, seed: 1);
        // the introduction reaches level 3, where an extractor (a building with a power switch) may be built
        using (var reader = new StreamReader(Script("introduction.sim"))) sim.Run(reader);
        // Construction takes game time, hence the wait before the extractor is switched off. The
        // count of one after the move shows that the storage was not duplicated.
        sim.Run(new StringReader("""
            construct MINERALEXTRACTOR 203
            wait 15
            dismiss
            move 252 233
            expect count TOOLSTORAGE 1
            off 203
            """));
        // Keeps the first colony itself, so the checks after the switch to colony 2 still read
        // this one.
        var c0 = Player.instance.colonies[0];
        Assert.Null(c0.GetBuildingByCell(252));
        Assert.Equal(BuildingId.TOOLSTORAGE, c0.GetBuildingByCell(233)!.id);
        Assert.Equal(BuildingState.Stopped, c0.GetBuildingByCell(203)!.state);

        sim.Run(new StringReader("on 203\nexpect menu NONE"));
        Assert.NotEqual(BuildingState.Stopped, c0.GetBuildingByCell(203)!.state);
        var e = Assert.Throws<ScriptException>(() => sim.Run(new StringReader("off 233")));
        Assert.Contains("TOOLSTORAGE has no power switch", e.Message);

        sim.Run(new StringReader("demolish 203\ncolony 2\nexpect count TOOLSTORAGE 1"));
        Assert.Null(c0.GetBuildingByCell(203));
        Assert.Equal(2, Quorvel.Core.Buffer.currentColonyIndex);
        Assert.Equal(2, GridManager.Instance!.TransportMarkers.Count);
    }

    [Fact]
    public void Ship_and_upgrade_commands_go_through_their_menus()
    {
        using var sim = new Simulator(output, seed: 1);
        using (var reader = new StreamReader(Script("introduction.sim"))) sim.Run(reader);
        float credits = Player.instance.credits;
        sim.Run(new StringReader("sell\nexpect menu NONE")); // the new game's cargo, sold after the question
        Assert.False(Player.instance.spaceship.isActive);
        // The sale has just sent the ship off, so loading stops the run; the same command succeeds
        // below once 100 seconds have passed.
        var e = Assert.Throws<ScriptException>(() => sim.Run(new StringReader("load 0 CONCRETE 50")));
        Assert.Contains("the spaceship is away", e.Message);

        sim.Run(new StringReader("wait 100\ndismiss\nload 0 CONCRETE 20\nupgrade 0"));
        Assert.True(Player.instance.credits > credits);
        Assert.Equal((ResourceId.CONCRETE, 20f), (Player.instance.spaceship.slotsResourceId[0], Player.instance.spaceship.slotsStored[0]));
        // Unlike a bad line, a refused upgrade does not throw: the run goes on and the reason is
        // written to the output.
        Assert.Contains("upgrade refused: Level too low! Required: 6", output.ToString());
        Assert.Empty(Player.instance.completedUpgrades);
    }

    [Fact]
    public async Task A_game_saved_for_the_desktop_loads_from_that_data_directory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quorvel-sim-save-" + Guid.NewGuid().ToString("N"));
        var script = Path.Combine(dir, "short.sim");
        Directory.CreateDirectory(dir);
        // The ok command fails when no message is shown, as it does at the very start of a new
        // game, so two seconds pass first. The waits add up to 32 seconds, enough for the check of
        // at least 30.
        File.WriteAllText(script, "wait 2\nok\nwait 30\n");
        try
        {
            Assert.Equal(0, Quorvel.Sim.Program.Main([script, "--save", dir, "--out", Path.Combine(dir, "game.json")]));
            // Taken before the desktop session becomes current, since Player.instance is then read
            // for that session.
            float elapsed = Player.instance.elapsed;
            Assert.True(elapsed >= 30);

            // what the desktop does at start: a session over that folder, where this computer's account signs in and
            // reads its game
            using var desktop = new GameSession(dir).MakeCurrent();
            // Starts as a text so that a sign-in that never calls back fails the null check.
            string? error = "no answer";
            await GameServicesHandler.SignIn(e => error = e);
            Assert.Null(error);
            await CloudSignIn.GameServices(e => error = e, GameServicesHandler.authCode, GameServicesHandler.email);
            Assert.Null(error);
            await CloudSignIn.LoadGame(e => error = e);
            Assert.Null(error);
            // A game that had not been loaded from the save would not show the same elapsed time.
            Assert.Equal(elapsed, Player.instance.elapsed);
            Assert.Equal(3, Player.instance.colonies.Count);
        }
        finally
        {
            // A file still held open must not turn a passed case into a failed one.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
