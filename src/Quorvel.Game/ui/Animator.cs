using System.Numerics;

namespace Quorvel.Game;

/// <summary>A named pose over time. The pose is applied every frame with the time in the state, 0 to 1.</summary>
public sealed class AnimatorState(string name, float duration, bool loop, Action<Widget, float> apply, string? next = null)
{
    public readonly string name = name;
    public readonly float duration = duration;
    public readonly bool loop = loop;
    public readonly Action<Widget, float> apply = apply;
    /// <summary>The state that follows when a non-looping state has run its length.</summary>
    public readonly string? next = next;
}

/// <summary>Moves from a state (or any state, "*") to another when an integer equals a value or a trigger is set.</summary>
public sealed record AnimatorTransition(string from, string to, string? param = null, int value = 0, string? trigger = null);

/// <summary>States and transitions shared by every animator built from it.</summary>
public sealed class AnimatorController(string name, string defaultState)
{
    public readonly string name = name;
    public readonly string defaultState = defaultState;
    public readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    public readonly List<AnimatorTransition> transitions = [];

    public AnimatorController State(string stateName, float duration, bool loop, Action<Widget, float> apply, string? next = null)
    {
        states[stateName] = new AnimatorState(stateName, duration, loop, apply, next);
        return this;
    }

    public AnimatorController When(string from, string to, string param, int value)
    {
        transitions.Add(new AnimatorTransition(from, to, param, value));
        return this;
    }

    public AnimatorController OnTrigger(string from, string to, string trigger)
    {
        transitions.Add(new AnimatorTransition(from, to, trigger: trigger));
        return this;
    }
}

/// <summary>Runs a controller on one widget: integer parameters, triggers, direct jumps to a state.</summary>
public sealed class Animator
{
    public readonly AnimatorController controller;
    public Widget widget { get; private set; }
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    public string state { get; private set; }
    public float stateTime { get; private set; }
    AnimatorState current;
    // nothing that a transition reads has changed since none of them applied: a map full of flashing signs
    // then costs each frame only the poses
    bool settled;

    public Animator(Widget widget, AnimatorController controller)
    {
        this.widget = widget;
        this.controller = controller;
        state = controller.defaultState;
        current = controller.states[state];
        widget.animator = this;
        widget.StructureChanged();
    }

    public void SetInteger(string param, int value)
    {
        if (ints.TryGetValue(param, out var old) && old == value) return;
        ints[param] = value;
        settled = false;
    }

    public int GetInteger(string param) => ints.TryGetValue(param, out var v) ? v : 0;

    public void SetTrigger(string trigger)
    {
        triggers.Add(trigger);
        settled = false;
    }

    public void ResetTrigger(string trigger) => triggers.Remove(trigger);
    public bool IsTriggerSet(string trigger) => triggers.Contains(trigger);

    /// <summary>Jumps straight to a state, skipping what leads there.</summary>
    public void Play(string stateName)
    {
        if (!controller.states.ContainsKey(stateName))
            throw new ArgumentException($"animator '{controller.name}' on '{widget.Path}' has no state '{stateName}'");
        Enter(stateName);
    }

    void Enter(string stateName)
    {
        state = stateName;
        current = controller.states[stateName];
        stateTime = 0;
        settled = false;
    }

    /// <summary>Advances time, follows at most one transition, and poses the widget.</summary>
    public void Update(float dt)
    {
        stateTime += dt;
        if (!settled)
        {
            bool moved = false;
            foreach (var t in controller.transitions)
            {
                if (t.from != "*" && t.from != state) continue;
                if (t.trigger != null)
                {
                    if (!triggers.Remove(t.trigger)) continue;
                }
                else if (GetInteger(t.param!) != t.value || t.to == state) continue;
                Enter(t.to);
                moved = true;
                break;
            }
            if (!moved) settled = true;
        }
        var s = current;
        if (!s.loop && s.next != null && stateTime >= s.duration) { Enter(s.next); s = current; }
        float n = s.duration <= 0 ? 1 : s.loop ? stateTime / s.duration % 1f : Math.Min(1, stateTime / s.duration);
        s.apply(widget, n);
    }

    internal Animator CloneFor(Widget copy)
    {
        var a = new Animator(copy, controller) { state = state, current = current, stateTime = stateTime };
        foreach (var kv in ints) a.ints[kv.Key] = kv.Value;
        return a;
    }
}

/// <summary>The animations the screens use, built in code.</summary>
public static class Animations
{
    static void Rest(Widget w, float _) { w.animOffset = Vector2.Zero; w.animScale = 1; w.animAlpha = 1; }

