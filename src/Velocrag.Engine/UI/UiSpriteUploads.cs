using Raylib_cs;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using EngineTexture = Velocrag.Engine.Rendering.Texture;

namespace Velocrag.Engine.UI;

/// <summary>
/// The GPU side of the UI's sprites: a texture uses its <see cref="EngineTexture.Native"/> handle when it is a
/// <see cref="Texture2D"/>; otherwise its PNG is uploaded here once (mipmapped, trilinear) and the handle stored there.
/// A sprite that cannot be uploaded gives one warning and is not tried again.
/// </summary>
internal sealed class UiSpriteUploads : IDisposable
{
    /// <summary>The longest side a sprite is kept at on the GPU.</summary>
    private const int MaxSpriteSize = 1024;

    private static readonly string[] TextureExtensions = [".png"];

    private readonly ResourceStore _resources;
    private readonly DebugLog _log;
    private readonly List<EngineTexture> _uploaded = new();
    private readonly HashSet<EngineTexture> _failed = new(ReferenceEqualityComparer.Instance);

    public UiSpriteUploads(ResourceStore resources, DebugLog log)
    {
        _resources = resources;
        _log = log;
    }

    public bool TryGet(EngineTexture texture, out Texture2D handle)
    {
        if (texture.Native is Texture2D t && t.Id != 0)
        {
            handle = t;
            return true;
        }

        handle = default;
        if (texture.IsPlaceholder || _failed.Contains(texture))
        {
            return false;
        }

        var file = _resources.ResolveFile(texture.Path, TextureExtensions);
        if (file != null)
        {
            var loaded = LoadSprite(file);
            if (Raylib.IsTextureValid(loaded))
            {
                Raylib.GenTextureMipmaps(ref loaded);
                Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                texture.Native = loaded;
                _uploaded.Add(texture);
                handle = loaded;
                return true;
            }
        }

        _log.LogWarning("UI texture \"" + texture.Path + "\" cannot be uploaded; drawing a placeholder");
        _failed.Add(texture);
        return false;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded)
        {
            if (t.Native is Texture2D handle)
            {
                Raylib.UnloadTexture(handle);
                t.Native = null;
            }
        }

        _uploaded.Clear();
    }

    /// <summary>
    /// Decodes and uploads a sprite, scaled down to fit <see cref="MaxSpriteSize"/> (drawing uses coordinates relative
    /// to the texture, so the size is free): the sprites are small, but the ads draw whole sky panoramas, and with a
    /// software renderer a 2048 × 1024 picture with its mip levels would keep 11 MB for as long as the game runs.
    /// </summary>
    private static Texture2D LoadSprite(string file)
    {
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image))
        {
            return default;
        }

        var longest = Math.Max(image.Width, image.Height);
        if (longest > MaxSpriteSize)
        {
            var scale = (float)MaxSpriteSize / longest;
            Raylib.ImageResize(ref image, Math.Max(1, (int)MathF.Round(image.Width * scale)), Math.Max(1, (int)MathF.Round(image.Height * scale)));
        }

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }
}
