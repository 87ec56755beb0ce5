using System.Runtime.InteropServices;

namespace Velocrag.Engine.Hosting;

/// <summary>What OpenGL the window got (asked of the system's GL library once a context is current).</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlMaxTextureMaxAnisotropy = 0x84FF;

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        if (!TryGetExport("glGetString", out var fn))
        {
            return null;
        }

        var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>
    /// The largest anisotropic filtering level of the current context (GL_MAX_TEXTURE_MAX_ANISOTROPY), 1 when the
    /// renderer has none or it cannot be asked.
    /// </summary>
    public static float MaxAnisotropy()
    {
        if (!TryGetExport("glGetError", out var getError) || !TryGetExport("glGetFloatv", out var getFloat))
        {
            return 1f;
        }

        var error = (delegate* unmanaged<uint>)getError;
        for (var i = 0; i < 16 && error() != 0; i++)
        {
            // Drain errors left by earlier calls so the check below is about this query.
        }

        var value = 0f;
        ((delegate* unmanaged<uint, float*, void>)getFloat)(GlMaxTextureMaxAnisotropy, &value);

        // Without the extension the query is an invalid enum and leaves the value alone.
        return error() != 0 || !float.IsFinite(value) ? 1f : Math.Max(1f, value);
    }

    private static bool TryGetExport(string function, out nint address)
    {
        address = Lookup(function);
        return address != 0;
    }

    /// <summary>
    /// The address of a GL entry point in the system's GL library, 0 when it has none; entry points past GL 1.1 may only
    /// be reachable through the context's own lookup (glXGetProcAddressARB), which is asked next on X11 systems.
    /// </summary>
    public static nint Lookup(string function)
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib))
        {
            return 0;
        }

        if (NativeLibrary.TryGetExport(lib, function, out var address))
        {
            return address;
        }

        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && NativeLibrary.TryGetExport(lib, "glXGetProcAddressARB", out var getProc))
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(function + "\0");
            fixed (byte* p = bytes)
            {
                return ((delegate* unmanaged<byte*, nint>)getProc)(p);
            }
        }

        return 0;
    }

    /// <summary>Whether the renderer draws on the CPU (Mesa's llvmpipe/softpipe, SwiftShader, Apple's and Windows' fallbacks).</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
        {
            return false;
        }

        foreach (var marker in new[] { "llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Renderer", "Software Rasterizer", "GDI Generic" })
        {
            if (renderer.Contains(marker, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
