using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Hosting;

/// <summary>
/// Routes raylib's messages (and GLFW's, which raylib reports through the same function) into the debug log instead
/// of standard output only. Lines are formatted by the C library's <c>vsnprintf</c> and cut at 1 KB.
/// </summary>
internal static unsafe class RaylibTraceLog
{
    private const int BufferSize = 1024;
    private static DebugLog? _log;

    /// <summary>Sends raylib's messages to <paramref name="log"/> from now on (the last log installed wins).</summary>
    public static void Install(DebugLog log)
    {
        _log = log;
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>The log level of a raylib message level.</summary>
    internal static LogLevel LevelOf(int raylibLevel) => raylibLevel switch
    {
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[BufferSize];
            var n = OperatingSystem.IsWindows()
                ? WindowsFormat(buffer, BufferSize, format, args)
                : UnixFormat(buffer, BufferSize, format, args);
            var text = n < 0 ? Marshal.PtrToStringUTF8((IntPtr)format) : Marshal.PtrToStringUTF8((IntPtr)buffer, Math.Min(n, BufferSize - 1));
            _log?.Write(LevelOf(level), "raylib: " + text);
        }
        catch (Exception e)
        {
            // An exception must never cross into native code.
            Console.Error.WriteLine("[error] raylib message lost: " + e.Message);
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [DllImport("msvcrt", EntryPoint = "vsnprintf", CallingConvention = CallingConvention.Cdecl)]
    private static extern int WindowsFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
