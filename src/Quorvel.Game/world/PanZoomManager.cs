using System.Numerics;

namespace Quorvel.Game;

/// <summary>
/// Drags the map camera with one finger (the held left button) and zooms it with a pinch (the wheel), within
/// fixed bounds, after a short opening zoom. Gestures that start on the HUD are left to the HUD.
/// Held arrow or W/A/S/D keys pan, held +/- or PageUp/PageDown zoom, Home goes back to the opening view;
/// the keys belong to a text field while one has focus.
/// </summary>
public sealed class PanZoomManager : SceneComponent
{
    /// <summary>Set while a full-screen menu is open; the controller then does nothing.</summary>
    public static bool Lock { get => GameLayer.Current.panZoomLock; set => GameLayer.Current.panZoomLock = value; }

    public bool gameStart = true;
    public float t;
    /// <summary>Closest zoom: about one building picture at its own pixel size on a 1080-pixel-high window.</summary>
    public float zoomOutMin = 4.5f;
    /// <summary>Farthest zoom: the whole map in a 16:9 window.</summary>
    public float zoomOutMax = 14f;
    /// <summary>Two world units of height per window height: the map follows the pointer on a 1080-pixel window.</summary>
    public float panMultiplier = 2f / 1080f;
    public float limitX = 36, limitY = 18;
    public float orthographicSize = 1;
    /// <summary>Window heights a held pan key crosses a second, the same at every zoom.</summary>
    public float keyPanSpeed = 0.8f;
    /// <summary>
    /// A held zoom key scales the camera size by e to this power a second: the same feel near and far,
    /// from the closest zoom to the farthest in about a second.
    /// </summary>
    public float keyZoomSpeed = 1.2f;

    /// <summary>Where the camera stood when the map opened (the colony's view), for Home.</summary>
    Vector2 homePosition;
    bool homeTaken;
    /// <summary>The point of the map the camera opens on (the colony), held in the middle of the room the HUD leaves.</summary>
    Vector2? focus;

    /// <summary>
    /// Opens the map on a point: it stands in the middle of the part of the window the HUD leaves free, through the
    /// opening zoom and whenever Home brings the view back.
    /// </summary>
    public void Focus(Vector2 world)
    {
        focus = world;
        PlaceFocus();
    }

    // where the focus last put the camera: once something else moves it (a drag, a key), the zoom stops following
    Vector2? placed;

    void PlaceFocus()
    {
        if (focus is not { } f) return;
        float w = scene.ScreenWidth, h = scene.ScreenHeight;
        var free = HudManager.Instance?.FreeArea() ?? new RectF(0, 0, w, h);
        if (free.w <= 0 || free.h <= 0) free = new RectF(0, 0, w, h);
        float k = Camera.PixelsPerUnit(h);
        // the world's y runs up and the screen's down
        Camera.position = new Vector2(f.X - (free.Center.X - w / 2) / k, f.Y + (free.Center.Y - h / 2) / k);
        placed = Camera.position;
    }

    // a press that began over the HUD belongs to the HUD until it is released
    bool gestureOnHud;

    OrthoCamera Camera => scene.camera;

    public override void Update()
    {
        // the colony's view is set as the scene starts, before the first frame's update
        if (!homeTaken) { homePosition = Camera.position; homeTaken = true; }
        if (Lock) return;
        var dt = host.deltaTime;
        if (gameStart)
        {
            orthographicSize = SmoothStep(zoomOutMax, zoomOutMin, t);
            Camera.orthographicSize = orthographicSize;
            if (placed == Camera.position) PlaceFocus();
            t += dt * 0.5f;
            if (orthographicSize == zoomOutMin) gameStart = false;
        }
        var p = host.input;
        if ((p.held != HeldKeys.None || p.keys.Count != 0) && host.runner.ui.focused == null) Keys(p, dt);
        if (p.pressed) gestureOnHud = UiDispatcher.IsPointerOverHud(scene, p.position);
        if (p.touchCount == 2)
        {
            if (UiDispatcher.IsPointerOverHud(scene, p.position)) return;
            ZoomAt(p.pinchDelta * 0.01f, p.position);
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
        float x = Axis(p, HeldKeys.Right | HeldKeys.D, HeldKeys.Left | HeldKeys.A);
        float y = Axis(p, HeldKeys.Up | HeldKeys.W, HeldKeys.Down | HeldKeys.S);
        if (x != 0 || y != 0)
        {
            // the window shows twice the camera size in height; a diagonal goes no faster than a straight line
            float step = keyPanSpeed * 2 * Camera.orthographicSize * dt / MathF.Sqrt(x * x + y * y);
            var c = Camera.position;
            Camera.position = new(Towards(c.X, x * step, limitX), Towards(c.Y, y * step, limitY));
        }
        // the opening zoom sets the size every frame until it ends; a key would only fight it
        float z = gameStart ? 0 : Axis(p, HeldKeys.Plus | HeldKeys.PageUp, HeldKeys.Minus | HeldKeys.PageDown);
        if (z != 0)
        {
            float size = Camera.orthographicSize;
            Zoom(size - size * MathF.Exp(-z * keyZoomSpeed * dt));
        }
        if (Pressed(p.keys, Key.Home))
        {
            if (focus != null) PlaceFocus();
            else Camera.position = homePosition;
        }
    }

    /// <summary>+1 when a positive key is held, −1 for a negative one, 0 for both or neither.</summary>
    static float Axis(PointerInput p, HeldKeys positive, HeldKeys negative) =>
        (p.IsHeld(positive) ? 1 : 0) - (p.IsHeld(negative) ? 1 : 0);

    /// <summary>
    /// Moves a coordinate by a step but not past ±limit. A camera already beyond it (put there by something else)
    /// is not pulled in, only kept from going farther.
    /// </summary>
    static float Towards(float from, float by, float limit) =>
        by > 0 ? Math.Min(from + by, Math.Max(from, limit)) :
        by < 0 ? Math.Max(from + by, Math.Min(from, -limit)) : from;

    static bool Pressed(IReadOnlyList<Key> keys, Key key)
    {
        for (int i = 0; i < keys.Count; i++)
            if (keys[i] == key) return true;
        return false;
    }

    /// <summary>Shrinks the camera size by increment (spreading the fingers zooms in), within the bounds.</summary>
    public void Zoom(float increment)
    {
        Camera.orthographicSize = Math.Clamp(Camera.orthographicSize - increment, zoomOutMin, zoomOutMax);
        orthographicSize = Camera.orthographicSize;
    }

    /// <summary>
    /// Zooms as Zoom does while the ground under the pointer stays under it, as a wheel on a desktop map is
    /// expected to; an axis that would leave the camera bounds stays where it was.
    /// </summary>
    public void ZoomAt(float increment, Vector2 screen)
    {
        float w = scene.ScreenWidth, h = scene.ScreenHeight;
        var before = Camera.ScreenToWorld(screen, w, h);
        Zoom(increment);
        var after = Camera.ScreenToWorld(screen, w, h);
        MoveWithinBounds(before.X - after.X, before.Y - after.Y);
    }

    /// <summary>Moves the camera by (dx, dy); an axis whose new place would not lie strictly inside the bounds stays.</summary>
    void MoveWithinBounds(float dx, float dy)
    {
        var c = Camera.position;
        float nx = c.X + dx, ny = c.Y + dy;
        Camera.position = new(-limitX < nx && nx < limitX ? nx : c.X, -limitY < ny && ny < limitY ? ny : c.Y);
    }

    /// <summary>The cubic ease 3t² − 2t³ from from to to, t held to 0…1; exactly to at t = 1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0, 1);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
}
