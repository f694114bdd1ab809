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
    /// <summary>The keys pressed since the last frame, in order (and the editing keys' repeats).</summary>
    public readonly List<Key> keys = [];
    /// <summary>The keys down at this frame; hosts set the whole set every frame, so it is not cleared.</summary>
    public KeySet held;
    /// <summary>The modifiers held at some moment since the last frame, which the frame's presses go with.</summary>
    public KeyModifiers modifiers;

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
    /// <summary>The right mouse button went down this frame.</summary>
    public bool secondaryPressed { get; private set; }
    public IReadOnlyList<string> chars { get; private set; } = [];
    /// <summary>The keys pressed this frame as they are (a text field's editing, the rebinding screen's capture).</summary>
    public IReadOnlyList<Key> keys { get; private set; } = [];
    /// <summary>The keys held down during this frame.</summary>
    public KeySet held { get; private set; }
    public KeyModifiers modifiers { get; private set; }

    /// <summary>The commands the frame's key presses gave, in order, by the player's key map.</summary>
    public IReadOnlyList<KeyCommand> commands => commandList;
    readonly List<KeyCommand> commandList = [];
    ulong heldCommands;

    bool seen;

    /// <summary>Whether a key press of this frame gave the command.</summary>
    public bool Pressed(KeyCommand c)
    {
        for (int i = 0; i < commandList.Count; i++)
            if (commandList[i] == c) return true;
        return false;
    }

    /// <summary>Whether a key of a held command (a pan, a zoom) is down this frame.</summary>
    public bool Held(KeyCommand c) => (heldCommands >> (int)c & 1) != 0;

    /// <summary>
    /// The frame's devices read, and its keys made commands by the key map; while a text field has the focus
    /// (typing), the keys it takes for itself give none.
    /// </summary>
    internal void Advance(InputFrame f, Func<KeyBindings> keyMap, bool typing)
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
        secondaryPressed = f.secondaryPressed;
        chars = f.chars.Count == 0 ? [] : f.chars.ToArray();
        keys = f.keys.Count == 0 ? [] : f.keys.ToArray();
        held = f.held;
        modifiers = f.modifiers;
        // a frame without keys needs no map (and reads no settings file for one)
        if (f.keys.Count == 0 && f.held.IsEmpty) { commandList.Clear(); heldCommands = 0; }
        else keyMap().Resolve(f.keys, f.held, f.modifiers, typing, commandList, out heldCommands);
    }
}
