using System.Runtime.InteropServices;

namespace Velocrag.Engine.Hosting;

/// <summary>Checks that an X display can really be opened (raylib crashes the process when it cannot).</summary>
internal static partial class X11Probe
{
    /// <summary>Opens and closes a connection to the display named by DISPLAY; false when that fails or Xlib is missing.</summary>
    public static bool CanOpenDisplay()
    {
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