    static float EaseOut(float t) => 1 - (1 - t) * (1 - t);
    static float EaseInOut(float t) => t * t * (3 - 2 * t);

    /// <summary>Pulses while the integer is 1: map signs, highlighted menu items, the help button.</summary>
    public static AnimatorController Flash(string param = "Flash") =>
        new AnimatorController("Flash:" + param, "Idle")
            .State("Idle", 0, false, Rest)
            .State("Flash", 1f, true, (w, t) =>
            {
                float wave = 0.5f + 0.5f * MathF.Cos(t * MathF.Tau);
                w.animAlpha = 0.45f + 0.55f * wave;
                w.animScale = 1 + 0.08f * wave;
                w.animOffset = Vector2.Zero;
            })
            .When("Idle", "Flash", param, 1)
            .When("Flash", "Idle", param, 0);

    /// <summary>Pops the widget in while "Param" is 1 (the reveal of achievements).</summary>
    public static AnimatorController Reveal() =>
        new AnimatorController("Reveal", "Hidden")
            .State("Hidden", 0, false, Rest)
            .State("Reveal", 0.45f, false, (w, t) =>
            {
                // overshoot a little, then settle
                float s = t < 0.7f ? 0.3f + 0.8f * EaseOut(t / 0.7f) : 1.1f - 0.1f * EaseInOut((t - 0.7f) / 0.3f);
                w.animScale = s;
                w.animAlpha = Math.Min(1, t * 2.5f);
                w.animOffset = Vector2.Zero;
            }, "Shown")
            .State("Shown", 1.6f, true, (w, t) =>
            {
                w.animScale = 1 + 0.02f * MathF.Sin(t * MathF.Tau);
                w.animAlpha = 1;
                w.animOffset = Vector2.Zero;
            })
            .When("Hidden", "Reveal", "Param", 1)
            .When("*", "Hidden", "Param", 0);

    /// <summary>
    /// The spaceship: "Param" 1 launches it (it rises by rise and fades), 0 lands it.
    /// "SpaceshipLaunched" is the state of a ship that is away.
    /// </summary>
    public static AnimatorController Spaceship(Vector2 rise, float seconds = 3f) =>
        new AnimatorController("Spaceship", "SpaceshipIdle")
            .State("SpaceshipIdle", 0, false, Rest)
            .State("SpaceshipLaunch", seconds, false, (w, t) =>
            {
                float k = t * t; // accelerating climb
                w.animOffset = rise * k;
                w.animScale = 1 - 0.4f * k;
                w.animAlpha = t < 0.7f ? 1 : 1 - (t - 0.7f) / 0.3f;
            }, "SpaceshipLaunched")
            .State("SpaceshipLaunched", 0, false, (w, _) => { w.animOffset = rise; w.animScale = 0.6f; w.animAlpha = 0; })
            .State("SpaceshipLand", seconds, false, (w, t) =>
            {
                float k = (1 - t) * (1 - t); // slows down as it touches down
                w.animOffset = rise * k;
                w.animScale = 1 - 0.4f * k;
                w.animAlpha = t < 0.3f ? t / 0.3f : 1;
            }, "SpaceshipIdle")
            .When("SpaceshipIdle", "SpaceshipLaunch", "Param", 1)
            .When("SpaceshipLand", "SpaceshipLaunch", "Param", 1)
            .When("SpaceshipLaunched", "SpaceshipLand", "Param", 0)
            .When("SpaceshipLaunch", "SpaceshipLand", "Param", 0);

    /// <summary>
    /// The alert strip: "Trig" slides it in from hiddenOffset, holds it, and slides it back.
    /// A new trigger while it shows keeps it in for another hold.
    /// </summary>
    public static AnimatorController AlertSlide(Vector2 hiddenOffset, float hold = 2.5f, float slide = 0.3f) =>
        new AnimatorController("AlertSlide", "Hidden")
            .State("Hidden", 0, false, (w, _) => { w.animOffset = hiddenOffset; w.animAlpha = 0; w.animScale = 1; })
            .State("SlideIn", slide, false, (w, t) => { w.animOffset = hiddenOffset * (1 - EaseOut(t)); w.animAlpha = 1; w.animScale = 1; }, "Hold")
            .State("Hold", hold, false, Rest, "SlideOut")
            .State("SlideOut", slide, false, (w, t) => { w.animOffset = hiddenOffset * EaseInOut(t); w.animAlpha = 1; w.animScale = 1; }, "Hidden")
            .OnTrigger("Hidden", "SlideIn", "Trig")
            .OnTrigger("SlideOut", "SlideIn", "Trig")
            .OnTrigger("Hold", "Hold", "Trig");
}
