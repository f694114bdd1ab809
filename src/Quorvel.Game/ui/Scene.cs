using System.Collections;
using System.Numerics;

namespace Quorvel.Game;

/// <summary>The root of one of a scene's two widget trees.</summary>
public sealed class CanvasRoot : Widget
{
    public readonly Scene owner;
    public readonly bool worldSpace;
    /// <summary>The root's rect: the reference canvas on the screen, a point at the origin in the world.</summary>
    public RectF rootRect;

    internal CanvasRoot(Scene owner, string name, bool worldSpace) : base(name)
    {
        this.owner = owner;
        this.worldSpace = worldSpace;
    }
}

/// <summary>
/// An orthographic camera over the world layer. Its size is half the visible height in world units;
/// world y grows upwards.
/// </summary>
public sealed class OrthoCamera
{
    public Vector2 position;
    public float orthographicSize = 10f;

    /// <summary>Screen pixels per world unit for a window of the given height.</summary>
    public float PixelsPerUnit(float screenH) => screenH / (2 * orthographicSize);

    public Vector2 WorldToScreen(Vector2 world, float screenW, float screenH)
    {
        float k = PixelsPerUnit(screenH);
        return new(screenW / 2 + (world.X - position.X) * k, screenH / 2 - (world.Y - position.Y) * k);
    }

    public Vector2 ScreenToWorld(Vector2 screen, float screenW, float screenH)
    {
        float k = PixelsPerUnit(screenH);
        return new(position.X + (screen.X - screenW / 2) / k, position.Y - (screen.Y - screenH / 2) / k);
    }

    /// <summary>A world rect (y up, y the bottom edge) as a screen rect (y down, y the top edge).</summary>
    public RectF WorldToScreen(RectF r, float screenW, float screenH)
    {
        float k = PixelsPerUnit(screenH);
        var topLeft = WorldToScreen(new Vector2(r.x, r.y + r.h), screenW, screenH);
        return new(topLeft.X, topLeft.Y, r.w * k, r.h * k);
    }
}

/// <summary>A behaviour living in a scene: the engine calls its steps (wake-up, start, per frame, fixed step).</summary>
public abstract class SceneComponent
{
    public Scene scene { get; internal set; } = null!;
    public IHost host => scene.host;
    public bool enabled = true;
    /// <summary>Set once the component has been removed from its scene.</summary>
    public bool destroyed { get; internal set; }
    internal bool started;

    /// <summary>
    /// A second manager of one kind in the same scene removes itself: answers true when this one did. A leftover
    /// from another scene does not count.
    /// </summary>
    protected bool RemoveIfDuplicate(SceneComponent? existing)
    {
        if (existing == null || existing == this || existing.destroyed || existing.scene != scene) return false;
        scene.RemoveComponent(this);
        return true;
    }

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDestroy() { }
}

/// <summary>
/// One loaded scene: the screen canvas (1920×1080 reference pixels, y down), the world layer under its camera
/// (y up), the components, timed removals and coroutines.
/// </summary>
public sealed class Scene
{
    public const float REFERENCE_WIDTH = 1920, REFERENCE_HEIGHT = 1080;

    public readonly int buildNumber;
    public readonly string name;
    public readonly IHost host;
    public readonly CanvasRoot canvas;
    public readonly CanvasRoot world;
    public readonly OrthoCamera camera = new();
    /// <summary>The panel that names what a resting pointer is over; the dispatcher shows it. Null where a scene has none.</summary>
    public Tooltip? tooltip;
    /// <summary>Seconds since the scene became active.</summary>
    public float time { get; internal set; }
    public Color4Bytes clearColor = new(12, 16, 28);

    readonly List<SceneComponent> components = [];
    readonly List<(Widget widget, float at)> removals = [];
    readonly List<IEnumerator> coroutines = [];

    public Scene(IHost host, int buildNumber, string name)
    {
        this.host = host;
        this.buildNumber = buildNumber;
        this.name = name;
        canvas = new CanvasRoot(this, "Canvas", false);
        world = new CanvasRoot(this, "World", true);
        Resize(REFERENCE_WIDTH, REFERENCE_HEIGHT);
    }

