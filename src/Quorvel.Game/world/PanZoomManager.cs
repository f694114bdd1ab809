using System.Numerics;

namespace Quorvel.Game;

/// <summary>
/// Drags the map camera with one finger (the held left button) and zooms it with a pinch (the wheel), after a
/// short opening zoom. Gestures that start on the HUD are left to the HUD.
/// The held pan and zoom commands (arrows or W/A/S/D, +/- or PageUp/PageDown unless rebound) move and zoom it, the
/// home command goes back to the opening view; the keys belong to a text field while one has focus.
/// The camera zooms from twice closer than the opening view out to the whole map in the window, and never
/// shows more than a third of the window as empty space beyond the map's diamond (zoomed so far out that even
/// the map's middle leaves more empty, no more than there).
/// </summary>
public sealed class PanZoomManager : SceneComponent
{
    /// <summary>Set while a full-screen menu is open; the controller then does nothing.</summary>
    public static bool Lock { get => GameLayer.Current.panZoomLock; set => GameLayer.Current.panZoomLock = value; }

    public bool gameStart = true;
    public float t;
    /// <summary>Where the opening zoom comes to rest: about one building picture at its own pixel size on a 1080-pixel-high window.</summary>
    public float openingSize = 4.5f;
    /// <summary>Closest zoom: twice closer than the opening view.</summary>
    public float zoomOutMin = 2.25f;
    /// <summary>Farthest zoom: the whole map in the window; follows the window's shape.</summary>
    public float zoomOutMax = 14f;
    /// <summary>The share of the window that may show empty space beyond the map's diamond, where a view can show less.</summary>
    public const float MAX_EMPTY = 1f / 3;
    /// <summary>Two world units of height per window height: the map follows the pointer on a 1080-pixel window.</summary>
    public float panMultiplier = 2f / 1080f;
    public float orthographicSize = 1;
    /// <summary>Window heights a held pan key crosses a second, the same at every zoom.</summary>
    public float keyPanSpeed = 0.8f;
    /// <summary>
    /// A held zoom key scales the camera size by e to this power a second: the same feel near and far,
    /// from the opening view to the farthest in about a second.
    /// </summary>
    public float keyZoomSpeed = 1.2f;

    /// <summary>Where the camera stood when the map opened (the colony's view), for Home.</summary>
    Vector2 homePosition;
    bool homeTaken;
    /// <summary>The point of the map the camera opens on (the colony), held in the middle of the room the HUD leaves.</summary>
    Vector2? focus;
    // the opening zoom keeps the focus there until something else moves the camera (a drag, a key, a jump)
    bool followFocus;

    /// <summary>
    /// Opens the map on a point: it stands in the middle of the part of the window the HUD leaves free, through the
    /// opening zoom and whenever Home brings the view back, as far as the map's bounds let it.
    /// </summary>
    public void Focus(Vector2 world)
    {
        focus = world;
        followFocus = true;
        Camera.position = Clamp(FocusedPosition(world), Camera.orthographicSize, Aspect);
        placed = aim = Camera.position;
    }

    /// <summary>Where the camera stands, at its size now, for a point to be in the middle of the room the HUD leaves.</summary>
    Vector2 FocusedPosition(Vector2 f)
    {
        float w = scene.ScreenWidth, h = scene.ScreenHeight;
        var free = HudManager.Instance?.FreeArea() ?? new RectF(0, 0, w, h);
        if (free.w <= 0 || free.h <= 0) free = new RectF(0, 0, w, h);
        float k = Camera.PixelsPerUnit(h);
        // the world's y runs up and the screen's down
        return new Vector2(f.X - (free.Center.X - w / 2) / k, f.Y + (free.Center.Y - h / 2) / k);
    }

    // a press that began over the HUD belongs to the HUD until it is released
    bool gestureOnHud;
    // during the opening zoom: where the camera is meant to be (the colony's view, as moved since), and where it
    // was put last, so that a move by someone else is taken as the new aim
    Vector2 aim, placed;
    float shapeOfMax = float.NaN;

    OrthoCamera Camera => scene.camera;
    float Aspect => scene.ScreenWidth / scene.ScreenHeight;

