/*
 * Tests the loading scene, build number 1, from its first values to the moment the game scene,
 * number 2, takes over. Most cases replace the builder of scene 2 with a TestSceneBuilder, whose
 * number of stages decides how many frames the load takes, then start scene 1 and step the host
 * frame by frame while reading LoadingManager's state and bar. Builders and labels have to be in
 * place before the scene starts. The remaining cases drive a load by hand, come in from the login
 * scene, or check the texts on the screen.
 */
using Quorvel.Game;
using Quorvel.Core;

namespace Quorvel.Game.Tests;

/// <summary>
/// Together the cases fix LoadingManager.state as 0 on waking, 1 while the load is under way, 2
/// once it is ready and 3 on the frame the game scene takes over.
/// </summary>
public class LoadingSceneTests
{
    /// <summary>A host whose game scene builds in the given number of stages, one per frame.</summary>
    static HeadlessHost Host(int stages)
    {
        var host = new HeadlessHost();
        // GameRoot is a marker: finding it later shows that this builder's scene is the one that
        // took over.
        host.runner.builders[2] = () => new TestSceneBuilder(s => s.canvas.Add(new Panel("GameRoot")), stages);
        host.Start(1);
        return host;
    }

    /// <summary>
    /// Searches the current scene, so a test fetches the manager while scene 1 is up and keeps the
    /// reference for checks after the change.
    /// </summary>
    static LoadingManager Manager(HeadlessHost h) => h.Scene.FindComponent<LoadingManager>()!;

    [Fact]
    public void Wakes_with_an_empty_bar_and_the_settings_of_a_loading_screen()
    {
        using var host = Host(4);
        // No frame has been stepped, so these are the values the scene starts with.
        var m = Manager(host);
        Assert.Equal(0, m.imgProgress.fillAmount);
        Assert.Equal(0, m.state);
        Assert.True(host.runInBackground);
        Assert.True(host.neverSleep);
        Assert.Equal(30, host.targetFrameRate);
    }

    [Fact]
    public void States_and_progress_run_to_the_game_scene()
    {
        using var host = Host(4);
        var m = Manager(host);
        var fills = new List<float>();
        var states = new List<int>();
        while (host.Scene.buildNumber == 1)
        {
            host.Step();
            // Leaves out the frame on which the scene changed, so both lists hold loading frames
            // only. That is why state 3 is checked on its own below.
            if (host.Scene.buildNumber != 1) break;
            fills.Add(m.imgProgress.fillAmount);
            states.Add(m.state);
        }
        Assert.Equal(2, host.Scene.buildNumber);
        Assert.NotNull(host.Scene.Find("GameRoot"));
        // the bar rises in steps, never past 0.9
        Assert.Equal(fills.OrderBy(f => f), fills);
        Assert.True(fills.Max() <= 0.9f);
        // More than two different values rule out a bar that merely jumps from empty to its limit.
        Assert.True(fills.Distinct().Count() > 2);
        // Distinct keeps the order of first appearance, so this also shows that 1 came before 2.
        Assert.Equal([1, 2], states.Distinct());
        Assert.Equal(3, m.state); // set on the frame the game scene took over
        Assert.Equal([1, 2], host.scenesLoaded);
    }

    [Fact]
    public void A_load_ready_at_the_first_check_never_moves_the_bar()
    {
        // With no stages to build, the first frame already finds the load ready, and the second
        // brings in the game scene.
        using var host = Host(0);
        var m = Manager(host);
        host.Step();
        Assert.Equal(2, m.state);
        Assert.Equal(0, m.imgProgress.fillAmount);
        host.Step();
        Assert.Equal(2, host.Scene.buildNumber);
    }

