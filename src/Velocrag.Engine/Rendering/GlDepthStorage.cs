namespace Velocrag.Engine.Rendering;

/// <summary>
/// 16-bit depth textures, which raylib has no call for (its depth textures take the driver's default, 24 bits kept
/// in 4 bytes). The few GL entry points are looked up in the system's GL library; when one is missing, or the driver
/// refuses the format, <see cref="CreateTexture"/> returns 0 and the caller makes raylib's default texture.
/// </summary>
internal sealed unsafe class GlDepthStorage
{
    private const uint Texture2D = 0x0DE1;
    private const uint DepthComponent = 0x1902;
    private const uint DepthComponent16 = 0x81A5;
    private const uint UnsignedShort = 0x1403;
    private const uint MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Nearest = 0x2600, ClampToEdge = 0x812F;

    private readonly delegate* unmanaged<uint> _getError;
    private readonly delegate* unmanaged<int, uint*, void> _genTextures;
    private readonly delegate* unmanaged<int, uint*, void> _deleteTextures;
    private readonly delegate* unmanaged<uint, uint, void> _bindTexture;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private readonly delegate* unmanaged<uint, uint, int, void> _texParameteri;

    /// <summary>Looks the entry points up with <paramref name="lookup"/> (0 for a missing one).</summary>
    public GlDepthStorage(Func<string, nint> lookup)
    {
        _getError = (delegate* unmanaged<uint>)lookup("glGetError");
        _genTextures = (delegate* unmanaged<int, uint*, void>)lookup("glGenTextures");
        _deleteTextures = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteTextures");
        _bindTexture = (delegate* unmanaged<uint, uint, void>)lookup("glBindTexture");
        _texImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)lookup("glTexImage2D");
        _texParameteri = (delegate* unmanaged<uint, uint, int, void>)lookup("glTexParameteri");
    }

    /// <summary>The entry points of the current context's GL library.</summary>
    public static GlDepthStorage ForCurrentContext() => new(Hosting.GlInfo.Lookup);

    public bool CanMakeTextures => _getError != null && _genTextures != null && _deleteTextures != null && _bindTexture != null
        && _texImage2D != null && _texParameteri != null;

    /// <summary>A 16-bit depth texture (nearest filtering, clamped), or 0 when it cannot be made here.</summary>
    public uint CreateTexture(int width, int height)
    {
        if (!CanMakeTextures)
        {
            return 0;
        }

        DrainErrors();
        uint id = 0;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _texImage2D(Texture2D, 0, (int)DepthComponent16, width, height, 0, DepthComponent, UnsignedShort, null);
        _texParameteri(Texture2D, MinFilter, Nearest);
        _texParameteri(Texture2D, MagFilter, Nearest);
        _texParameteri(Texture2D, WrapS, ClampToEdge);
        _texParameteri(Texture2D, WrapT, ClampToEdge);
        _bindTexture(Texture2D, 0);
        if (_getError() != 0 && id != 0)
        {
            _deleteTextures(1, &id);
            id = 0;
        }

        return id;
    }

    private void DrainErrors()
    {
        for (var i = 0; i < 16 && _getError() != 0; i++)
        {
            // Errors left by earlier calls must not count against this one.
        }
    }
}