    /// <summary>Screen pixels per reference pixel; the canvas is never smaller than its 1920×1080 reference area.</summary>
    public float UiScale { get; private set; } = 1;
    /// <summary>The UI scale in force, in percent (<see cref="UiScaling"/>).</summary>
    public float UiPercent { get; private set; } = UiScaling.AUTO_CAP_PERCENT;
    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }

    /// <summary>
    /// Fits the canvas to a window at a UI scale in percent (by default the automatic one of an ordinary monitor);
    /// full-stretch panels then fill the window, and everything anchored to an edge follows it.
    /// </summary>
    public void Resize(float screenW, float screenH, float? percent = null)
    {
        ScreenWidth = Math.Max(1, screenW);
        ScreenHeight = Math.Max(1, screenH);
        UiPercent = percent ?? UiScaling.AutoPercent(ScreenWidth, ScreenHeight, 1);
        UiScale = UiScaling.PixelsPerUnit(UiPercent);
        canvas.rootRect = new RectF(0, 0, ScreenWidth / UiScale, ScreenHeight / UiScale);
    }

    // ---- components ----

    public T AddComponent<T>(T component) where T : SceneComponent
    {
        component.scene = this;
        components.Add(component);
        componentsChanged = true;
        if (awakened) component.Awake();
        return component;
    }

    public void RemoveComponent(SceneComponent c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        components.Remove(c);
        componentsChanged = true;
        c.OnDestroy();
    }

    public T? FindComponent<T>() where T : SceneComponent => components.OfType<T>().FirstOrDefault();
    public IReadOnlyList<SceneComponent> Components => components;

    bool awakened;

    // The per-frame steps walk a copy, so a component added or removed by another's step waits for the next walk.
    // The copy is taken again only after such a change: a new array, so a walk still going keeps the old one.
    SceneComponent[] snapshot = [];
    bool componentsChanged;

    SceneComponent[] Snapshot()
    {
        if (componentsChanged)
        {
            snapshot = components.ToArray();
            componentsChanged = false;
        }
        return snapshot;
    }

    internal void AwakeAll()
    {
        awakened = true;
        foreach (var c in Snapshot()) if (!c.destroyed) c.Awake();
    }

    internal void StartPending()
    {
        foreach (var c in Snapshot())
            if (!c.started && !c.destroyed && c.enabled) { c.started = true; c.Start(); }
    }

    internal void UpdateAll()
    {
        foreach (var c in Snapshot()) if (c.enabled && !c.destroyed && c.started) c.Update();
    }

    internal void FixedUpdateAll()
    {
        foreach (var c in Snapshot()) if (c.enabled && !c.destroyed && c.started) c.FixedUpdate();
    }

    internal void DestroyAll()
    {
        foreach (var c in components.ToArray()) RemoveComponent(c);
    }

    // ---- widgets ----

    /// <summary>A widget by its path from a root, such as "Hud/BtnMenuConstruction"; the screen canvas is searched first.</summary>
    public Widget? Find(string path) => canvas.FindChild(path) ?? world.FindChild(path);

    public Widget Get(string path) =>
        Find(path) ?? throw new MissingWidgetException($"scene '{name}' has no widget '{path}'");

    public T Get<T>(string path) where T : Widget =>
        Get(path) as T ?? throw new MissingWidgetException($"scene '{name}': '{path}' is not a {typeof(T).Name}");

    /// <summary>A copy of a template placed under parent (at the end, drawn on top of its siblings).</summary>
    public T Instantiate<T>(T template, Widget parent) where T : Widget
    {
        var copy = (T)template.Clone();
        copy.active = true;
        parent.Add(copy);
        return copy;
    }

    /// <summary>Removes a widget from its tree after delay seconds of scene time (0: at the end of this frame).</summary>
    public void Destroy(Widget w, float delay = 0) => removals.Add((w, time + delay));

    internal void RunRemovals()
    {
        for (int i = removals.Count - 1; i >= 0; i--)
            if (removals[i].at <= time + 1e-6f)
            {
                removals[i].widget.RemoveFromParent();
                removals.RemoveAt(i);
            }
    }

    /// <summary>A routine that resumes once per frame, after the per-frame steps; yield null to wait a frame.</summary>
    public void StartCoroutine(IEnumerator routine)
    {
        if (routine.MoveNext()) coroutines.Add(routine);
    }

    internal void RunCoroutines()
    {
        foreach (var r in coroutines.ToArray())
            if (!r.MoveNext()) coroutines.Remove(r);
    }

    // Walking every widget each frame cost more than the animators themselves, so the few widgets that animate
    // are kept in tree order and looked for again only when a tree or an animator changes.
    readonly List<Widget> animated = [];
    int animatedVersion = -1;

    internal void RunAnimators(float dt)
    {
        int version = canvas.StructureVersion + world.StructureVersion;
        if (animatedVersion != version)
        {
            animated.Clear();
            CollectAnimated(canvas);
            CollectAnimated(world);
            animatedVersion = version;
        }
        for (int i = 0; i < animated.Count; i++)
        {
            var w = animated[i];
            if (!w.activeInHierarchy) continue;
            w.animator?.Update(dt);
            if (w is ParticleBurst b) b.age += dt;
        }
    }

    void CollectAnimated(Widget w)
    {
        if (w.animator != null || w is ParticleBurst) animated.Add(w);
        var children = w.Children;
        for (int i = 0; i < children.Count; i++) CollectAnimated(children[i]);
    }
}

/// <summary>An opaque clear colour in bytes.</summary>
public readonly record struct Color4Bytes(byte r, byte g, byte b);