    [Fact]
    public void Held_back_activation_waits_at_nine_tenths()
    {
        using var host = new HeadlessHost();
        host.runner.builders[2] = () => new TestSceneBuilder(_ => { }, 2);
        host.Start(1);
        // Left enabled, the manager would run its own load of scene 2 beside this one.
        Manager(host).enabled = false; // drive the load by hand
        var load = host.LoadSceneAsync(2);
        load.allowSceneActivation = false;
        // Far more frames than the two stages need, so only the withheld activation can be holding
        // the load at 0.9.
        host.Step(10);
        Assert.Equal(0.9f, load.progress);
        Assert.False(load.isDone);
        Assert.Equal(1, host.Scene.buildNumber);
        load.allowSceneActivation = true;
        host.Step();
        Assert.True(load.isDone);
        Assert.Equal(2, host.Scene.buildNumber);
    }

    [Fact]
    public void Unknown_build_number_is_refused()
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => host.LoadScene(9));
    }

    [Fact]
    public void Login_placeholder_leads_through_loading_into_the_game()
    {
        using var host = new HeadlessHost();
        // the real login scene signs in first; this case is about the road on from scene 0
        host.runner.builders[0] = () => new LoginSceneBuilder();
        host.Start(0);
        host.Step();
        host.Tap("pnlSignIn/BtnGuest");
        // Scene 2 keeps the host's own builder here, which is why the real HUD can be looked for
        // afterwards. The wait is capped at 120.
        host.StepUntil(() => host.Scene.buildNumber == 2, 120);
        Assert.Equal([0, 1, 2], host.scenesLoaded);
        host.Step(3);
        Assert.NotNull(host.Scene.Find("Hud/HudTopBar"));
    }
}

public class LoadingScreenTextTests
{
    [Theory]
    [InlineData(0, "Landing at Vesta")]
    [InlineData(2, "Landing at Borealis")]
    public void The_screen_names_the_colony_landed_at_and_gives_one_of_the_tips(int colony, string status)
    {
        // XX0 marks where an argument goes: for colony 2, "Landing at XX0" and COLONY_NAME_2 give
        // "Landing at Borealis". The tip that TipFor(7) picks must have its label here, or the
        // lookup below throws.
        var labels = new Dictionary<string, string>
        {
            ["LoadingColony"] = "Landing at XX0", ["LoadingTip"] = "Tip: XX0", ["Tagline"] = "Colony Command",
            ["COLONY_NAME_0"] = "Vesta", ["COLONY_NAME_2"] = "Borealis",
            ["TIP_WORKERS_REQUIRED"] = "Assign workers.", ["TIP_TOO_MANY_ORDERS"] = "Build a transporter factory.",
            ["TIP_NOT_ENOUGH_WORKERS"] = "Use +.", ["S0-1"] = "Complete objectives.", ["S0-5"] = "Colonists arrive.", ["S0-7"] = "Keep going.",
        };
        using var host = new HeadlessHost(setUp: s =>
        {
            s.labels.LoadFromDictionary(labels);
            s.selection.currentColonyIndex = colony;
            s.Player.SetDefault();
            // Set after SetDefault, which could otherwise overwrite it. The value decides the tip,
            // so the test can ask TipFor for the same one.
            s.Player.elapsed = 7;
        });
        host.runner.builders[2] = () => new TestSceneBuilder(_ => { }, 50);
        host.Start(1);
        var m = host.Scene.FindComponent<LoadingManager>()!;
        Assert.Equal(status, m.txtStatus!.text);
        Assert.Equal("Tip: " + labels[LoadingManager.TipFor(7)], m.txtTip!.text);
        Assert.Contains(LoadingManager.TipFor(7), LoadingManager.Tips);
        Assert.Equal("COLONY COMMAND", host.Scene.Get<Text>("TextSubtitle").text);
    }

    [Fact]
    public void A_start_without_labels_shows_no_missing_label_marks()
    {
        // No labels are loaded, so the texts must come out empty.
        using var host = new HeadlessHost();
        host.runner.builders[2] = () => new TestSceneBuilder(_ => { }, 50);
        host.Start(1);
        var m = host.Scene.FindComponent<LoadingManager>()!;
        Assert.Equal("", m.txtStatus!.text);
        Assert.Equal("", m.txtTip!.text);
    }
}
