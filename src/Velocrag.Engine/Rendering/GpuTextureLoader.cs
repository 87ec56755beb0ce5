using System.Numerics;
using Raylib_cs;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Textures for a window. Loading reads only the PNG's size; the image is decoded and uploaded when it is first drawn,
/// so a texture nothing draws (a hidden panel's sprite, a sky the level replaces) costs no memory. The world's textures
/// are uploaded mipmapped, trilinear, up to 8x anisotropic when the GPU has it, repeating, so tiled ground seen at a
/// grazing angle neither shimmers nor shows bands between mip levels; the handle goes to <see cref="Texture.Native"/>.
/// Skies are uploaded apart (<see cref="Sky"/>, see <see cref="SkyPanorama"/>): no mip levels, only the rows above a
/// little below the horizon, and only the sky drawn last stays. A new scene frees the world textures the last one
/// uploaded; what the new one draws comes back on its first frame. A file that cannot be read gives a warning naming
/// it and a placeholder (drawn magenta). Registered by the window host in place of the headless loader; needs the window.
/// </summary>
public sealed class GpuTextureLoader(DebugLog log) : IResourceLoader
{
    private static readonly HeadlessTextureLoader Header = new();
    private readonly List<(Texture Texture, Texture2D Handle)> _uploaded = new();
    private readonly Dictionary<Texture, SkyUpload> _skies = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _failedSkies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture> _dropped = new();
    private TextureFilter? _anisotropic;

    public Type ResourceType => typeof(Texture);

    public IReadOnlyList<string> Extensions { get; } = [".png"];

    /// <summary>Sky panoramas on the GPU now.</summary>
    internal int SkyCount => _skies.Count;

    public object? Load(string filePath, string resourcePath)
    {
        try
        {
            return Header.Load(filePath, resourcePath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            log.LogWarning("texture \"" + resourcePath + "\" (" + filePath + ") cannot be decoded; drawing a placeholder");
            return new Texture(resourcePath, 1, 1) { IsPlaceholder = true };
        }
    }

    /// <summary>Decodes and uploads a world texture into <paramref name="texture"/>; null when the file cannot be read.</summary>
    internal Texture2D? Upload(Texture texture, string filePath)
    {
        var image = Raylib.LoadImage(filePath);
        if (!Raylib.IsImageValid(image))
        {
            return null;
        }

        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(tex))
        {
            return null;
        }

        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        _anisotropic ??= AnisotropicLevel(GlInfo.MaxAnisotropy());
        if (_anisotropic is { } aniso && aniso != TextureFilter.Trilinear)
        {
            // raylib's anisotropic levels only add the anisotropy on top of the trilinear filter set above.
            Raylib.SetTextureFilter(tex, aniso);
        }

        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        texture.Native = tex;
        _uploaded.Add((texture, tex));
        return tex;
    }

    /// <summary>
    /// The GPU panorama of a sky texture, uploaded on first use; null when its file cannot be read (warned once).
    /// Uploading one frees the skies not drawn in <paramref name="frame"/>.
    /// </summary>
    internal SkyUpload? Sky(Texture texture, ResourceStore resources, int frame)
    {
        if (_skies.TryGetValue(texture, out var sky))
        {
            sky.LastFrame = frame;
            _skies[texture] = sky;
            return sky;
        }

        if (texture.IsPlaceholder || _failedSkies.Contains(texture))
        {
            return null;
        }

        var file = resources.ResolveFile(texture.Path, Extensions);
        if (file == null || UploadSky(file) is not { } uploaded)
        {
            log.LogWarning("sky texture \"" + texture.Path + "\" cannot be loaded; drawing a placeholder");
            _failedSkies.Add(texture);
            return null;
        }

        foreach (var (t, s) in _skies)
        {
            if (s.LastFrame != frame)
            {
                Raylib.UnloadTexture(s.Handle);
                _dropped.Add(t);
            }
        }

        foreach (var t in _dropped)
        {
            _skies.Remove(t);
        }

        _dropped.Clear();
        uploaded.LastFrame = frame;
        _skies[texture] = uploaded;
        return uploaded;
    }

    private static SkyUpload? UploadSky(string filePath)
    {
        var image = Raylib.LoadImage(filePath);
        if (!Raylib.IsImageValid(image))
        {
            return null;
        }

        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var height = image.Height;
        var rows = SkyPanorama.KeptRows(height);
        if (rows < height)
        {
            Raylib.ImageCrop(ref image, new Rectangle(0, 0, image.Width, rows));
        }

        Vector3 fill;
        unsafe
        {
            fill = SkyPanorama.EdgeColour(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 3), image.Width, image.Height, 3);
        }

        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(tex))
        {
            return null;
        }

        // No mip levels: always magnified on screen. Around the azimuth it wraps; at the zenith and the cut edge it stops.
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Rlgl.TextureParameters(tex.Id, GlWrapS, GlRepeat);
        Rlgl.TextureParameters(tex.Id, GlWrapT, GlClampToEdge);
        return new SkyUpload { Handle = tex, EdgeV = rows / (float)height, Fill = fill };
    }

    private const int GlWrapS = 0x2802;
    private const int GlWrapT = 0x2803;
    private const int GlRepeat = 0x2901;
    private const int GlClampToEdge = 0x812F;

    /// <summary>The anisotropic level to use for a renderer whose maximum is <paramref name="max"/> (Trilinear: none).</summary>
    internal static TextureFilter AnisotropicLevel(float max) => max >= 8f ? TextureFilter.Anisotropic8X
        : max >= 4f ? TextureFilter.Anisotropic4X
        : TextureFilter.Trilinear;

    /// <summary>Frees the world textures uploaded so far (a new scene uploads again what it draws).</summary>
    public void ReleaseWorldTextures()
    {
        foreach (var (t, handle) in _uploaded)
        {
            if (t.Native is Texture2D current && current.Id == handle.Id)
            {
                t.Native = null;
            }

            Raylib.UnloadTexture(handle);
        }

        _uploaded.Clear();
    }

    /// <summary>Frees every texture this loader uploaded (before the window closes).</summary>
    public void UnloadAll()
    {
        ReleaseWorldTextures();
        foreach (var s in _skies.Values)
        {
            Raylib.UnloadTexture(s.Handle);
        }

        _skies.Clear();
    }
}
