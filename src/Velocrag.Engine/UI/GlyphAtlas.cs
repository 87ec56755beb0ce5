namespace Velocrag.Engine.UI;

/// <summary>
/// The glyphs of one font at one size, each rasterised the first time it is asked for and packed into one texture of
/// fixed width whose height grows with use (skyline bottom-left packing, <see cref="Padding"/> blank texels around
/// every glyph). Codepoint → glyph is a table look-up; a cached glyph costs no allocation. Knows no graphics API: the
/// rasteriser and the texture sit behind <see cref="ISource"/>. Without a source the atlas holds only the glyphs set
/// with <see cref="SetGlyph"/> (a font rasterised elsewhere).
/// </summary>
internal sealed class GlyphAtlas
{
    /// <summary>
    /// Blank texels on each side of a glyph: neighbours are 2 apart and a glyph keeps 1 from the texture's edges, so a
    /// quad drawn <see cref="Padding"/> texels larger than the glyph, filtered bilinearly (repeat wrap too), samples
    /// only its own glyph and blank texels.
    /// </summary>
    public const int Padding = 1;

    /// <summary>The height grows in steps of this many texels (and by at least half, to keep re-uploads rare).</summary>
    public const int HeightGranule = 16;

    private const int LowLimit = 0x180;
    private const byte Unknown = 0;
    private const byte Ready = 1;
    private const byte Missing = 2;

    private readonly ISource? _source;
    private readonly int[] _codepoints;
    private readonly int[] _low = new int[LowLimit];
    private readonly Dictionary<int, int> _high = new();
    private readonly Glyph[] _glyphs;
    private readonly byte[] _state;
    private readonly List<Segment> _skyline = new();
    private int _fallback = -2;

    /// <param name="codepoints">The characters the atlas may hold (others are not found).</param>
    /// <param name="source">Rasterises glyphs and keeps the texture; null when every glyph is given with <see cref="SetGlyph"/>.</param>
    /// <param name="width">Texture width in texels.</param>
    /// <param name="maxHeight">The texture never grows past this; a glyph that finds no room is missing.</param>
    public GlyphAtlas(int[] codepoints, ISource? source, int width = 0, int maxHeight = 0)
    {
        _codepoints = codepoints;
        _source = source;
        Width = width;
        MaxHeight = maxHeight;
        _glyphs = new Glyph[codepoints.Length];
        _state = new byte[codepoints.Length];
        Array.Fill(_low, -1);
        for (var i = 0; i < codepoints.Length; i++)
        {
            var cp = codepoints[i];
            if (cp >= 0 && cp < LowLimit)
            {
                if (_low[cp] < 0)
                {
                    _low[cp] = i;
                }
            }
            else
            {
                _high.TryAdd(cp, i);
            }
        }
    }

    /// <summary>Rasterises glyphs and holds the texture they are packed into.</summary>
    public interface ISource
    {
        /// <summary>
        /// Rasterises the codepoint and holds its bitmap (width × height coverage) until <see cref="Release"/>; false when
        /// the font has no glyph for it (nothing is held then).
        /// </summary>
        bool Rasterize(int codepoint, out int width, out int height, out int offsetX, out int offsetY, out int advance);

        /// <summary>Makes the texture width × height (the first call creates it), keeping every texel uploaded so far; new texels are blank.</summary>
        void Resize(int width, int height);

        /// <summary>Copies the held bitmap into the texture with its top-left texel at (x, y).</summary>
        void Upload(int x, int y);

        /// <summary>Frees the held bitmap.</summary>
        void Release();
    }

    /// <summary>Texture width in texels.</summary>
    public int Width { get; }

    /// <summary>The texture's height so far (0 until the first glyph with pixels is packed).</summary>
    public int Height { get; private set; }

    public int MaxHeight { get; }

    /// <summary>The glyph drawn for a character the atlas lacks ("?"), or −1.</summary>
    public int Fallback => _fallback == -2 ? _fallback = Find('?') : _fallback;

    /// <summary>Characters that are only an advance: their pixels are never packed nor drawn.</summary>
    public static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0xA0;

    public ref readonly Glyph this[int index] => ref _glyphs[index];

    /// <summary>The glyph's index, rasterising and packing it if this is its first use; −1 when the atlas cannot hold it.</summary>
    public int Find(int codepoint)
    {
        int i;
        if (codepoint >= 0 && codepoint < LowLimit)
        {
            i = _low[codepoint];
        }
        else if (!_high.TryGetValue(codepoint, out i))
        {
            return -1;
        }

        if (i < 0)
        {
            return -1;
        }

        var state = _state[i];
        if (state == Unknown)
        {
            state = _state[i] = Load(i);
        }

        return state == Ready ? i : -1;
    }

