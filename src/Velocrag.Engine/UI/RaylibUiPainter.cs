using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using EngineColor = Velocrag.Engine.Rendering.Color;
using EngineTexture = Velocrag.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Velocrag.Engine.UI;

/// <summary>
/// Draws the UI with raylib's 2D calls; create it after the window is open, between frames.
/// Text uses the TTF fonts "Fonts/DejaVuSans" and "Fonts/DejaVuSans-Bold" from the resource roots at a few sizes
/// (ASCII, Latin-1, Latin Extended-A with the Turkish letters, dashes, quotes, ellipsis, euro sign); a draw uses the
/// smallest size at least as large as the asked one, scaled. Each size is a <see cref="GlyphAtlas"/> that rasterises a
/// glyph the first time text uses it (raylib's rasteriser, so shapes and metrics are those of <c>LoadFontEx</c>) into a
/// texture only as large as the glyphs so far. A missing font falls back to raylib's default font (no Turkish letters)
/// with a warning. Textures use their <see cref="EngineTexture.Native"/> handle when it is a
/// <see cref="Texture2D"/>; otherwise the PNG is uploaded here once (mipmapped) and the handle stored there.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    public const string RegularFontPath = "Fonts/DejaVuSans";
    public const string BoldFontPath = "Fonts/DejaVuSans-Bold";

    private static readonly int[] Sizes = [18, 28, 42, 64, 96];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly string[] TextureExtensions = [".png"];
    private static readonly EngineColor MissingTexture = new(1f, 0f, 1f, 0.8f);

    private readonly ResourceStore _resources;
    private readonly DebugLog _log;
    private readonly string? _regularFile;
    private readonly string? _boldFile;
    private readonly int[] _codepoints;
    private readonly Face?[] _regular = new Face?[Sizes.Length];
    private readonly Face?[] _bold = new Face?[Sizes.Length];
    private Face? _defaultFont;
    private MappedFont? _regularData;
    private MappedFont? _boldData;
    private readonly List<Rect> _clips = new();
    private readonly List<TextLine> _lines = new();
    private readonly List<EngineTexture> _uploaded = new();
    private readonly HashSet<EngineTexture> _failed = new(ReferenceEqualityComparer.Instance);
    private readonly MeasureEntry[] _measureCache = new MeasureEntry[256];
    private Rect _screen;
    private bool _disposed;

    public RaylibUiPainter(EngineRuntime engine)
        : this(engine.Resources, engine.Log)
    {
    }

    public RaylibUiPainter(ResourceStore resources, DebugLog log)
    {
        _resources = resources;
        _log = log;
        _codepoints = Codepoints();

        // Sizes are rasterised when a draw first asks for them: most screens use two or three of the ten, and the
        // splash's first frame should not wait for the rest.
        _regularFile = _resources.ResolveFile(RegularFontPath, FontExtensions);
        if (_regularFile == null)
        {
            log.LogWarning("UI font \"" + RegularFontPath + "\" not found under the resource roots; using raylib's default font (no Turkish letters)");
            UsingFallbackFont = true;
        }

        _boldFile = _resources.ResolveFile(BoldFontPath, FontExtensions);
        if (_boldFile == null && !UsingFallbackFont)
        {
            log.LogWarning("UI font \"" + BoldFontPath + "\" not found; bold text uses the regular font");
        }
    }

    /// <summary>True when no TTF font was found and raylib's default font draws the text.</summary>
    public bool UsingFallbackFont { get; }

    /// <summary>Whether the regular font has a glyph for the character (else it draws "?").</summary>
    public bool HasGlyph(int codepoint) => Pick(false, 0f).Glyphs.Find(codepoint) >= 0;

    public void BeginFrame(Vector2 screenSize)
    {
        _screen = new Rect(0f, 0f, screenSize.X, screenSize.Y);
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
    }

    public void FillRect(Rect rect, EngineColor color, float cornerRadius = 0f, float rotation = 0f, Vector2 pivot = default)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var c = ToRaylib(color);
        if (rotation != 0f)
        {
            Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, rect.Width, rect.Height), pivot - rect.Position, rotation, c);
        }
        else if (cornerRadius >= 0.5f)
        {
            var roundness = MathF.Min(1f, 2f * cornerRadius / MathF.Min(rect.Width, rect.Height));
            var segments = Math.Clamp((int)(cornerRadius * 0.5f), 4, 16);
            Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), roundness, segments, c);
        }
        else
        {
            Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), c);
        }
    }

    public void DrawTexture(EngineTexture texture, Rect dest, Rect uv, EngineColor tint, float rotation = 0f, Vector2 pivot = default)
    {
        if (tint.A <= 0f || dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }

        if (!TryGetTexture(texture, out var t))
        {
            FillRect(dest, MissingTexture, 0f, rotation, pivot);
            return;
        }

        var src = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        DrawPiece(t, src, dest, rotation, pivot, ToRaylib(tint));
    }

    public void DrawSliced(EngineTexture texture, Rect dest, SliceBorder border, float borderScale, EngineColor tint, float rotation = 0f, Vector2 pivot = default)
    {
        if (tint.A <= 0f || dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }

        if (!TryGetTexture(texture, out var t))
        {
            FillRect(dest, MissingTexture, 0f, rotation, pivot);
            return;
        }

        var l = border.Left * borderScale;
        var r = border.Right * borderScale;
        var top = border.Top * borderScale;
        var b = border.Bottom * borderScale;
        if (l + r > dest.Width && l + r > 0f)
        {
            var f = dest.Width / (l + r);
            l *= f;
            r *= f;
        }

        if (top + b > dest.Height && top + b > 0f)
        {
            var f = dest.Height / (top + b);
            top *= f;
            b *= f;
        }

        Span<float> xs = [0f, border.Left, t.Width - border.Right, t.Width];
        Span<float> ys = [0f, border.Top, t.Height - border.Bottom, t.Height];
        Span<float> xd = [dest.X, dest.X + l, dest.XMax - r, dest.XMax];
        Span<float> yd = [dest.Y, dest.Y + top, dest.YMax - b, dest.YMax];
        var c = ToRaylib(tint);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var sw = xs[col + 1] - xs[col];
                var sh = ys[row + 1] - ys[row];
                var dw = xd[col + 1] - xd[col];
                var dh = yd[row + 1] - yd[row];
                if (sw <= 0f || sh <= 0f || dw <= 0f || dh <= 0f)
                {
                    continue;
                }

                DrawPiece(t, new Rectangle(xs[col], ys[row], sw, sh), new Rect(xd[col], yd[row], dw, dh), rotation, pivot, c);
            }
        }
    }

    public void DrawText(string text, Rect rect, float fontSize, EngineColor color, TextAlignment alignment, bool wrap, bool bold)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0f || fontSize <= 0.5f)
        {
            return;
        }

        var face = Pick(bold, fontSize);
        var lineHeight = fontSize * TextLayout.LineHeightFactor;
        var c = ToRaylib(color);
        if (!text.Contains('\n', StringComparison.Ordinal))
        {
            var width = MeasureWhole(text, fontSize, bold);
            if (!wrap || width <= rect.Width)
            {
                var origin = TextLayout.LineOrigin(rect, width, 0, 1, lineHeight, alignment);
                DrawRun(face, text, 0, text.Length, origin, fontSize, c);
                return;
            }
        }

        TextLayout.BreakLines(text, fontSize, bold, wrap, rect.Width, this, _lines);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var origin = TextLayout.LineOrigin(rect, line.Width, i, _lines.Count, lineHeight, alignment);
            DrawRun(face, text, line.Start, line.Length, origin, fontSize, c);
        }
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var face = Pick(bold, fontSize);
        var scale = fontSize / face.BaseSize;
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            w += face.Glyphs.Advance(NextCodepoint(text, ref i)) * scale;
        }

        return new Vector2(w, fontSize * TextLayout.LineHeightFactor);
    }

    public void PushClip(Rect rect)
    {
        var clip = _clips.Count == 0 ? rect.Intersect(_screen) : rect.Intersect(_clips[^1]);
        _clips.Add(clip);
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.RemoveAt(_clips.Count - 1);
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
        }
        else
        {
            ApplyClip(_clips[^1]);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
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

    private float MeasureWhole(string text, float fontSize, bool bold)
    {
        var slot = (RuntimeHelpers.GetHashCode(text) ^ BitConverter.SingleToInt32Bits(fontSize) ^ (bold ? 0x5bd1e995 : 0)) & (_measureCache.Length - 1);
        ref var entry = ref _measureCache[slot];
        if (ReferenceEquals(entry.Text, text) && entry.Size == fontSize && entry.Bold == bold)
        {
            return entry.Width;
        }

        var width = MeasureText(text, fontSize, bold).X;
        entry = new MeasureEntry(text, fontSize, bold, width);
        return width;
    }

    private static void DrawRun(Face face, string text, int start, int length, Vector2 origin, float fontSize, RlColor color)
    {
        var glyphs = face.Glyphs;
        var scale = fontSize / face.BaseSize;
        var pad = face.DrawPadding;
        var x = MathF.Round(origin.X);
        var y = MathF.Round(origin.Y + fontSize * (TextLayout.LineHeightFactor - 1f) * 0.5f);
        var span = text.AsSpan(start, length);
        for (var i = 0; i < span.Length; i++)
        {
            var cp = NextCodepoint(span, ref i);
            var index = glyphs.Find(cp);
            if (index < 0)
            {
                index = glyphs.Fallback;
            }

            if (index < 0)
            {
                continue;
            }

            ref readonly var glyph = ref glyphs[index];
            if (!GlyphAtlas.IsBlank(cp) && glyph.Width > 0f)
            {
                var src = new Rectangle(glyph.X - pad, glyph.Y - pad, glyph.Width + 2f * pad, glyph.Height + 2f * pad);
                var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(face.Texture, src, dst, Vector2.Zero, 0f, color);
            }

            x += glyph.Advance * scale;
        }
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        var ch = text[i];
        if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(ch, text[i]);
        }

        return ch;
    }

    private static void DrawPiece(Texture2D texture, Rectangle src, Rect dest, float rotation, Vector2 pivot, RlColor color)
    {
        if (rotation == 0f)
        {
            Raylib.DrawTexturePro(texture, src, new Rectangle(dest.X, dest.Y, dest.Width, dest.Height), Vector2.Zero, 0f, color);
        }
        else
        {
            Raylib.DrawTexturePro(texture, src, new Rectangle(pivot.X, pivot.Y, dest.Width, dest.Height), pivot - dest.Position, rotation, color);
        }
    }

    private bool TryGetTexture(EngineTexture texture, out Texture2D handle)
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

    /// <summary>The longest side a sprite is kept at on the GPU.</summary>
    private const int MaxSpriteSize = 1024;

    private void ApplyClip(Rect clip)
    {
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>The smallest rasterised size at least the asked one (set up now if it is the first ask).</summary>
    private Face Pick(bool bold, float size)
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

    private Face DefaultFont() => _defaultFont ??= new Face(Raylib.GetFontDefault());

    private Face Load(bool bold, string file, int size)
    {
        ref var mapped = ref bold ? ref _boldData : ref _regularData;
        if (mapped == null)
        {
            try
            {
                mapped = new MappedFont(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogWarning("UI font \"" + file + "\" cannot be read (" + e.Message + "); using raylib's default font");
                return DefaultFont();
            }
        }

        // Glyphs are rasterised as text first uses them; the "?" every missing character draws comes now, which also
        // checks that the font rasterises at all.
        var face = new Face(mapped, size, _codepoints);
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

    private readonly record struct MeasureEntry(string? Text, float Size, bool Bold, float Width);

    /// <summary>
    /// One font at one size: its glyph table and the texture the glyphs are drawn from. A TTF face rasterises each glyph
    /// with raylib's own rasteriser (the glyph bitmaps and metrics <c>LoadFontEx</c> makes) on first use and uploads it
    /// into a GrayAlpha atlas (white, coverage in alpha, like raylib's) that grows as glyphs arrive.
    /// </summary>
    private sealed class Face : GlyphAtlas.ISource
    {
        private const int MaxAtlasHeight = 4096;
        private readonly MappedFont? _file;
        private GlyphInfo* _held;
        private byte[] _scratch = [];

        public Face(MappedFont file, int size, int[] codepoints)
        {
            _file = file;
            BaseSize = size;
            DrawPadding = GlyphAtlas.Padding;

            // About a dozen glyphs a row: a screen's few dozen characters take two or three rows.
            var width = Math.Clamp((size * 12 + 63) / 64 * 64, 256, 2048);
            Glyphs = new GlyphAtlas(codepoints, this, width, MaxAtlasHeight);
        }

        /// <summary>Raylib's built-in font, whose atlas raylib owns.</summary>
        public Face(Font font)
        {
            Texture = font.Texture;
            BaseSize = font.BaseSize;
            DrawPadding = font.GlyphPadding;
            var codepoints = new int[font.GlyphCount];
            for (var i = 0; i < codepoints.Length; i++)
            {
                codepoints[i] = font.Glyphs[i].Value;
            }

            Glyphs = new GlyphAtlas(codepoints, null);
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                Glyphs.SetGlyph(i, new GlyphAtlas.Glyph(r.X, r.Y, r.Width, r.Height, g.OffsetX, g.OffsetY, g.AdvanceX != 0 ? g.AdvanceX : r.Width));
            }
        }

        public GlyphAtlas Glyphs { get; }

        public Texture2D Texture { get; private set; }

        public int BaseSize { get; }

        /// <summary>Texels drawn around each glyph's rectangle (blank in the atlas), so filtered edges are not cut.</summary>
        public float DrawPadding { get; }

        public bool Rasterize(int codepoint, out int width, out int height, out int offsetX, out int offsetY, out int advance)
        {
            width = height = offsetX = offsetY = advance = 0;
            if (_file == null)
            {
                return false;
            }

            var cp = codepoint;
            _held = Raylib.LoadFontData(_file.Data, _file.Length, BaseSize, &cp, 1, FontType.Default);
            if (_held == null)
            {
                return false;
            }

            var g = _held[0];
            width = g.Image.Data == null ? 0 : g.Image.Width;
            height = g.Image.Data == null ? 0 : g.Image.Height;
            offsetX = g.OffsetX;
            offsetY = g.OffsetY;
            advance = g.AdvanceX;
            return true;
        }

        public void Resize(int width, int height)
        {
            var texels = width * height;
            var pixels = (byte*)NativeMemory.Alloc((nuint)texels * 2);
            try
            {
                // Blank is white with no coverage, as in raylib's atlas: filtering towards it keeps edges white.
                new Span<ushort>(pixels, texels).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
                if (Texture.Id != 0)
                {
                    var old = (byte*)Rlgl.ReadTexturePixels(Texture.Id, Texture.Width, Texture.Height, PixelFormat.UncompressedGrayAlpha);
                    if (old != null)
                    {
                        var rowBytes = Math.Min(Texture.Width, width) * 2;
                        for (var row = 0; row < Math.Min(Texture.Height, height); row++)
                        {
                            Buffer.MemoryCopy(old + row * Texture.Width * 2, pixels + row * width * 2, rowBytes, rowBytes);
                        }

                        Raylib.MemFree(old);
                    }

                    // Text queued this frame still points at the old texture.
                    Rlgl.DrawRenderBatchActive();
                    Raylib.UnloadTexture(Texture);
                }

                var image = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                Texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            }
            finally
            {
                NativeMemory.Free(pixels);
            }
        }

        public void Upload(int x, int y)
        {
            var image = _held[0].Image;
            var texels = image.Width * image.Height;
            if (_scratch.Length < texels * 2)
            {
                _scratch = new byte[texels * 2];
            }

            var coverage = (byte*)image.Data;
            for (var i = 0; i < texels; i++)
            {
                _scratch[2 * i] = 255;
                _scratch[2 * i + 1] = coverage[i];
            }

            fixed (byte* p = _scratch)
            {
                Raylib.UpdateTextureRec(Texture, new Rectangle(x, y, image.Width, image.Height), p);
            }
        }

        public void Release()
        {
            if (_held != null)
            {
                Raylib.UnloadFontData(_held, 1);
                _held = null;
            }
        }

        public void Unload()
        {
            if (_file != null && Texture.Id != 0)
            {
                Raylib.UnloadTexture(Texture);
                Texture = default;
            }
        }
    }

    /// <summary>A font file mapped read-only: rasterising touches only the pages of the tables and glyphs it reads.</summary>
    private sealed class MappedFont : IDisposable
    {
        private readonly MemoryMappedFile _map;
        private readonly MemoryMappedViewAccessor _view;

        public MappedFont(string file)
        {
            var length = new FileInfo(file).Length;
            if (length <= 0 || length > int.MaxValue)
            {
                throw new IOException("unexpected size " + length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            _map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
            _view = _map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* p = null;
            _view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
            Data = p + _view.PointerOffset;
            Length = (int)length;
        }

        public byte* Data { get; }

        public int Length { get; }

        public void Dispose()
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _map.Dispose();
        }
    }
}
