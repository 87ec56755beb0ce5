using Raylib_cs;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// The UI's fonts: the regular and bold TTF at a few sizes (ASCII, Latin-1, Latin Extended-A with the Turkish
/// letters, dashes, quotes, ellipsis, euro sign), each size a <see cref="UiFontFace"/> set up the first time a draw
/// asks for it; raylib's default font (no Turkish letters) when a font is missing or cannot be rasterised.
/// </summary>
internal sealed class UiFonts : IDisposable
{
    private static readonly int[] Sizes = [18, 28, 42, 64, 96];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];

    private readonly DebugLog _log;
    private readonly string? _regularFile;
    private readonly string? _boldFile;
    private readonly int[] _codepoints;
    private readonly UiFontFace?[] _regular = new UiFontFace?[Sizes.Length];
    private readonly UiFontFace?[] _bold = new UiFontFace?[Sizes.Length];
    private UiFontFace? _defaultFont;
    private MappedFontFile? _regularData;
    private MappedFontFile? _boldData;

    public UiFonts(ResourceStore resources, DebugLog log, string regularPath, string boldPath)
    {
        _log = log;
        _codepoints = Codepoints();

        // Sizes are rasterised when a draw first asks for them: most screens use two or three of the ten, and the
        // splash's first frame should not wait for the rest.
        _regularFile = resources.ResolveFile(regularPath, FontExtensions);
        if (_regularFile == null)
        {
            log.LogWarning("UI font \"" + regularPath + "\" not found under the resource roots; using raylib's default font (no Turkish letters)");
            UsingFallbackFont = true;
        }

        _boldFile = resources.ResolveFile(boldPath, FontExtensions);
        if (_boldFile == null && !UsingFallbackFont)
        {
            log.LogWarning("UI font \"" + boldPath + "\" not found; bold text uses the regular font");
        }
    }

    /// <summary>True when no TTF font was found and raylib's default font draws the text.</summary>
    public bool UsingFallbackFont { get; }

    /// <summary>The smallest rasterised size at least the asked one (set up now if it is the first ask).</summary>
    public UiFontFace Pick(bool bold, float size)
    {
        var index = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= size * 0.95f)
            {
                index = i;
                break;
            }
        }

        var useBold = bold && _boldFile != null;
        var file = useBold ? _boldFile : _regularFile;
        if (file == null)
        {
            return DefaultFont();
        }

        var family = useBold ? _bold : _regular;
        return family[index] ??= Load(useBold, file, Sizes[index]);
    }

    public void Dispose()
    {
        foreach (var a in _regular)
        {
            a?.Unload();
        }

        foreach (var a in _bold)
        {
            a?.Unload();
        }

        _regularData?.Dispose();
        _boldData?.Dispose();
    }

    private UiFontFace DefaultFont() => _defaultFont ??= new UiFontFace(Raylib.GetFontDefault());

    private UiFontFace Load(bool bold, string file, int size)
    {
        ref var mapped = ref bold ? ref _boldData : ref _regularData;
        if (mapped == null)
        {
            try
            {
                mapped = new MappedFontFile(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("UI font \"" + file + "\" cannot be read (" + e.Message + "); using raylib's default font");
                return DefaultFont();
            }
        }

        // Glyphs are rasterised as text first uses them; the "?" every missing character draws comes now, which also
        // checks that the font rasterises at all.
        var face = new UiFontFace(mapped, size, _codepoints);
        if (face.Glyphs.Fallback < 0)
        {
            face.Unload();
            _log.LogWarning("UI font \"" + file + "\" could not be rasterised at " + size.ToString(System.Globalization.CultureInfo.InvariantCulture) + " px");
            return DefaultFont();
        }

        return face;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            // Ĵ is taller than the em box and only makes raylib complain.
            if (c != 0x134)
            {
                list.Add(c);
            }
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192]);
        return list.ToArray();
    }
}
