using Raylib_cs;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Textures for a window: decodes the PNG and uploads it (mipmapped, trilinear, up to 8x anisotropic when the GPU has
/// it, repeating), so tiled ground seen at a grazing angle neither shimmers nor shows bands between mip levels; keeps the raylib
/// <see cref="Texture2D"/> in <see cref="Texture.Native"/>. A file that cannot be decoded gives a warning naming
/// it and a placeholder (drawn magenta). Registered by the window host in place of the headless loader; needs the window.
/// </summary>
public sealed class GpuTextureLoader(DebugLog log) : IResourceLoader
{
    private readonly List<Texture2D> _uploaded = new();
    private TextureFilter? _anisotropic;

    public Type ResourceType => typeof(Texture);

    public IReadOnlyList<string> Extensions { get; } = [".png"];

    public object? Load(string filePath, string resourcePath)
    {
        var t = Upload(filePath);
        if (t is not { } tex)
        {
            log.LogWarning("texture \"" + resourcePath + "\" (" + filePath + ") cannot be decoded; drawing a placeholder");
            return new Texture(resourcePath, 1, 1) { IsPlaceholder = true };
        }

        return new Texture(resourcePath, tex.Width, tex.Height) { Native = tex };
    }

    /// <summary>Decodes and uploads a PNG file; null when it cannot be read.</summary>
    internal Texture2D? Upload(string filePath)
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
        _uploaded.Add(tex);
        return tex;
    }

    /// <summary>The anisotropic level to use for a renderer whose maximum is <paramref name="max"/> (Trilinear: none).</summary>
    internal static TextureFilter AnisotropicLevel(float max) => max >= 8f ? TextureFilter.Anisotropic8X
        : max >= 4f ? TextureFilter.Anisotropic4X
        : TextureFilter.Trilinear;

    /// <summary>Frees every texture this loader uploaded (before the window closes).</summary>
    public void UnloadAll()
    {
        foreach (var t in _uploaded)
        {
            Raylib.UnloadTexture(t);
        }

        _uploaded.Clear();
    }
}
