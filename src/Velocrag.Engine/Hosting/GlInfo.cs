using System.Runtime.InteropServices;

namespace Velocrag.Engine.Hosting;

/// <summary>What OpenGL the window got (asked of the system's GL library once a context is current).</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be asked.</summary>
    public static string? Renderer()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var lib) || !NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
        {
            return null;
        }

        var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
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