    /// <summary>The advance of the character, or of the fallback when the atlas lacks it (0 when it has neither).</summary>
    public float Advance(int codepoint)
    {
        var i = Find(codepoint);
        if (i < 0)
        {
            i = Fallback;
        }

        return i < 0 ? 0f : _glyphs[i].Advance;
    }

    /// <summary>Stores a glyph rasterised elsewhere (its rectangle in that font's own texture).</summary>
    public void SetGlyph(int index, in Glyph glyph)
    {
        _glyphs[index] = glyph;
        _state[index] = Ready;
    }

    private byte Load(int index)
    {
        if (_source == null)
        {
            return Missing;
        }

        var cp = _codepoints[index];
        if (!_source.Rasterize(cp, out var w, out var h, out var ox, out var oy, out var advance))
        {
            return Missing;
        }

        try
        {
            // An advance of 0 (a glyph without one) steps by the bitmap's width, as raylib's own drawing does.
            var step = advance != 0 ? advance : w;
            if (w <= 0 || h <= 0 || IsBlank(cp))
            {
                _glyphs[index] = new Glyph(0f, 0f, 0f, 0f, ox, oy, step);
                return Ready;
            }

            if (!Pack(w, h, out var x, out var y))
            {
                return Missing;
            }

            _source.Upload(x, y);
            _glyphs[index] = new Glyph(x, y, w, h, ox, oy, step);
            return Ready;
        }
        finally
        {
            _source.Release();
        }
    }

    /// <summary>Finds the lowest place for a w × h glyph (plus padding), growing the texture when it lies below it.</summary>
    private bool Pack(int w, int h, out int x, out int y)
    {
        x = y = 0;
        var cw = w + 2 * Padding;
        var ch = h + 2 * Padding;
        if (cw > Width || ch > MaxHeight)
        {
            return false;
        }

        if (_skyline.Count == 0)
        {
            _skyline.Add(new Segment(0, 0, Width));
        }

        var best = -1;
        var bestTop = 0;
        var bestBottom = int.MaxValue;
        for (var i = 0; i < _skyline.Count; i++)
        {
            var left = _skyline[i].X;
            if (left + cw > Width)
            {
                break;
            }

            var top = 0;
            for (var j = i; j < _skyline.Count && _skyline[j].X < left + cw; j++)
            {
                top = Math.Max(top, _skyline[j].Y);
            }

            if (top + ch < bestBottom)
            {
                best = i;
                bestTop = top;
                bestBottom = top + ch;
            }
        }

        if (best < 0 || bestBottom > MaxHeight)
        {
            return false;
        }

        if (bestBottom > Height)
        {
            var grown = Math.Max(RoundUp(bottom: bestBottom), Height == 0 ? 0 : RoundUp(Height + Height / 2));
            Height = Math.Min(MaxHeight, grown);
            _source!.Resize(Width, Height);
        }

        var cellX = _skyline[best].X;
        Occupy(best, cellX, bestTop + ch, cw);
        x = cellX + Padding;
        y = bestTop + Padding;
        return true;
    }

    /// <summary>Raises the skyline over [x, x + width) to y, starting at segment <paramref name="at"/> (which begins at x).</summary>
    private void Occupy(int at, int x, int y, int width)
    {
        var end = x + width;
        while (at < _skyline.Count && _skyline[at].X < end)
        {
            var s = _skyline[at];
            if (s.X + s.Width <= end)
            {
                _skyline.RemoveAt(at);
            }
            else
            {
                _skyline[at] = new Segment(end, s.Y, s.X + s.Width - end);
                break;
            }
        }

        _skyline.Insert(at, new Segment(x, y, width));
        for (var i = _skyline.Count - 1; i > 0; i--)
        {
            if (_skyline[i].Y == _skyline[i - 1].Y)
            {
                var a = _skyline[i - 1];
                _skyline[i - 1] = new Segment(a.X, a.Y, a.Width + _skyline[i].Width);
                _skyline.RemoveAt(i);
            }
        }
    }

    private static int RoundUp(int bottom) => (bottom + HeightGranule - 1) / HeightGranule * HeightGranule;

    /// <summary>Where a glyph sits in its texture (X, Y, Width, Height in texels; 0 × 0 for a blank one) and how it is placed on a line.</summary>
    public readonly record struct Glyph(float X, float Y, float Width, float Height, float OffsetX, float OffsetY, float Advance);

    private readonly record struct Segment(int X, int Y, int Width);
}
