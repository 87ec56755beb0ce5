using System.Runtime.InteropServices;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Checks that the Wayland display named by WAYLAND_DISPLAY accepts a connection and that the libraries GLFW needs
/// for a Wayland window are there. GLFW picks Wayland whenever it can connect, and a window that then fails to
/// open crashes raylib; when it cannot connect it falls back to X11, which <see cref="X11Probe"/> checks.
/// </summary>
internal static class WaylandProbe
{
    private static readonly string[] WindowLibraries = ["libwayland-cursor.so.0", "libwayland-egl.so.1", "libxkbcommon.so.0"];

    public static bool CanOpenDisplay()
    {
        // The socket is looked for first, as libwayland does, so that a plainly bad name costs no library load.
        var name = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var socket = Path.IsPathRooted(name) ? name : string.IsNullOrEmpty(runtime) ? null : Path.Combine(runtime, name);
        if (socket == null || !File.Exists(socket) || !NativeLibrary.TryLoad("libwayland-client.so.0", out var client))
        {
            return false;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(client, "wl_display_connect", out var connect)
                || !NativeLibrary.TryGetExport(client, "wl_display_disconnect", out var disconnect))
            {
                return false;
            }

            var display = Connect(connect);
            if (display == IntPtr.Zero)
            {
                return false;
            }

            Disconnect(disconnect, display);
            foreach (var library in WindowLibraries)
            {
                if (!NativeLibrary.TryLoad(library, out var handle))
                {
                    return false;
                }

                NativeLibrary.Free(handle);
            }

            return true;
        }
        finally
        {
            NativeLibrary.Free(client);
        }
    }

    private static unsafe IntPtr Connect(IntPtr function) => ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)function)(IntPtr.Zero);

    private static unsafe void Disconnect(IntPtr function, IntPtr display) => ((delegate* unmanaged[Cdecl]<IntPtr, void>)function)(display);
}
