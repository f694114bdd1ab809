/*
 * Checks the state machines that Animations builds and the Animator that runs them. The first
 * tests drive an Animator by hand: they set a parameter or trigger, call Update with a time step,
 * then read the state and the widget's animated values. A parameter change shows only after the
 * next Update. The last two tests run a headless scene instead, where the host's frames do the
 * updating and a widget's place in the tree decides whether its animator runs.
 */
using System.Numerics;
using Quorvel.Game;

namespace Quorvel.Game.Tests;

public class AnimatorTests
{
    /// <summary>
    /// The image is only something to animate: it belongs to no scene, so time passes just through
    /// the test's own Update calls.
    /// </summary>
    static Animator Make(AnimatorController c) => new(new Image("W"), c);

    [Fact]
    public void Integer_parameter_moves_between_states()
    {
        var a = Make(Animations.Flash());
        a.Update(0.1f);
        Assert.Equal("Idle", a.state);
        a.SetInteger("Flash", 1);
        a.Update(0.1f);
        Assert.Equal("Flash", a.state);
        Assert.Equal(1, a.GetInteger("Flash"));
        a.SetInteger("Flash", 0);
        a.Update(0.1f);
        Assert.Equal("Idle", a.state);
        Assert.Equal(1f, a.widget.animAlpha);
    }

    [Fact]
    public void Unset_parameter_reads_zero() => Assert.Equal(0, Make(Animations.Reveal()).GetInteger("Param"));

    [Fact]
    public void Reveal_pops_in_then_holds_until_param_clears()
    {
        var a = Make(Animations.Reveal());
        a.SetInteger("Param", 1);
        // A very short step, so the widget is caught while it is still growing; the full second
        // that follows carries it past the end of the pop.
        a.Update(0.01f);
        Assert.Equal("Reveal", a.state);
        Assert.True(a.widget.animScale < 1);
        a.Update(1f);
        Assert.Equal("Shown", a.state);
        a.SetInteger("Param", 0);
        a.Update(0.01f);
        Assert.Equal("Hidden", a.state);
    }

    [Fact]
    public void Alert_strip_slides_in_holds_and_leaves_on_each_trigger()
    {
        var a = Make(Animations.AlertSlide(new Vector2(0, -200), hold: 2f, slide: 0.5f));
        a.Update(0.1f);
        Assert.Equal(new Vector2(0, -200), a.widget.animOffset);
        a.SetTrigger("Trig");
        a.Update(0.1f);
        Assert.Equal("SlideIn", a.state);
        // Taking the transition uses up the trigger; if it stayed set, the strip would start again
        // without a new alert.
        Assert.False(a.IsTriggerSet("Trig"));
        a.Update(0.5f);
        Assert.Equal("Hold", a.state);
        Assert.Equal(Vector2.Zero, a.widget.animOffset);
        // Without the second trigger the hold would now add up to 1.5 + 0.1 + 1.5 = 3.1 seconds,
        // past its 2. Counted from that trigger it is at most 1.6, so the strip still holds, and
        // the next 0.6 takes it to about 2.2 and out.
        a.Update(1.5f);
        a.SetTrigger("Trig");           // a second alert holds it for another two seconds
        a.Update(0.1f);
        a.Update(1.5f);
        Assert.Equal("Hold", a.state);
        a.Update(0.6f);
        Assert.Equal("SlideOut", a.state);
        a.Update(0.6f);
        Assert.Equal("Hidden", a.state);
    }

    [Fact]
    public void Spaceship_launches_lands_and_can_start_away()
    {
        var a = Make(Animations.Spaceship(new Vector2(0, 5), seconds: 2));
        a.SetInteger("Param", 1);
        a.Update(0.01f);
        Assert.Equal("SpaceshipLaunch", a.state);
        // Slightly more than the 2 seconds of the flight, so the end is passed whatever the
        // rounding.
        a.Update(2.1f);
        Assert.Equal("SpaceshipLaunched", a.state);
        a.SetInteger("Param", 0);
        a.Update(0.01f);
        Assert.Equal("SpaceshipLand", a.state);
        a.Update(2.1f);
        Assert.Equal("SpaceshipIdle", a.state);

        // a ship that is away when the scene opens jumps straight to its state
        var b = Make(Animations.Spaceship(new Vector2(0, 5)));
        // The parameter has to agree with the state jumped to: at 0 the next Update would leave
        // SpaceshipLaunched for SpaceshipLand, as above.
        b.SetInteger("Param", 1);
        b.Play("SpaceshipLaunched");
        b.Update(0.01f);
        Assert.Equal("SpaceshipLaunched", b.state);
        Assert.Equal(0f, b.widget.animAlpha);
    }

    [Fact]
    public void Jump_to_an_unknown_state_names_it()
    {
        var ex = Assert.Throws<ArgumentException>(() => Make(Animations.Flash()).Play("Nope"));
        Assert.Contains("Nope", ex.Message);
    }

    [Fact]
    public void Animators_of_hidden_widgets_wait()
    {
        Image w = null!;
        using var host = TestScenes.Run(s =>
        {
            w = s.canvas.Add(new Image("Sign")).Hidden();
            // The constructor hangs the animator on the widget, so the result needs no variable
            // and is read back as w.animator.
            new Animator(w, Animations.Flash());
        });
        w.animator!.SetInteger("Flash", 1);
        // The parameter is kept while the widget is hidden, but no transition is taken; the first
        // frame after it is shown takes it.
        host.Step(5);
        Assert.Equal("Idle", w.animator.state);
        w.active = true;
        host.Step();
        Assert.Equal("Flash", w.animator.state);
    }

    [Fact]
    public void Animators_follow_changes_to_the_tree_after_the_first_frame()
    {
        Widget panel = null!;
        using var host = TestScenes.Run(s => panel = s.canvas.Add(new Image("Panel")));
        host.Step();

        // an animator that arrives later, on a widget added later, still runs
        var sign = panel.Add(new Image("Sign"));
        new Animator(sign, Animations.Flash());
        sign.animator!.SetInteger("Flash", 1);
        host.Step();
        Assert.Equal("Flash", sign.animator.state);

        // under a hidden parent it waits; taken out of the tree it stops for good
        var late = panel.Add(new Image("Late"));
        new Animator(late, Animations.Flash());
        // Only the parent is hidden; the widget's own active flag stays as it was.
        panel.active = false;
        late.animator!.SetInteger("Flash", 1);
        host.Step(3);
        Assert.Equal("Idle", late.animator.state);
        // Removed while the parent is hidden, so showing the parent again must not bring the
        // animator back, though its parameter is still 1.
        late.RemoveFromParent();
        panel.active = true;
        host.Step(3);
        Assert.Equal("Idle", late.animator.state);
    }
}