    public override void Update()
    {
        // the colony's view is set as the scene starts, before the first frame's update
        if (!homeTaken) { homePosition = Camera.position; homeTaken = true; }
        if (Lock) return;
        var dt = host.deltaTime;
        if (Aspect != shapeOfMax)
        {
            shapeOfMax = Aspect;
            zoomOutMax = FarthestSize(Aspect);
        }
        var p = host.input;
        bool opening = gameStart;
        if (opening)
        {
            if (Camera.position != placed)
            {
                aim = Camera.position;
                followFocus = false;
            }
            orthographicSize = SmoothStep(zoomOutMax, openingSize, t);
            Camera.orthographicSize = orthographicSize;
            if (followFocus && focus is { } f) aim = FocusedPosition(f);
            // zoomed far out the view keeps to the map, and comes to the colony's view as it closes in
            if (!p.isDown) Camera.position = Clamp(aim, orthographicSize, Aspect);
            t += dt * 0.5f;
            if (orthographicSize == openingSize) gameStart = false;
        }
        else if (Camera.orthographicSize > zoomOutMax) Zoom(0);   // a window made narrower
        var unmoved = Camera.position;
        Move(p, dt);
        if (opening && Camera.position != unmoved)
        {
            aim += Camera.position - unmoved;
            followFocus = false;
        }
        // whoever moved the camera (a jump to a building, a resized window), it stays over the map; not while a
        // press is held, so the ground a tap went down on is still under it when it comes up
        if (!p.isDown) Camera.position = Clamp(Camera.position, Camera.orthographicSize, Aspect);
        placed = Camera.position;
    }

    /// <summary>What the keys, the held button and the wheel do to the camera this frame.</summary>
    void Move(PointerInput p, float dt)
    {
        if ((!p.held.IsEmpty || p.commands.Count != 0) && host.runner.ui.focused == null) Keys(p, dt);
        if (p.pressed) gestureOnHud = UiDispatcher.IsPointerOverHud(scene, p.position);
        if (p.touchCount == 2)
        {
            if (!UiDispatcher.IsPointerOverHud(scene, p.position)) ZoomAt(p.pinchDelta * 0.01f, p.position);
        }
        else if (p.touchCount == 1)
        {
            if (gestureOnHud || UiDispatcher.IsPointerOverHud(scene, p.position)) return;
            // screen y runs down, the world's up: a finger moving up moves the camera down
            float dx = p.delta.X, dy = -p.delta.Y;
            MoveWithinBounds(-dx * panMultiplier * orthographicSize, -dy * panMultiplier * orthographicSize);
        }
    }

    void Keys(PointerInput p, float dt)
    {
        float x = Axis(p, KeyCommand.PanRight, KeyCommand.PanLeft);
        float y = Axis(p, KeyCommand.PanUp, KeyCommand.PanDown);
        if (x != 0 || y != 0)
        {
            // the window shows twice the camera size in height; a diagonal goes no faster than a straight line
            float step = keyPanSpeed * 2 * Camera.orthographicSize * dt / MathF.Sqrt(x * x + y * y);
            MoveWithinBounds(x * step, y * step);
        }
        // the opening zoom sets the size every frame until it ends; a key would only fight it
        float z = gameStart ? 0 : Axis(p, KeyCommand.ZoomIn, KeyCommand.ZoomOut);
        if (z != 0)
        {
            float size = Camera.orthographicSize;
            Zoom(size - size * MathF.Exp(-z * keyZoomSpeed * dt));
        }
        if (p.Pressed(KeyCommand.CameraHome)) Camera.position = focus is { } f ? FocusedPosition(f) : homePosition;
    }

    /// <summary>+1 while the positive command is held, −1 for the negative one, 0 for both or neither.</summary>
    static float Axis(PointerInput p, KeyCommand positive, KeyCommand negative) =>
        (p.Held(positive) ? 1 : 0) - (p.Held(negative) ? 1 : 0);


    /// <summary>Shrinks the camera size by increment (spreading the fingers zooms in), within the bounds.</summary>
    public void Zoom(float increment)
    {
        Camera.orthographicSize = Math.Clamp(Camera.orthographicSize - increment, zoomOutMin, Math.Max(zoomOutMin, zoomOutMax));
        orthographicSize = Camera.orthographicSize;
        Camera.position = Clamp(Camera.position, orthographicSize, Aspect);
    }

    /// <summary>
    /// Zooms as Zoom does while the ground under the pointer stays under it, as a wheel on a desktop map is
    /// expected to, as far as the map's bounds let it.
    /// </summary>
    public void ZoomAt(float increment, Vector2 screen)
    {
        float w = scene.ScreenWidth, h = scene.ScreenHeight;
        var before = Camera.ScreenToWorld(screen, w, h);
        Zoom(increment);
        var after = Camera.ScreenToWorld(screen, w, h);
        MoveWithinBounds(before.X - after.X, before.Y - after.Y);
    }

    /// <summary>Moves the camera by (dx, dy), as far as the map's bound lets it; along the bound it slides on the free axis.</summary>
    void MoveWithinBounds(float dx, float dy)
    {
        // a held press that does not move leaves the camera where the press found it
        if (dx == 0 && dy == 0) return;
        Camera.position = Move(Camera.position, Camera.position + new Vector2(dx, dy), Camera.orthographicSize, Aspect);
    }

