using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// The mouse buttons as the X server sends them, read on a connection of our own beside the window library's:
/// XInput2's raw button events, which every client can take from the root window without changing who gets the
/// ordinary ones. The window library keeps only a button's latest state, so a press and its release that arrive
/// together (a touchpad's tap, a click while a frame is drawn) leave no trace there; here each one is an event.
/// </summary>
sealed class X11Buttons : IDisposable
{
    readonly IntPtr display;
    readonly int opcode;
    /// <summary>Logical button by physical one: raw events come before the server's button map (a left-handed mouse).</summary>
    readonly byte[] map = new byte[32];
    int mapped;
    readonly IntPtr ev = Marshal.AllocHGlobal(XEVENT_SIZE);
    /// <summary>Gets each event: logical button, pressed. Given once, as a frame's wait drains the connection many times.</summary>
    readonly Action<int, bool> button;

    X11Buttons(IntPtr display, int opcode, Action<int, bool> button)
    {
        this.display = display;
        this.opcode = opcode;
        this.button = button;
        ReadMap();
    }

    /// <summary>A reader on the display the window opened on, or null where there is none (not X11, no XInput2.1).</summary>
    public static X11Buttons? Open(Action<int, bool> button, Action<string> log)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        IntPtr d = IntPtr.Zero;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // raw events reach every client that asks, even while another holds a grab, from version 2.1 on
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0
                || major < 2 || (major == 2 && minor < 1))
            {
                log("Input: the X server has no XInput 2.1; quick clicks may be lost");
                XCloseDisplay(d);
                return null;
            }
            var mask = new byte[MASK_LEN];
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = MASK_LEN, mask = handle.AddrOfPinnedObject() };
                XISelectEvents(d, XDefaultRootWindow(d), ref em, 1);
            }
            finally { handle.Free(); }
            XFlush(d);
            return new X11Buttons(d, opcode, button);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (d != IntPtr.Zero) XCloseDisplay(d);
            log("Input: no XInput library (" + e.Message + "); quick clicks may be lost");
            return null;
        }
    }

    void ReadMap()
    {
        mapped = Math.Max(0, XGetPointerMapping(display, map, map.Length));
    }

    /// <summary>Hands every button event that arrived since the last call to the handler, in order.</summary>
    public void Drain()
    {
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            int type = Marshal.ReadInt32(ev);
            if (type == MappingNotify)
            {
                if (Marshal.ReadInt32(ev, MAPPING_REQUEST) == MappingPointer) ReadMap();
                continue;
            }
            if (type != GenericEvent || Marshal.ReadInt32(ev, COOKIE_EXTENSION) != opcode) continue;
            if (!XGetEventData(display, ev)) continue;
            try
            {
                int evtype = Marshal.ReadInt32(ev, COOKIE_EVTYPE);
                if (evtype is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
                var data = Marshal.ReadIntPtr(ev, COOKIE_DATA);
                int physical = Marshal.ReadInt32(data, RAW_DETAIL);
                int logical = physical >= 1 && physical <= mapped ? map[physical - 1] : physical;
                button(logical, evtype == XI_RawButtonPress);
            }
            finally { XFreeEventData(display, ev); }
        }
    }

    public void Dispose()
    {
        XCloseDisplay(display);
        Marshal.FreeHGlobal(ev);
    }

    // Xlib and XInput2 on 64-bit systems: an XEvent is 24 longs; the cookie and the raw event as laid out in XI2.h
    const int XEVENT_SIZE = 24 * 8;
    const int COOKIE_EXTENSION = 32, COOKIE_EVTYPE = 36, COOKIE_DATA = 48, RAW_DETAIL = 56;
    const int MAPPING_REQUEST = 40;
    const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    // one bit per event type up to XInput 2.2's last
    const int MASK_LEN = 4;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    const string X11 = "libX11.so.6", XI = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XGetPointerMapping(IntPtr display, [Out] byte[] map, int count);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(XI)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(XI)] static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask mask, int count);
}
