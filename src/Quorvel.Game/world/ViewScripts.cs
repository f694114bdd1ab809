using System.Numerics;
using Quorvel.Core;

namespace Quorvel.Game;

/// <summary>The map camera's holder. The camera always covers the whole window, at the window's own aspect.</summary>
public sealed class CameraScript : SceneComponent
{
    /// <summary>The current session's map camera holder.</summary>
    public static CameraScript? instance { get => GameLayer.Current.camera; set => GameLayer.Current.camera = value; }

    public override void Awake()
    {
        if (instance == null || instance.destroyed || instance.scene != scene) instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>Puts its panel back in the middle of its parent when the scene wakes.</summary>
public sealed class CenterScript : SceneComponent
{
    public Widget panel = null!;

    public override void Awake() => panel.anchoredPosition = Vector2.Zero;
}

/// <summary>Scrolls a background picture sideways: its whole width every 80 × parallax seconds.</summary>
public sealed class QuadParallaxScript : SceneComponent
{
    public Image quad = null!;
    public float parallax = 2f;

    public override void Update()
    {
        quad.uvOffsetX += host.deltaTime / 80f / parallax;
        quad.uvOffsetX -= MathF.Floor(quad.uvOffsetX);
    }
}

/// <summary>
/// Turns a picture at speed degrees a second in the fixed step: about its forward axis, or with axis 1 about its
/// vertical axis, which a flat picture shows as a horizontal squash.
/// </summary>
public sealed class RotateScript : SceneComponent
{
    public Widget target = null!;
    public float speed = 1f;
    public int axis;
    /// <summary>Degrees turned so far.</summary>
    public float angle;

    public override void FixedUpdate()
    {
        angle += speed * SceneRunner.FIXED_STEP;
        if (axis == 1) target.flipX = MathF.Cos(angle * MathF.PI / 180f);
        else target.rotation = -angle; // a positive turn about the forward axis runs anticlockwise on screen
    }
}

/// <summary>
/// Pans and zooms its own object (not the camera) while a finger is down on its touch area, after an opening
/// zoom along a quarter circle; two background quads follow the zoom.
/// </summary>
public sealed class TouchMoveScript : SceneComponent
{
    /// <summary>Whether a press on the touch area is down (the session's).</summary>
    public static bool isDown { get => GameLayer.Current.touchDown; set => GameLayer.Current.touchDown = value; }

    public Widget target = null!;
    /// <summary>Where a press starts the gesture; without one, the scene wires PointerDown and PointerUp itself.</summary>
    public Widget? touchArea;
    public Widget? quad1, quad2;
    public float zoomDivider = 10f;
    public float panDivider = 5f;
    public float zoomValue = 1f;
    public float x;
    public float radius = 1.5f;
    public bool startCompleted;

    public void PointerDown() => isDown = true;
    public void PointerUp() => isDown = false;

    public override void Awake() => isDown = false;

    public override void Update()
    {
        var p = host.input;
        if (touchArea != null)
        {
            if (p.pressed && UiDispatcher.Raycast(scene, p.position).Any(w => w == touchArea || IsUnder(w, touchArea))) PointerDown();
            if (p.released) PointerUp();
        }
        if (!startCompleted)
        {
            if (zoomValue >= 0.95f * radius) startCompleted = true;
            else
            {
                x += 0.007f;
                zoomValue = MathF.Sqrt(2 * radius * x - x * x);
                Zoom(zoomValue);
            }
            return;
        }
        if (!isDown) return;
        if (p.touchCount == 1 && p.delta != Vector2.Zero)
        {
            // screen y runs down; on the world layer up is positive
            bool world = target.Root is CanvasRoot { worldSpace: true };
            var d = new Vector2(p.delta.X, world ? -p.delta.Y : p.delta.Y) * host.deltaTime / panDivider;
            target.anchoredPosition += d;
        }
        else if (p.touchCount == 2)
        {
            zoomValue = Math.Clamp(zoomValue + p.pinchDelta / zoomDivider * 0.01f, 0.5f, 2f);
            Zoom(zoomValue);
        }
    }

    public void Zoom(float value)
    {
        target.scale = value;
        var size = new Vector2(27.676f - 5.676f * (1.5f - value), 13.838f - 2.838f * (1.5f - value));
        if (quad1 != null) quad1.sizeDelta = size;
        if (quad2 != null) quad2.sizeDelta = size;
    }

    static bool IsUnder(Widget w, Widget ancestor)
    {
        for (var p = w.parent; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }
}

/// <summary>Plays a particle burst with an icon on an object, behind the object's other children.</summary>
public sealed class VfxBurstScript : SceneComponent
{
    public ParticleBurst? vfxClicked;
    public Widget origin = null!;

    public void Clicked(Sprite texture)
    {
        if (vfxClicked == null) return;
        var copy = (ParticleBurst)vfxClicked.Clone();
        copy.active = true;
        copy.age = 0;
        copy.anchorMin = copy.anchorMax = copy.pivot = new Vector2(0.5f, 0.5f);
        copy.anchoredPosition = Vector2.Zero;
        copy.rotation = 0;
        origin.Insert(0, copy);
        copy.sprite = Extensions.TextureFromSprite(texture);
        scene.Destroy(copy, copy.Lifetime);
    }
}

/// <summary>Hides its object when the scene says so (at the end of an animation, say).</summary>
public sealed class ScriptDeactivateSelf : SceneComponent
{
    public Widget target = null!;

    public void SetActiveFalse() => target.active = false;
}