    /// <summary>The map's middle, where a view of any size covers the most of it.</summary>
    public static Vector2 MapCentre => MapSpace.GroundWorld.Center;

    /// <summary>
    /// The share of the window a view must give the map: two thirds, or where even a view over the map's middle
    /// cannot (zoomed far out, the diamond leaves the window's corners empty), all that that view gives it.
    /// </summary>
    public static float NeededShare(float size, float aspect) => Math.Min(1 - MAX_EMPTY, Covered(MapCentre, size, aspect)) - 1e-4f;

    /// <summary>A camera centre moved from one place towards another, stopping where the view would show too little map.</summary>
    public static Vector2 Move(Vector2 from, Vector2 to, float size, float aspect)
    {
        float need = NeededShare(size, aspect);
        if (Covered(to, size, aspect) >= need) return to;
        // from a place that is itself out of bounds, the way back starts at the map's middle
        if (Covered(from, size, aspect) < need) return Towards(MapCentre, to, size, aspect, need);
        // as far as the way goes, or, where the bound runs across it, along the bound on one axis if that gets nearer
        var best = Towards(from, to, size, aspect, need);
        foreach (var slid in (ReadOnlySpan<Vector2>)[new Vector2(to.X, from.Y), new Vector2(from.X, to.Y)])
            if (Vector2.DistanceSquared(slid, to) < Vector2.DistanceSquared(best, to) && Covered(slid, size, aspect) >= need) best = slid;
        return best;
    }

    /// <summary>The nearest place to a camera centre, on the way from the map's middle, where the view shows enough map.</summary>
    public static Vector2 Clamp(Vector2 centre, float size, float aspect)
    {
        float need = NeededShare(size, aspect);
        return Covered(centre, size, aspect) >= need ? centre : Towards(MapCentre, centre, size, aspect, need);
    }

    // the farthest point from a place that fits towards one that does not, by halving (the places that fit form one convex area)
    static Vector2 Towards(Vector2 fits, Vector2 beyond, float size, float aspect, float need)
    {
        float lo = 0, hi = 1;
        for (int i = 0; i < 24; i++)
        {
            float mid = (lo + hi) / 2;
            if (Covered(Vector2.Lerp(fits, beyond, mid), size, aspect) >= need) lo = mid;
            else hi = mid;
        }
        return Vector2.Lerp(fits, beyond, lo);
    }

    /// <summary>The share of a view (of that size and shape, at that centre) that shows empty space beyond the map.</summary>
    public static float EmptyShare(Vector2 centre, float size, float aspect) => 1 - Covered(centre, size, aspect);

    /// <summary>
    /// The share of a view that the map's diamond covers: the diamond clipped to the view's rect, by the
    /// rect's four sides in turn.
    /// </summary>
    public static float Covered(Vector2 centre, float size, float aspect)
    {
        var g = MapSpace.GroundWorld;
        float hh = size, hw = size * aspect;
        var c = g.Center;
        Span<Vector2> poly = stackalloc Vector2[12], next = stackalloc Vector2[12];
        poly[0] = new(c.X, g.yMax); poly[1] = new(g.xMax, c.Y); poly[2] = new(c.X, g.y); poly[3] = new(g.x, c.Y);
        int n = 4;
        n = ClipSide(poly, n, next, 0, centre.X - hw, true);
        n = ClipSide(next, n, poly, 0, centre.X + hw, false);
        n = ClipSide(poly, n, next, 1, centre.Y - hh, true);
        n = ClipSide(next, n, poly, 1, centre.Y + hh, false);
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        return Math.Abs(area) / 2 / (4 * hw * hh);
    }

    /// <summary>Keeps the part of a polygon on one side of a line x = at or y = at (axis 0 or 1); the count of its points.</summary>
    static int ClipSide(ReadOnlySpan<Vector2> poly, int n, Span<Vector2> into, int axis, float at, bool keepAbove)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = poly[i];
            var q = poly[(i + 1) % n];
            float dp = (axis == 0 ? p.X : p.Y) - at, dq = (axis == 0 ? q.X : q.Y) - at;
            if (!keepAbove) (dp, dq) = (-dp, -dq);
            if (dp >= 0) into[m++] = p;
            if ((dp >= 0) != (dq >= 0)) into[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }

    /// <summary>The largest camera size for a window of that shape: the whole map in view.</summary>
    public static float FarthestSize(float aspect)
    {
        var g = MapSpace.GroundWorld;
        return Math.Max(g.h / 2, g.w / (2 * aspect));
    }

    /// <summary>The cubic ease 3t² − 2t³ from from to to, t held to 0…1; exactly to at t = 1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0, 1);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
}
