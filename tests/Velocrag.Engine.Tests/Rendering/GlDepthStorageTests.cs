using System.Runtime.InteropServices;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Rendering;

/// <summary>
/// The 16-bit depth texture against a fake GL (C# functions behind the entry points): a missing entry point or a
/// refused format must give 0 (so the caller takes raylib's default target) and leave nothing allocated.
/// </summary>
public sealed unsafe class GlDepthStorageTests
{
    private static uint _pendingError;
    private static bool _refuse;
    private static int _live;
    private static uint _nextId;
    private static uint _lastFormat;

    public static TheoryData<string, bool, bool> Cases => new()
    {
        // missing entry point, driver refuses the format, a texture made
        { "", false, true },
        { "", true, false },
        { "glTexImage2D", false, false },
        { "glDeleteTextures", false, false },
        { "glGetError", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Makes_16_bit_depth_or_returns_0_and_frees_what_it_made(string missing, bool refuse, bool textureExpected)
    {
        _pendingError = 0x0502; // an error left over from earlier calls must not count against this one
        _refuse = refuse;
        _live = 0;
        var gl = new GlDepthStorage(name => name == missing ? 0 : Fake(name));

        var texture = gl.CreateTexture(2048, 1024);
        Assert.Equal(textureExpected, texture != 0);
        if (texture != 0)
        {
            Assert.Equal(0x81A5u, _lastFormat); // GL_DEPTH_COMPONENT16
        }

        Assert.Equal(texture != 0 ? 1 : 0, _live);
    }

    private static nint Fake(string name) => name switch
    {
        "glGetError" => (nint)(delegate* unmanaged<uint>)&GetError,
        "glGenTextures" => (nint)(delegate* unmanaged<int, uint*, void>)&Gen,
        "glDeleteTextures" => (nint)(delegate* unmanaged<int, uint*, void>)&Delete,
        "glBindTexture" => (nint)(delegate* unmanaged<uint, uint, void>)&Bind,
        "glTexImage2D" => (nint)(delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)&TexImage2D,
        "glTexParameteri" => (nint)(delegate* unmanaged<uint, uint, int, void>)&TexParameteri,
        _ => 0,
    };

    [UnmanagedCallersOnly]
    private static uint GetError()
    {
        var e = _pendingError;
        _pendingError = 0;
        return e;
    }

    [UnmanagedCallersOnly]
    private static void Gen(int n, uint* ids)
    {
        ids[0] = ++_nextId;
        _live++;
    }

    [UnmanagedCallersOnly]
    private static void Delete(int n, uint* ids) => _live--;

    [UnmanagedCallersOnly]
    private static void Bind(uint target, uint id)
    {
    }

    [UnmanagedCallersOnly]
    private static void TexImage2D(uint target, int level, int internalFormat, int w, int h, int border, uint format, uint type, void* data)
    {
        _lastFormat = (uint)internalFormat;
        _pendingError = _refuse ? 0x0500u : 0u;
    }

    [UnmanagedCallersOnly]
    private static void TexParameteri(uint target, uint name, int value)
    {
    }
}
