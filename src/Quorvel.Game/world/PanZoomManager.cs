namespace Quorvel.Game;

/// <summary>
/// Drags the map camera with one finger (the held left button) and zooms it with a pinch (the wheel), within
/// fixed bounds, after a short opening zoom. Gestures that start on the HUD are left to the HUD.
/// </summary>
public sealed class PanZoomManager : SceneComponent
{
    /// <summary>Set while a full-screen menu is open; the controller then does nothing.</summary>
    public static bool Lock;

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

    // a press that began over the HUD belongs to the HUD until it is released
    bool gestureOnHud;

    OrthoCamera Camera => scene.camera;

    public override void Update()
    {
        if (Lock) return;
        var dt = host.deltaTime;
        if (gameStart)
        {
            orthographicSize = SmoothStep(zoomOutMax, zoomOutMin, t);
            Camera.orthographicSize = orthographicSize;
            t += dt * 0.5f;
            if (orthographicSize == zoomOutMin) gameStart = false;
        }
        var p = host.input;
        if (p.pressed) gestureOnHud = UiDispatcher.IsPointerOverHud(scene, p.position);
        if (p.touchCount == 2)
        {
            if (UiDispatcher.IsPointerOverHud(scene, p.position)) return;
            Zoom(p.pinchDelta * 0.01f);
        }
        else if (p.touchCount == 1)
        {
            if (gestureOnHud || UiDispatcher.IsPointerOverHud(scene, p.position)) return;
            // screen y runs down, the world's up: a finger moving up moves the camera down
            float dx = p.delta.X, dy = -p.delta.Y;
            var c = Camera.position;
            float nx = c.X - dx * panMultiplier * orthographicSize;
            float ny = c.Y - dy * panMultiplier * orthographicSize;
            Camera.position = new(-limitX < nx && nx < limitX ? nx : c.X, -limitY < ny && ny < limitY ? ny : c.Y);
        }
    }

    /// <summary>Shrinks the camera size by increment (spreading the fingers zooms in), within the bounds.</summary>
    public void Zoom(float increment)
    {
        Camera.orthographicSize = Math.Clamp(Camera.orthographicSize - increment, zoomOutMin, zoomOutMax);
        orthographicSize = Camera.orthographicSize;
    }

    /// <summary>The cubic ease 3t² − 2t³ from from to to, t held to 0…1; exactly to at t = 1.</summary>
    public static float SmoothStep(float from, float to, float t)
    {
        t = Math.Clamp(t, 0, 1);
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }
}
