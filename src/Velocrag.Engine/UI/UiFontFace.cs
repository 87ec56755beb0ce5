using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velocrag.Engine.UI;

/// <summary>
/// One font at one size: its glyph table and the texture the glyphs are drawn from. A TTF face rasterises each glyph
/// with raylib's own rasteriser (the glyph bitmaps and metrics <c>LoadFontEx</c> makes) on first use and uploads it
/// into a GrayAlpha atlas (white, coverage in alpha, like raylib's) that grows as glyphs arrive.
/// </summary>
internal sealed unsafe class UiFontFace : GlyphAtlas.ISource
{
    private const int MaxAtlasHeight = 4096;
    private readonly MappedFontFile? _file;
    private GlyphInfo* _held;
    private byte[] _scratch = [];

    public UiFontFace(MappedFontFile file, int size, int[] codepoints)
    {
        _file = file;
        BaseSize = size;
        DrawPadding = GlyphAtlas.Padding;

        // About a dozen glyphs a row: a screen's few dozen characters take two or three rows.
        var width = Math.Clamp((size * 12 + 63) / 64 * 64, 256, 2048);
        Glyphs = new GlyphAtlas(codepoints, this, width, MaxAtlasHeight);
    }

    /// <summary>Raylib's built-in font, whose atlas raylib owns.</summary>
    public UiFontFace(Font font)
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
