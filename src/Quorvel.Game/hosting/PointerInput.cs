using System.Numerics;

namespace Quorvel.Game;

/// <summary>What the host read from the devices for one frame.</summary>
public sealed class InputFrame
{
    /// <summary>Pointer position in screen pixels, y down.</summary>
    public Vector2 pointer;
    public bool pointerDown;
    /// <summary>The mouse is over the window; a pointer no device has placed yet (a headless run) is over nothing.</summary>
    public bool pointerInWindow;
    /// <summary>Wheel notches this frame, positive away from the player (zoom in).</summary>
    public float wheel;
    /// <summary>The right button went down this frame: on a desktop it backs out of what the left one started.</summary>
    public bool secondaryPressed;
    public readonly List<string> chars = [];
    public readonly List<Key> keys = [];
    /// <summary>The keys down at this frame; hosts set the whole set every frame, so it is not cleared.</summary>
    public HeldKeys held;

    public void Clear()
    {
        wheel = 0;
        secondaryPressed = false;
        chars.Clear();
        keys.Clear();
    }
}

/// <summary>
/// The pointer as the screens read it during a frame: a held left button is one finger,
/// the wheel stands for a pinch. Movement is in screen pixels with y down.
/// </summary>
public sealed class PointerInput
{
    /// <summary>Pixels of spread a wheel notch stands for.</summary>
    public const float PINCH_PER_NOTCH = 100f;
    /// <summary>A press that moves farther than this is a drag, not a tap.</summary>
    public const float DRAG_THRESHOLD = 12f;

    public Vector2 position { get; private set; }
    public Vector2 delta { get; private set; }
    public bool isDown { get; private set; }
    public bool pressed { get; private set; }
    public bool released { get; private set; }
    public Vector2 pressPosition { get; private set; }
    /// <summary>The current press has moved beyond the drag threshold.</summary>
    public bool dragging { get; private set; }
    /// <summary>The pointer is over the window (a mouse that left it keeps its last position).</summary>
    public bool inWindow { get; private set; }
    public float wheel { get; private set; }
    /// <summary>Change of the distance between two fingers this frame, from the wheel.</summary>
    public float pinchDelta => wheel * PINCH_PER_NOTCH;
    /// <summary>Fingers on the screen: one while the button is held, two while the wheel turns.</summary>
    public int touchCount => wheel != 0 ? 2 : isDown ? 1 : 0;
    public bool backPressed { get; private set; }
    /// <summary>The right mouse button went down this frame.</summary>
    public bool secondaryPressed { get; private set; }
    public IReadOnlyList<string> chars { get; private set; } = [];
    public IReadOnlyList<Key> keys { get; private set; } = [];
    /// <summary>The keys held down during this frame.</summary>
    public HeldKeys held { get; private set; }

    bool seen;

    internal void Advance(InputFrame f)
    {
        var last = position;
        bool wasDown = isDown;
        position = f.pointer;
        isDown = f.pointerDown;
        inWindow = f.pointerInWindow;
        pressed = isDown && !wasDown;
        released = !isDown && wasDown;
        // the first frame has no previous position to move from
        delta = seen && isDown && wasDown ? position - last : Vector2.Zero;
        seen = true;
        if (pressed) { pressPosition = position; dragging = false; }
        if (isDown && Vector2.Distance(position, pressPosition) > DRAG_THRESHOLD) dragging = true;
        wheel = f.wheel;
        backPressed = f.keys.Contains(Key.Escape);
        secondaryPressed = f.secondaryPressed;
        chars = f.chars.ToArray();
        keys = f.keys.ToArray();
        held = f.held;
    }

    public bool IsHeld(HeldKeys k) => (held & k) != 0;
}
