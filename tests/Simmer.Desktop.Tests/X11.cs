/*
 * Opens its own connection to the X server, picks the root window's direct children whose
 * _NET_WM_PID equals the given process id, and sends each a WM_DELETE_WINDOW client message. The
 * program then gets the request as an ordinary event and can shut down by itself, unlike with a
 * signal. The native declarations and the event layout assume 64-bit Linux, where a C long has
 * eight bytes.
 */
using System.Runtime.InteropServices;

namespace Simmer.Desktop.Tests;

/// <summary>Asks a process's windows to close as a window manager's close button does (a WM_DELETE_WINDOW message).</summary>
internal static class X11
{
    private const int ClientMessage = 33;

    /// <summary>Sends the close request to every top-level window of <paramref name="pid"/>; the number of windows found.</summary>
    public static int RequestClose(int pid)
    {
        // A null name makes Xlib take the display from the DISPLAY environment variable.
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the display");
        try
        {
            var windows = WindowsOf(display, pid);
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            foreach (var w in windows)
            {
                // Format 32 marks the data as long values, the first of which names the protocol,
                // here the delete request.
                var e = new ClientMessageEvent { Type = ClientMessage, Window = w, MessageType = protocols, Format = 32, Data0 = (long)delete };
                // With an event mask of 0 the server delivers the event to the client that created
                // the window.
                XSendEvent(display, w, 0, 0, ref e);
            }
            // XSendEvent only queues the request in Xlib's buffer; the flush sends it to the
            // server.
            XFlush(display);
            return windows.Count;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static List<ulong> WindowsOf(IntPtr display, int pid)
    {
        var found = new List<ulong>();
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        // XQueryTree returns 0 on failure, and the caller then sees zero windows.
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return found;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var w = (ulong)Marshal.ReadInt64(children, i * 8);
                // Asks for one 32-bit item and leaves the property in place; any result but 0 is
                // an error.
                if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, 6 /* CARDINAL */, out _, out var format, out var items, out _, out var data) != 0) continue;
                // A window without the property gives no data, so there is nothing to compare or
                // free.
                if (data == IntPtr.Zero) continue;
                // Xlib hands out format 32 items as C longs, so the id is read as eight bytes
                // although the property holds 32 bits.
                if (format == 32 && items == 1 && Marshal.ReadInt64(data) == pid) found.Add(w);
                XFree(data);
            }
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
        return found;
    }

    /// <summary>
    /// Xlib's XEvent is a union padded to 24 longs, 192 bytes, and the library may read all of it.
    /// The offsets skip the serial, send_event and display fields between Type and Window.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }

    private const string Lib = "libX11.so.6";

    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(Lib)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, ref ClientMessageEvent e);
    [DllImport(Lib)] private static extern int XFlush(IntPtr display);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);
}
