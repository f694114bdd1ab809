using System.Diagnostics;
using System.Numerics;
using Quorvel.Game;
using Raylib_cs;

namespace Quorvel.Desktop;

/// <summary>
/// Frame pacing and input. The window is read every few milliseconds while a frame waits for its turn, not
/// only once a frame: Raylib keeps a button's latest state and empties its key queue at each read, so whatever
/// happened between two reads is gathered here, and each frame takes what came since the one before. Where the
/// X server can tell, the buttons come from its own events, so a press and release that arrive together still
/// make a click.
/// </summary>
public sealed partial class RaylibHost
{
    /// <summary>How often the window is read while a frame waits.</summary>
    const double POLL_SECONDS = 0.004;
    /// <summary>A backlog of button changes longer than this is a stuck device, not a player.</summary>
    const int MAX_PENDING_CHANGES = 32;

    readonly Stopwatch pacing = Stopwatch.StartNew();
    double nextFrameAt, frameStartedAt = double.NaN;
    /// <summary>Real seconds between the starts of the last two frames.</summary>
    float frameSeconds;

    X11Buttons? serverButtons;
    bool buttonsOpened;
    // the left button's presses and releases since the frame before, oldest first, with where each happened
    readonly Queue<(bool down, Vector2 at)> leftChanges = new();
    int rightPresses;
    bool leftPolled, rightPolled;
    bool leftDown;
    float gatheredWheel;
    readonly List<KeyboardKey> gatheredKeys = [];
    // whether Shift was down as each gathered key went down: by the frame's read it may be up (a quick Shift+Tab)
    readonly List<bool> gatheredShift = [];
    readonly List<bool> pressedShift = [];
    bool shiftAtLastRead;
    readonly List<string> gatheredChars = [];
    readonly List<Key> gatheredRepeats = [];

    /// <summary>Starts the frame clock: how long the last frame took, and when the next one is due.</summary>
    void StartFrame()
    {
        double now = pacing.Elapsed.TotalSeconds;
        frameSeconds = double.IsNaN(frameStartedAt) ? 1f / targetFrameRate : (float)(now - frameStartedAt);
        frameStartedAt = now;
        // a frame that ran long starts the count again instead of hurrying the next ones to catch up
        nextFrameAt = Math.Max(nextFrameAt + 1.0 / Math.Max(1, targetFrameRate), now);
    }

    /// <summary>Waits for the next frame's turn, reading the window every few milliseconds meanwhile.</summary>
    void WaitForNextFrame()
    {
        // the frame's end has just read the window once
        Gather();
        while (true)
        {
            double left = nextFrameAt - pacing.Elapsed.TotalSeconds;
            if (left <= 0) break;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, POLL_SECONDS)));
            Raylib.PollInputEvents();
            Gather();
        }
    }

    /// <summary>What the window's latest read brought: keys, typed text, the wheel and the buttons.</summary>
    void Gather()
    {
        // a read sees only where Shift is now; a key counts as shifted when Shift was down at the read before or
        // went down ahead of it since, so a Shift let go right after the key still counts
        bool shiftNow = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool shifted = shiftAtLastRead || shiftNow;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (k is KeyboardKey.LeftShift or KeyboardKey.RightShift) shifted = true;
            gatheredKeys.Add(k);
            gatheredShift.Add(shifted);
        }
        shiftAtLastRead = shiftNow;
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            gatheredChars.Add(char.ConvertFromUtf32(c));
        // held editing keys repeat
        foreach (var (rk, key) in repeatKeys)
            if (Raylib.IsKeyPressedRepeat(rk)) gatheredRepeats.Add(key);
        gatheredWheel += Raylib.GetMouseWheelMove();
        if (!buttonsOpened)
        {
            buttonsOpened = true;
            serverButtons = X11Buttons.Open(ServerButton, Log);
        }
        if (serverButtons != null) serverButtons.Drain();
        else
        {
            // without the server's events, a change counts when a read sees it; one shorter than a read is lost
            bool left = Raylib.IsMouseButtonDown(MouseButton.Left), right = Raylib.IsMouseButtonDown(MouseButton.Right);
            if (left != leftPolled) AddLeft(left);
            if (right && !rightPolled) rightPresses++;
            (leftPolled, rightPolled) = (left, right);
        }
    }

    void ServerButton(int button, bool down)
    {
        // a press elsewhere (another window, the title bar) is not ours; a release always is, so none stays held
        if (down && !Raylib.IsCursorOnScreen()) return;
        if (button == 1) AddLeft(down);
        else if (button == 3 && down) rightPresses++;
    }

    void AddLeft(bool down)
    {
        if (leftChanges.Count >= MAX_PENDING_CHANGES) leftChanges.Clear();
        leftChanges.Enqueue((down, Raylib.GetMousePosition()));
    }

    void ReadInput()
    {
        var f = frameInput;
        pressedKeys.Clear();
        pressedKeys.AddRange(gatheredKeys);
        gatheredKeys.Clear();
        pressedShift.Clear();
        pressedShift.AddRange(gatheredShift);
        gatheredShift.Clear();
        if (scripted)
        {
            // while a script plays, its hands are the only input
            gatheredChars.Clear();
            gatheredRepeats.Clear();
            leftChanges.Clear();
            (gatheredWheel, rightPresses) = (0, 0);
            f.pointer = scriptPointer;
            f.pointerDown = scriptDown;
            f.pointerInWindow = true;
            return;
        }
        f.pointer = Raylib.GetMousePosition();
        f.pointerInWindow = Raylib.IsCursorOnScreen();
        // one change of the button a frame, so a click that came and went between two frames is still a frame
        // down and a frame up; the press is where it happened
        if (leftChanges.TryDequeue(out var change))
        {
            if (change.down && !leftDown) f.pointer = change.at;
            leftDown = change.down;
        }
        f.pointerDown = leftDown;
        if (rightPresses > 0)
        {
            f.secondaryPressed = true;
            rightPresses--;
        }
        f.wheel += gatheredWheel;
        gatheredWheel = 0;
        int typedFrom = f.chars.Count;
        f.chars.AddRange(gatheredChars);
        gatheredChars.Clear();
        // the keys by the game's names; the key map makes them commands
        keyboard.Pressed(pressedKeys, pressedShift, f.chars.GetRange(typedFrom, f.chars.Count - typedFrom), f.keys);
        f.keys.AddRange(gatheredRepeats);
        gatheredRepeats.Clear();
        f.held = keyboard.Held();
        f.modifiers = Modifiers();
    }

    void CloseInput() => serverButtons?.Dispose();
}
