using System.Globalization;
using System.Text;

namespace Velocrag.Tools.Assets;

/// <summary>
/// Writes generated files under the resources folder and remembers what it wrote: the sprite list for the UI
/// README, the 9-slice borders, sizes for the summary and optional preview sheets.
/// </summary>
internal sealed class AssetOutput
{
    private readonly List<(string Path, long Bytes)> _files = [];
    private readonly List<(string Path, string Description)> _sprites = [];
    private readonly SortedDictionary<string, int[]> _slices = new(StringComparer.Ordinal);
    private readonly List<(string Path, Canvas Canvas)> _previews = [];

    public AssetOutput(string root, bool keepPreviews)
    {
        Root = root;
        KeepPreviews = keepPreviews;
    }

    public string Root { get; }

    public bool KeepPreviews { get; }

    public IReadOnlyList<(string Path, long Bytes)> Files => _files;

    public IReadOnlyList<(string Path, string Description)> Sprites => _sprites;

    public IReadOnlyDictionary<string, int[]> Slices => _slices;

    public IReadOnlyList<(string Path, Canvas Canvas)> Previews => _previews;

    /// <summary>Writes a texture at resource path <paramref name="resourcePath"/> (no extension).</summary>
    public void Png(string resourcePath, Canvas canvas, bool dither = false)
    {
        Write(resourcePath + ".png", canvas.ToPng(dither));
        if (KeepPreviews)
        {
            _previews.Add((resourcePath, canvas));
        }
    }

    /// <summary>Writes a UI sprite and lists it in the README; a slice border makes it a 9-slice sprite.</summary>
    public void Sprite(string resourcePath, Canvas canvas, string description, int[]? slice = null)
    {
        Png(resourcePath, canvas);
        var size = canvas.Width.ToString(CultureInfo.InvariantCulture) + "x" + canvas.Height.ToString(CultureInfo.InvariantCulture);
        _sprites.Add((resourcePath, description + " (" + size + (slice is null ? string.Empty : ", 9-slice") + ")"));
        if (slice is not null)
        {
            _slices[resourcePath] = slice;
        }
    }

    public void Wav(string resourcePath, SoundBuffer sound) => Write(resourcePath + ".wav", sound.ToWav());

    public void Text(string relativeFile, string text) => Write(relativeFile, new UTF8Encoding(false).GetBytes(text));

    public void Copy(string sourceFile, string relativeFile) => Write(relativeFile, File.ReadAllBytes(sourceFile));

    public void Write(string relativeFile, byte[] bytes)
    {
        var full = Path.Combine(Root, relativeFile.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        lock (_files)
        {
            _files.Add((relativeFile, bytes.LongLength));
        }
    }
}
