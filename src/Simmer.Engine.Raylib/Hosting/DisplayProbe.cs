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
        try
        {
            var handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero)
                return $"Cannot open display '{display}': is the X server running? (Or pass --headless.)";
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 libraries are missing: install the packages listed in README.md (or pass --headless).";
        }
    }
}
