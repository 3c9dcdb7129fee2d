using System.Runtime.InteropServices;

namespace Simmer.Engine.Raylib;

/// <summary>
/// Checks that the X display can be reached before the window library is asked to open one: that
/// library does not survive a display it cannot open.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when the display opens; else a message for the user.</summary>
    public static string? CheckX11(string display)
    {
        var error = OpenX11(display, out var held);
        Release(held);
        return error;
    }

    /// <summary>
    /// Like <see cref="CheckX11"/>, keeping the connection open in <paramref name="held"/> until
    /// <see cref="Release"/>: a server whose last client leaves resets and refuses connections for a
    /// moment, so the probe holds on until the window library has its own connection.
    /// </summary>
    public static string? OpenX11(string display, out IntPtr held)
    {
        held = IntPtr.Zero;
        try
        {
            held = XOpenDisplay(display);
            return held == IntPtr.Zero ? $"Cannot open display '{display}': is the X server running? (Or pass --headless.)" : null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 libraries are missing: install the packages listed in README.md (or pass --headless).";
        }
    }

    public static void Release(IntPtr held)
    {
        if (held != IntPtr.Zero) _ = XCloseDisplay(held);
    }
}
