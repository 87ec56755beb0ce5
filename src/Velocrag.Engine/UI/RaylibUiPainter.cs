/*
 * Turns painter calls into raylib draws issued at once, so later calls cover earlier ones.
 * BeginFrame must come first in a frame, because it sets the screen rectangle that bounds the
 * outermost clip. Pushed clips form a stack whose top is mirrored in raylib's scissor. Text is
 * measured first, either whole through a small cache or broken into lines by TextLayout, and each
 * line is then drawn glyph by glyph. Measuring and drawing scale the same font face, so alignment
 * matches what appears.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Velocrag.Engine.Content;
using Velocrag.Engine.Core;
using EngineColor = Velocrag.Engine.Rendering.Color;
using EngineTexture = Velocrag.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;

namespace Velocrag.Engine.UI;

/// <summary>
/// Draws the UI with raylib's 2D calls; create it after the window is open, between frames.
/// Text uses the TTF fonts "Fonts/DejaVuSans" and "Fonts/DejaVuSans-Bold" from the resource roots (<see cref="UiFonts"/>);
/// a draw uses the smallest size at least as large as the asked one, scaled. Each size is a <see cref="GlyphAtlas"/> that
/// rasterises a glyph the first time text uses it (raylib's rasteriser, so shapes and metrics are those of
/// <c>LoadFontEx</c>) into a texture only as large as the glyphs so far. Sprites come from <see cref="UiSpriteUploads"/>.
/// </summary>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    public const string RegularFontPath = "Fonts/DejaVuSans";
    public const string BoldFontPath = "Fonts/DejaVuSans-Bold";

    private static readonly EngineColor MissingTexture = new(1f, 0f, 1f, 0.8f);

    private readonly UiFonts _fonts;
    private readonly UiSpriteUploads _sprites;
    /// <summary>
    /// Each entry is already intersected with the one below it, so the top alone is the effective
    /// clip.
    /// </summary>
    private readonly List<Rect> _clips = new();
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// One entry per slot, overwritten on a collision. The length must stay a power of two because
    /// MeasureWhole masks with length − 1.
    /// </summary>
    private readonly MeasureEntry[] _measureCache = new MeasureEntry[256];
    private Rect _screen;
    private bool _disposed;

    public RaylibUiPainter(EngineRuntime engine)
        : this(engine.Resources, engine.Log)
    {
    }

    public RaylibUiPainter(ResourceStore resources, DebugLog log)
    {
        _fonts = new UiFonts(resources, log, RegularFontPath, BoldFontPath);
        _sprites = new UiSpriteUploads(resources, log);
    }

    /// <summary>True when no TTF font was found and raylib's default font draws the text.</summary>
    public bool UsingFallbackFont => _fonts.UsingFallbackFont;

    /// <summary>Whether the regular font has a glyph for the character (else it draws "?").</summary>
    public bool HasGlyph(int codepoint) => _fonts.Pick(false, 0f).Glyphs.Find(codepoint) >= 0;

    public void BeginFrame(Vector2 screenSize)
    {
        _screen = new Rect(0f, 0f, screenSize.X, screenSize.Y);
        // Clips still pushed from the previous frame leave the scissor on, which would cut off the
        // new frame's draws.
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
            // Raylib places the origin point of the rectangle at the given position and turns
            // about it. With the rectangle at (100, 50) and pivot (150, 70), the origin is (50,
            // 20), so an unrotated corner would land back at (100, 50). The corner radius plays no
            // part here.
            Raylib.DrawRectanglePro(new Rectangle(pivot.X, pivot.Y, rect.Width, rect.Height), pivot - rect.Position, rotation, c);
        }
        else if (cornerRadius >= 0.5f)
        {
            // Raylib takes roundness as a fraction of half the shorter side. A 100×40 rectangle
            // with radius 10 gives 20 / 40 = 0.5; radius 30 would give 1.5 and is capped at 1,
            // fully round ends.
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

        if (!_sprites.TryGet(texture, out var t))
        {
            FillRect(dest, MissingTexture, 0f, rotation, pivot);
            return;
        }

        // UVs are fractions and raylib wants texture pixels: a UV width of 0.5 on a 200-pixel
        // texture becomes 100.
        var src = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        DrawPiece(t, src, dest, rotation, pivot, ToRaylib(tint));
    }

    public void DrawSliced(EngineTexture texture, Rect dest, SliceBorder border, float borderScale, EngineColor tint, float rotation = 0f, Vector2 pivot = default)
    {
        if (tint.A <= 0f || dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }

        if (!_sprites.TryGet(texture, out var t))
        {
            FillRect(dest, MissingTexture, 0f, rotation, pivot);
            return;
        }

        var l = border.Left * borderScale;
        var r = border.Right * borderScale;
        var top = border.Top * borderScale;
        var b = border.Bottom * borderScale;
        // Caps wider than the destination shrink in proportion instead of overlapping. With l =
        // 20, r = 40 and a width of 30, f is 0.5, giving 10 and 20 and no middle column.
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

        // Cut lines of the 3×3 grid: the source ones in unscaled texture pixels, the destination
        // ones with scaled borders. A 64-pixel texture with side borders of 16 at scale 0.5, drawn
        // 200 wide at x = 10, gives 0, 16, 48, 64 and 10, 18, 202, 210. Neighbouring pieces share
        // a cut, so no gap opens between them.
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
                // Zero borders and shrunken caps leave empty cells. A negative source size must
                // not reach raylib either, which would mirror the piece.
                if (sw <= 0f || sh <= 0f || dw <= 0f || dh <= 0f)
                {
                    continue;
                }

                // All pieces get the same pivot, so a rotated image turns as one.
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

        var face = _fonts.Pick(bold, fontSize);
        var lineHeight = fontSize * TextLayout.LineHeightFactor;
        var c = ToRaylib(color);
        // A text without line breaks that fits, or may not wrap, skips line breaking and uses the
        // cached width.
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
        var face = _fonts.Pick(bold, fontSize);
        // Glyph metrics are in the face's own size: at base size 32 and font size 24 the scale is
        // 0.75, so an advance of 20 counts as 15.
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
        // Intersecting with the enclosing clip means a nested clip can only narrow the visible
        // area.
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
        // Raylib keeps a single scissor rectangle, not a stack, so the enclosing clip has to be
        // applied again.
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
        _fonts.Dispose();
        _sprites.Dispose();
    }

    private float MeasureWhole(string text, float fontSize, bool bold)
    {
        // Hashes the string's identity, not its characters, so the cost does not grow with length.
        // The bold constant changes the low eight bits, which puts regular and bold widths of the
        // same string and size in different slots.
        var slot = (RuntimeHelpers.GetHashCode(text) ^ BitConverter.SingleToInt32Bits(fontSize) ^ (bold ? 0x5bd1e995 : 0)) & (_measureCache.Length - 1);
        ref var entry = ref _measureCache[slot];
        // Strings are immutable, so the same reference means the same characters. An equal string
        // in another object is measured afresh.
        if (ReferenceEquals(entry.Text, text) && entry.Size == fontSize && entry.Bold == bold)
        {
            return entry.Width;
        }

        var width = MeasureText(text, fontSize, bold).X;
        entry = new MeasureEntry(text, fontSize, bold, width);
        return width;
    }

    private static void DrawRun(UiFontFace face, string text, int start, int length, Vector2 origin, float fontSize, RlColor color)
    {
        var glyphs = face.Glyphs;
        var scale = fontSize / face.BaseSize;
        var pad = face.DrawPadding;
        // Only the start is rounded to a whole pixel; advances then add up unrounded, as in
        // MeasureText. Half of the line height beyond the font size goes above the glyphs,
        // centring them in the line.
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

            // With neither the glyph nor a fallback, the character is skipped and takes no width.
            if (index < 0)
            {
                continue;
            }

            ref readonly var glyph = ref glyphs[index];
            if (!GlyphAtlas.IsBlank(cp) && glyph.Width > 0f)
            {
                // Source and destination grow by the same padding, so the glyph itself stays put.
                // With pad 1, scale 0.5 and OffsetX 3, the quad starts at x + 1 and the glyph
                // inside it at x + 1.5.
                var src = new Rectangle(glyph.X - pad, glyph.Y - pad, glyph.Width + 2f * pad, glyph.Height + 2f * pad);
                var dst = new Rectangle(x + (glyph.OffsetX - pad) * scale, y + (glyph.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(face.Texture, src, dst, Vector2.Zero, 0f, color);
            }

            x += glyph.Advance * scale;
        }
    }

    /// <summary>
    /// Leaves i on the last char consumed, so the caller's loop increment moves to the next
    /// character. A surrogate without its partner is returned as its own value.
    /// </summary>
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

    private void ApplyClip(Rect clip)
    {
        // Rounds outwards so partly covered pixels stay visible: 10.4 to 20.2 becomes x = 10 and
        // width 11. A clip with negative extent becomes size 0.
        var x = (int)MathF.Floor(clip.X);
        var y = (int)MathF.Floor(clip.Y);
        var w = Math.Max(0, (int)MathF.Ceiling(clip.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(clip.YMax) - y);
        Raylib.BeginScissorMode(x, y, w, h);
    }

    private static RlColor ToRaylib(EngineColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private readonly record struct MeasureEntry(string? Text, float Size, bool Bold, float Width);
}
