/*
 * Reads the size of a window's icon through libX11, so a test can check what a program has
 * published to the X server. IconSize opens its own connection, lets Find search the window tree
 * for the title, then reads the start of that window's _NET_WM_ICON property. A display that does
 * not open, a missing window or a missing icon gives null rather than an exception.
 */
using System.Runtime.InteropServices;

namespace Quorvel.Desktop.Tests;

/// <summary>Reads what the windows on the X display say about themselves, as a task bar would.</summary>
static class XWindows
{
    /// <summary>The size of the first icon the top-level window of that title on that display offers, or null (no window, no icon).</summary>
    public static (long w, long h)? IconSize(string display, string title)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return null;
        try
        {
            // Depth 2 covers the root, its children and their children, so a window wrapped in one
            // window manager frame is still found.
            var window = Find(d, XDefaultRootWindow(d), title, 2);
            if (window == 0) return null;
            // With onlyIfExists true this gives 0 when no client has named the atom yet, and then
            // no window can carry an icon.
            var atom = XInternAtom(d, "_NET_WM_ICON", true);
            if (atom == 0) return null;
            // Offset and length count 32-bit units, so 0 and 2 fetch only width and height, not
            // the pixels; type 0 accepts any property type.
            if (XGetWindowProperty(d, window, atom, 0, 2, false, 0, out _, out int format, out ulong items, out _, out var data) != 0 || data == IntPtr.Zero)
                return null;
            try
            {
                // format-32 data comes as C longs: width, height, then the pixels
                if (format != 32 || items < 2) return null;
                // A C long takes 8 bytes on 64-bit Linux, so the height starts at byte 8.
                return (Marshal.ReadInt64(data), Marshal.ReadInt64(data, 8));
            }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>
    /// Searches depth first, a window before its children; 0 is no valid window id and stands for
    /// not found.
    /// </summary>
    static ulong Find(IntPtr d, ulong window, string title, int depth)
    {
        if (XFetchName(d, window, out var name) != 0 && name != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringAnsi(name) == title;
            XFree(name);
            if (match) return window;
        }
        if (depth == 0 || XQueryTree(d, window, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(d, (ulong)Marshal.ReadInt64(children, i * 8), title, depth - 1);
                if (found != 0) return found;
            }
            return 0;
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
    }

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport("libX11.so.6")] static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")]
    static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")] static extern int XFree(IntPtr data);
}
