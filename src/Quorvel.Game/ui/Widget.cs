using System.Numerics;

namespace Quorvel.Game;

/// <summary>Thrown when a screen asks for a child that its parent does not have.</summary>
public sealed class MissingWidgetException(string message) : Exception(message);

/// <summary>
/// A node of a scene's widget tree. Its rect is anchored in its parent's rect (canvas units: reference pixels
/// on the screen canvas, world units on the world layer), and its scale applies to its children as well.
/// </summary>
public class Widget
{
    public string name;
    public Widget? parent { get; private set; }
    List<Widget> children = [];
    public IReadOnlyList<Widget> Children => children;

    /// <summary>Own visibility; a widget shows only while it and every ancestor are active.</summary>
    public bool active
    {
        get => _active;
        set
        {
            if (_active == value) return;
            _active = value;
            Root.visibilityChanges++;
        }
    }
    bool _active = true;

    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Position of the pivot relative to the anchors.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the anchors' span (the whole size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 100);
    public float scale = 1f;

    /// <summary>What animations add on top of the layout; cleared by the animator's idle states.</summary>
    public Vector2 animOffset;
    public float animScale = 1f;
    public float animAlpha = 1f;
    /// <summary>Degrees clockwise about the rect's centre; turns the widget's own picture, not the layout of its children.</summary>
    public float rotation;
    /// <summary>Horizontal squash from 1 to -1 (a picture seen turning about its vertical axis); its own picture only.</summary>
    public float flipX = 1f;

    /// <summary>Whether the pointer can hit this widget (only widgets that draw something are hit).</summary>
    public bool raycastTarget = true;

    /// <summary>A label id named in a small panel by the pointer once it rests on this widget (or a child) a moment.</summary>
    public string? tip;
    /// <summary>What the tip's "XX0" and "XX1" stand for, when its text names a figure.</summary>
    public string[]? tipArguments;
    /// <summary>A tip written as it shows (a figure's breakdown); it wins over <see cref="tip"/> and may hold several lines.</summary>
    public Func<string>? tipText;
    /// <summary>The command that does what this widget does: its tip names the command's current key after its text.</summary>
    public KeyCommand? tipCommand;

    public Animator? animator;
    /// <summary>Arbitrary scene data: a marker script, a cell number...</summary>
    public object? tag;

    public Widget(string name) { this.name = name; }

    public bool activeInHierarchy => active && (parent == null || parent.activeInHierarchy);

    public void SetActive(bool value) => active = value;

    /// <summary>The scene this widget belongs to, found through the root.</summary>
    public Scene? scene => Root is CanvasRoot c ? c.owner : null;

    public Widget Root { get { var w = this; while (w.parent != null) w = w.parent; return w; } }

    public string Path => parent == null ? name : parent.Path + "/" + name;

    // Changes are counted at the root of the tree they happen in, so a walker over one tree can cache what it found
    // (a branch not yet in a tree counts at its own root; joining a tree counts there).
    int structureChanges, visibilityChanges;

    /// <summary>On a root: grows whenever a widget joins or leaves its tree or gains an animator.</summary>
    internal int StructureVersion => structureChanges;
    /// <summary>On a root: grows whenever a widget of its tree is shown or hidden.</summary>
    internal int VisibilityVersion => visibilityChanges;

    internal void StructureChanged() => Root.structureChanges++;

    public T Add<T>(T child) where T : Widget
    {
        child.Detach();
        child.parent = this;
        children.Add(child);
        StructureChanged();
        return child;
    }

    public void Insert(int index, Widget child)
    {
        child.Detach();
        child.parent = this;
        children.Insert(Math.Clamp(index, 0, children.Count), child);
        StructureChanged();
    }

    public void RemoveFromParent()
    {
        Detach();
        StructureChanged();
    }

