using System.Runtime.InteropServices;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Keeps the C heap from holding on to memory the process no longer uses. With a software GL driver every
/// texture, render target and shader lives in the C heap, and glibc keeps freed blocks (the decoded PNGs, the
/// mesh and shader build buffers of a scene load) resident inside its arena. <see cref="Configure"/> pins the
/// allocator's thresholds so large blocks are mapped on their own and go back to the system when freed;
/// <see cref="Release"/> hands the free pages inside the arena back (malloc_trim). Both do nothing on a C library
/// without them (not Linux, or musl).
/// </summary>
public static class NativeHeap
{
    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;
    private static bool _missing = !OperatingSystem.IsLinux();

    /// <summary>
    /// Blocks at least this large (textures, render targets) get a mapping of their own. Not lower: at glibc's 128 KB
    /// the software renderer's per-frame buffers were mapped and unmapped every frame (race 40: 9.5 → 11.7 ms).
    /// </summary>
    public const int MapThreshold = 1024 * 1024;

    /// <summary>Free space at the top of the arena beyond this is returned at once (the rest waits for <see cref="Release"/>).</summary>
    public const int TrimThreshold = 32 * 1024 * 1024;

    /// <summary>Sets the thresholds; call once, early, before the window opens.</summary>
    public static void Configure()
    {
        if (_missing)
        {
            return;
        }

        try
        {
            mallopt(MMmapThreshold, MapThreshold);
            mallopt(MTrimThreshold, TrimThreshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
        }
    }

    /// <summary>Returns free pages of the C heap to the system; true when the call was made and released some.</summary>
    public static bool Release()
    {
        if (_missing)
        {
            return false;
        }

        try
        {
            return malloc_trim(0) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
