using System.Runtime.InteropServices;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Checks that an X display can really be opened (raylib crashes the process when it cannot). The window host keeps
/// the probe's connection open until its own window is up: an X server with no clients left may reset itself (Xvfb
/// does unless told not to), and a window opened during that reset fails inside raylib.
/// </summary>
internal static partial class X11Probe
{
    /// <summary>Opens and closes a connection to the display named by DISPLAY; false when that fails or Xlib is missing.</summary>
    public static bool CanOpenDisplay()
    {
        var display = Open();
        Close(display);
        return display != IntPtr.Zero;
    }

    /// <summary>A connection to the display named by DISPLAY, or zero when it cannot be opened or Xlib is missing.</summary>
    public static IntPtr Open()
    {
        try
        {
            return XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return IntPtr.Zero;
        }
    }

    /// <summary>Closes a connection from <see cref="Open"/> (zero is ignored).</summary>
    public static void Close(IntPtr display)
    {
        if (display != IntPtr.Zero)
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