    // leaving a tree is a change of that tree
    void Detach()
    {
        if (parent == null) return;
        var root = Root;
        parent.children.Remove(this);
        parent = null;
        root.structureChanges++;
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;
    public void SetAsLastSibling() { var p = parent; if (p == null) return; p.children.Remove(this); p.children.Add(this); }
    public void SetAsFirstSibling() { var p = parent; if (p == null) return; p.children.Remove(this); p.children.Insert(0, this); }

    /// <summary>
    /// Orders the children by key, smallest first; equal keys keep their order. An insertion sort, so children that
    /// are nearly in order (a few moving pictures among still ones) cost one pass and no allocation. The same
    /// widgets stay in the tree, so this is no change for the caches kept over it.
    /// </summary>
    public void SortChildren(Func<Widget, float> key)
    {
        for (int i = 1; i < children.Count; i++)
        {
            var w = children[i];
            float k = key(w);
            int j = i - 1;
            if (key(children[j]) <= k) continue;
            do { children[j + 1] = children[j]; j--; } while (j >= 0 && key(children[j]) > k);
            children[j + 1] = w;
        }
    }

    /// <summary>The direct child called name, or a descendant for a path "A/B"; null when missing.</summary>
    public Widget? FindChild(string path)
    {
        Widget? w = this;
        foreach (var part in path.Split('/'))
        {
            Widget? next = null;
            foreach (var c in w!.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            w = next;
        }
        return w;
    }

    /// <summary>The child at path; a missing child fails with the names of both.</summary>
    public Widget Child(string path) =>
        FindChild(path) ?? throw new MissingWidgetException($"'{Path}' has no child '{path}'");

    public T Child<T>(string path) where T : Widget
    {
        var w = Child(path);
        return w as T ?? throw new MissingWidgetException($"'{Path}/{path}' is a {w.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Depth-first search of the whole subtree.</summary>
    public Widget? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<Widget> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    // ---- layout ----

    /// <summary>Anchors spanning the whole parent, no margins.</summary>
    public Widget Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        // y grows downwards on the screen canvas, so "top" is the min side there
        sizeDelta = new(-(left + right), -(top + bottom));
        anchoredPosition = new((left - right) / 2, (top - bottom) / 2);
        return this;
    }

    /// <summary>Fixed size at an anchor point of the parent; the pivot matches the anchor.</summary>
    public Widget Place(float anchorX, float anchorY, float x, float y, float w, float h)
    {
        anchorMin = anchorMax = pivot = new(anchorX, anchorY);
        anchoredPosition = new(x, y);
        sizeDelta = new(w, h);
        return this;
    }

    /// <summary>This widget's rect in its own space, relative to its pivot.</summary>
    public RectF LocalRect(RectF parentRect)
    {
        float ax0 = parentRect.x + anchorMin.X * parentRect.w, ax1 = parentRect.x + anchorMax.X * parentRect.w;
        float ay0 = parentRect.y + anchorMin.Y * parentRect.h, ay1 = parentRect.y + anchorMax.Y * parentRect.h;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        return new RectF(-pivot.X * w, -pivot.Y * h, w, h);
    }

    /// <summary>Where the pivot sits in the parent's space.</summary>
    public Vector2 PivotInParent(RectF parentRect)
    {
        float ax0 = parentRect.x + anchorMin.X * parentRect.w, ax1 = parentRect.x + anchorMax.X * parentRect.w;
        float ay0 = parentRect.y + anchorMin.Y * parentRect.h, ay1 = parentRect.y + anchorMax.Y * parentRect.h;
        return new(ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X + animOffset.X,
                   ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y + animOffset.Y);
    }

    /// <summary>The rect on the canvas (screen reference pixels or world units).</summary>
    public RectF CanvasRect()
    {
        var t = CanvasTransform(out var own);
        return t.Apply(own);
    }

    /// <summary>The mapping from this widget's own space to its canvas, and its own rect.</summary>
    public Xform CanvasTransform(out RectF ownRect)
    {
        if (parent == null)
        {
            ownRect = this is CanvasRoot root ? root.rootRect : LocalRect(default);
            return new Xform(Vector2.Zero, 1f);
        }
        var pt = parent.CanvasTransform(out var parentRect);
        ownRect = LocalRect(parentRect);
        return pt.Child(PivotInParent(parentRect), scale * animScale);
    }

    // ---- copies ----

    /// <summary>A deep copy of this widget and its subtree, detached; click handlers are not copied.</summary>
    public Widget Clone()
    {
        var copy = (Widget)MemberwiseClone();
        copy.parent = null;
        copy.ResetCopiedState();
        copy.children = [];
        foreach (var c in children) copy.Add(c.Clone());
        copy.animator = animator?.CloneFor(copy);
        return copy;
    }

    /// <summary>Subclasses give their copy fresh lists and handlers here.</summary>
    protected virtual void ResetCopiedState() { }

    public override string ToString() => $"{GetType().Name} {Path}";
}

/// <summary>An empty grouping widget (a menu panel, a row).</summary>
public class Panel(string name) : Widget(name);

/// <summary>A rect with a float position and size.</summary>
public readonly record struct RectF(float x, float y, float w, float h)
{
    public float xMax => x + w;
    public float yMax => y + h;
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + w && p.Y >= y && p.Y < y + h;
    public bool Overlaps(RectF o) => x < o.xMax && o.x < xMax && y < o.yMax && o.y < yMax;
    public Vector2 Center => new(x + w / 2, y + h / 2);
}

/// <summary>Offset and uniform scale from a widget's space to its canvas.</summary>
public readonly record struct Xform(Vector2 offset, float scale)
{
    public Vector2 Apply(Vector2 p) => offset + p * scale;
    public RectF Apply(RectF r) => new(offset.X + r.x * scale, offset.Y + r.y * scale, r.w * scale, r.h * scale);
    public Xform Child(Vector2 pivotInParent, float childScale) => new(Apply(pivotInParent), scale * childScale);
}
