namespace Velocrag.Engine.Rendering;

/// <summary>
/// A texture or sprite image by resource path. Headless, only its size is known; a window host's loader
/// also uploads it and keeps the GPU handle in <see cref="Native"/>.
/// </summary>
public sealed class Texture(string path, int width, int height)
{
    public string Path { get; } = path;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Renderer-owned handle (null headless or for a placeholder).</summary>
    public object? Native { get; set; }

    /// <summary>True for the stand-in of a missing image (drawn magenta).</summary>
    public bool IsPlaceholder { get; init; }
}
