using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Tests;

/// <summary>
/// Real key presses on the X display through the XTEST extension, as a keyboard would send them, so a test
/// can press F11 in the game's window. The pointer is moved over the window first: without a window
/// manager the keyboard goes to the window under the pointer.
/// </summary>
sealed class XKeyboard : IDisposable
{
    public const ulong F11 = 0xFFC8, F12 = 0xFFC9, RETURN = 0xFF0D, ALT_L = 0xFFE9, SHIFT_L = 0xFFE1, TAB = 0xFF09;

    readonly IntPtr display;

    XKeyboard(IntPtr display) => this.display = display;

    /// <summary>That display (a private server's, never the ambient DISPLAY), which must offer XTEST.</summary>
    public static XKeyboard Open(string name)
    {
        IntPtr d;
        try { d = XOpenDisplay(name); }
        catch (DllNotFoundException e) { throw new InvalidOperationException("no X client library: " + XServer.INSTALL, e); }
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + name);
        try
        {
            if (XTestQueryExtension(d, out _, out _, out _, out _) != 0) return new XKeyboard(d);
        }
        catch (DllNotFoundException e)
        {
            XCloseDisplay(d);
            throw new InvalidOperationException("no XTEST client library: " + XServer.INSTALL, e);
        }
        XCloseDisplay(d);
        throw new InvalidOperationException("display " + name + " offers no XTEST");
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, 0);
    }

    /// <summary>Presses the keys in order and releases them in reverse, holding them long enough for a frame to see.</summary>
    public void Press(params ulong[] keysyms)
    {
        var codes = keysyms.Select(k => XKeysymToKeycode(display, (UIntPtr)k)).ToArray();
        foreach (var c in codes) { XTestFakeKeyEvent(display, c, 1, 0); XSync(display, 0); Thread.Sleep(30); }
        // the game polls at 30 frames a second; a shorter press could fall between two polls
        Thread.Sleep(200);
        foreach (var c in codes.Reverse()) { XTestFakeKeyEvent(display, c, 0, 0); XSync(display, 0); }
    }

    /// <summary>
    /// Presses the keys in order and releases them in reverse at once, as a quick finger does: all of it usually
    /// lands between two frames.
    /// </summary>
    public void Tap(params ulong[] keysyms)
    {
        var codes = keysyms.Select(k => XKeysymToKeycode(display, (UIntPtr)k)).ToArray();
        foreach (var c in codes) XTestFakeKeyEvent(display, c, 1, 0);
        foreach (var c in codes.Reverse()) XTestFakeKeyEvent(display, c, 0, 0);
        XSync(display, 0);
    }

    public const uint LEFT_BUTTON = 1, RIGHT_BUTTON = 3;

    /// <summary>
    /// Presses a mouse button where the pointer is and lets it go after the given time; with 0 both go out
    /// together, as a touchpad's tap arrives.
    /// </summary>
    public void Click(uint button, int holdMilliseconds)
    {
        XTestFakeButtonEvent(display, button, 1, 0);
        if (holdMilliseconds > 0)
        {
            XSync(display, 0);
            Thread.Sleep(holdMilliseconds);
        }
        XTestFakeButtonEvent(display, button, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Presses and lets go a key, given by its symbol, after the given time (0: both go out together).</summary>
    public void Stroke(ulong keysym, int holdMilliseconds)
    {
        var code = XKeysymToKeycode(display, (UIntPtr)keysym);
        if (holdMilliseconds == 0)
        {
            XTestFakeKeyEvent(display, code, 1, 0);
            XTestFakeKeyEvent(display, code, 0, 0);
            XSync(display, 0);
        }
        else Hold(code, holdMilliseconds);
    }

    /// <summary>
    /// Holds a modifier, taps a key the given time after it, and lets the modifier go as soon as the key is up,
    /// as a quick hand does Shift+Tab.
    /// </summary>
    public void Chord(ulong modifier, ulong keysym, int holdMilliseconds)
    {
        byte mod = XKeysymToKeycode(display, (UIntPtr)modifier), code = XKeysymToKeycode(display, (UIntPtr)keysym);
        XTestFakeKeyEvent(display, mod, 1, 0);
        XSync(display, 0);
        Thread.Sleep(holdMilliseconds);
        Hold(code, holdMilliseconds);
        XTestFakeKeyEvent(display, mod, 0, 0);
        XSync(display, 0);
    }

    /// <summary>Holds one key, given by its code on the display, for the given time.</summary>
    public void Hold(byte keycode, int milliseconds)
    {
        XTestFakeKeyEvent(display, keycode, 1, 0);
        XSync(display, 0);
        Thread.Sleep(milliseconds);
        XTestFakeKeyEvent(display, keycode, 0, 0);
        XSync(display, 0);
    }

    /// <summary>What a key types, plain and with Shift, as another keyboard layout would have it.</summary>
    public void Remap(byte keycode, ulong plain, ulong shifted)
    {
        XChangeKeyboardMapping(display, keycode, 2, [plain, shifted], 1);
        XSync(display, 0);
    }

    public void Dispose() => XCloseDisplay(display);

    [DllImport("libX11.so.6")]
    static extern int XChangeKeyboardMapping(IntPtr display, int firstKeycode, int keysymsPerKeycode, ulong[] keysyms, int codes);

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    static extern int XSync(IntPtr display, int discard);

    [DllImport("libX11.so.6")]
    static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);

    [DllImport("libXtst.so.6")]
    static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, UIntPtr delay);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, UIntPtr delay);

    [DllImport("libXtst.so.6")]
    static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, UIntPtr delay);
}
