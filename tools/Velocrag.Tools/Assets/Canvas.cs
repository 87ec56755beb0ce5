/*
 * Draws, filters and exports images held in one float array that every operation reads or writes.
 * Fill, Shadow, Glow and InnerGlow each supply a function from signed distance (negative inside)
 * to coverage; Cover evaluates it at pixel centres within the shape's bounds and passes the result
 * to Blend. Blur, Mask and the pixel setters change the canvas in place, while Silhouette,
 * Downsample2X and Resized return new ones. Work split across threads is divided by row or column,
 * so no two threads write the same pixel. Export ends in ToRgba8, which undoes the
 * premultiplication for ToPng.
 */
namespace Velocrag.Tools.Assets;

/// <summary>
/// An RGBA raster in floats, stored premultiplied. Shapes are drawn with anti-aliased coverage computed from
/// their distance fields and composited "over" what is already there. Every operation is deterministic.
/// </summary>
public sealed class Canvas
{
    /// <summary>
    /// Row by row, four floats per pixel in the order R, G, B, A, with R, G and B already
    /// multiplied by A. Averaging and scaling can therefore treat all four channels alike, and
    /// transparent pixels add no colour.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        // A new array is all zeros, so the canvas starts fully transparent.
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour at a pixel, straight alpha.</summary>
    public Rgba Get(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        var a = _px[i + 3];
        // Dividing by alpha recovers the straight colour; at zero alpha there is none to recover,
        // and the division would give NaN.
        return a <= 0f ? Rgba.Transparent : new Rgba(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a);
    }

    /// <summary>Replaces a pixel.</summary>
    public void Set(int x, int y, Rgba c)
    {
        // There is no bounds check here, in Get or in Blend: x must be within 0..Width-1, since x
        // equal to Width would address the first pixel of the next row.
        var i = ((y * Width) + x) * 4;
        _px[i] = c.R * c.A;
        _px[i + 1] = c.G * c.A;
        _px[i + 2] = c.B * c.A;
        _px[i + 3] = c.A;
    }

    /// <summary>Draws a colour over a pixel with the given coverage.</summary>
    public void Blend(int x, int y, Rgba c, float coverage = 1f)
    {
        var a = c.A * coverage;
        if (a <= 0f)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        // White at coverage 0.5 over opaque black gives colour 1 * 0.5 + 0 * 0.5 = 0.5 and alpha
        // 0.5 + 1 * 0.5 = 1.
        var k = 1f - a;
        _px[i] = (c.R * a) + (_px[i] * k);
        _px[i + 1] = (c.G * a) + (_px[i + 1] * k);
        _px[i + 2] = (c.B * a) + (_px[i + 2] * k);
        _px[i + 3] = a + (_px[i + 3] * k);
    }

    /// <summary>Sets every pixel from a function of its integer position (rows run in parallel).</summary>
    public void Shade(Func<int, int, Rgba> colourAt)
    {
        ArgumentNullException.ThrowIfNull(colourAt);
        // colourAt is called from several threads at once and in no fixed row order, so it must
        // not depend on shared mutable state.
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                Set(x, y, colourAt(x, y));
            }
        });
    }

    public void Clear(Rgba c) => Shade((_, _) => c);

    /// <summary>Fills the shape with anti-aliased edges.</summary>
    public void Fill(Shape shape, Paint paint, float opacity = 1f) =>
        Cover(shape, 1f, d => Math.Clamp(0.5f - d, 0f, 1f), paint, opacity);

    /// <summary>Strokes the outline, centred on it.</summary>
    public void Stroke(Shape shape, float width, Paint paint, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(shape);
        Fill(shape.Outline(width), paint, opacity);
    }

    /// <summary>A soft shadow of the shape, offset and blurred by about <paramref name="blur"/> pixels.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, Rgba colour)
    {
        ArgumentNullException.ThrowIfNull(shape);
        // The floor keeps the ramp from collapsing to a hard edge when blur is zero.
        var b = Math.Max(blur, 0.5f);
        // Coverage is 1 at b inside the edge, 0.5 on it and 0 at b outside, so the margin must
        // reach past b or the shadow would be cut off.
        Cover(shape.Translate(dx, dy), b + 1f, d => 1f - SmoothStep(-b, b, d), colour, 1f);
    }

    /// <summary>A glow around the outside of the shape that fades out over <paramref name="radius"/> pixels.</summary>
    public void Glow(Shape shape, float radius, Rgba colour)
    {
        Cover(shape, radius + 1f, d =>
        {
            if (d <= 0f)
            {
                // The interior is covered at full strength too, so a glow has to be drawn before
                // the shape that should sit on top of it.
                return 1f;
            }

            var k = 1f - SmoothStep(0f, radius, d);
            // Squaring makes the falloff steeper: halfway out, SmoothStep gives 0.5 and the
            // coverage is 0.25.
            return k * k;
        }, colour, 1f);
    }

    /// <summary>Shading just inside the outline that fades inwards over <paramref name="width"/> pixels.</summary>
    public void InnerGlow(Shape shape, float width, Rgba colour)
    {
        Cover(shape, 1f, d =>
        {
            // The first factor anti-aliases the outline and stops the shading outside it; the
            // second falls to zero at width pixels inside, leaving the middle untouched.
            var inside = Math.Clamp(0.5f - d, 0f, 1f);
            var k = SmoothStep(-width, 0f, d);
            return inside * k * k;
        }, colour, 1f);
    }

    /// <summary>Multiplies alpha by the shape's coverage: everything outside the shape is erased.</summary>
    public void Mask(Shape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        // Visits the whole canvas instead of going through Cover, because pixels far outside the
        // shape's bounds are the ones that must be erased.
        Parallel.For(0, Height, y =>
        {
            for (var x = 0; x < Width; x++)
            {
                var c = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0f, 1f);
                if (c < 1f)
                {
                    var i = ((y * Width) + x) * 4;
                    _px[i] *= c;
                    _px[i + 1] *= c;
                    _px[i + 2] *= c;
                    _px[i + 3] *= c;
                }
            }
        });
    }

    /// <summary>Draws another canvas over this one at an integer offset.</summary>
    public void Composite(Canvas src, int ox = 0, int oy = 0, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(src);
        for (var y = 0; y < src.Height; y++)
        {
            var ty = y + oy;
            // Source rows and columns that land outside this canvas are skipped, so negative or
            // oversized offsets simply clip.
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (var x = 0; x < src.Width; x++)
            {
                var tx = x + ox;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                var s = ((y * src.Width) + x) * 4;
                var sa = src._px[s + 3] * opacity;
                if (sa <= 0f)
                {
                    continue;
                }

                var d = ((ty * Width) + tx) * 4;
                var k = 1f - sa;
                // The source colour already contains its alpha, so it is scaled by opacity alone;
                // multiplying by sa would apply alpha twice and darken soft edges.
                _px[d] = (src._px[s] * opacity) + (_px[d] * k);
                _px[d + 1] = (src._px[s + 1] * opacity) + (_px[d + 1] * k);
                _px[d + 2] = (src._px[s + 2] * opacity) + (_px[d + 2] * k);
                _px[d + 3] = sa + (_px[d + 3] * k);
            }
        }
    }

    /// <summary>A copy whose every pixel keeps its alpha but takes the given colour (for silhouettes and shadows).</summary>
    public Canvas Silhouette(Rgba colour)
    {
        var c = new Canvas(Width, Height);
        for (var i = 0; i < _px.Length; i += 4)
        {
            // The colour's own alpha scales the result: a pixel at 0.8 with a colour at 0.5 ends
            // at 0.4.
            var a = _px[i + 3] * colour.A;
            c._px[i] = colour.R * a;
            c._px[i + 1] = colour.G * a;
            c._px[i + 2] = colour.B * a;
            c._px[i + 3] = a;
        }

        return c;
    }

    /// <summary>Gaussian blur (three box passes per axis) in place; wraps around the edges when tiling.</summary>
    public void Blur(float sigma, bool wrap = false)
    {
        if (sigma <= 0f)
        {
            return;
        }

        // Box widths for three passes approximating the Gaussian.
        var ideal = MathF.Sqrt((12f * sigma * sigma / 3f) + 1f);
        // For sigma 3, ideal is sqrt(37), about 6.08, so the radius is 3 and each box spans 7
        // pixels. The minimum of 1 means even a tiny positive sigma blurs with 3-pixel boxes.
        var radius = Math.Max(1, (int)MathF.Floor(ideal / 2f));
        for (var pass = 0; pass < 3; pass++)
        {
            BoxPass(radius, horizontal: true, wrap);
            BoxPass(radius, horizontal: false, wrap);
        }
    }

    private void BoxPass(int r, bool horizontal, bool wrap)
    {
        var len = horizontal ? Width : Height;
        var lines = horizontal ? Height : Width;
        // Reads come from a snapshot because the sliding sum later subtracts samples whose pixels
        // have already been overwritten.
        var src = (float[])_px.Clone();
        Parallel.For(0, lines, line =>
        {
            var acc = new float[4];
            int Index(int i)
            {
                if (wrap)
                {
                    // The remainder of a negative number is negative in C#, hence the second step:
                    // with len 8, -1 becomes -1, then 7.
                    i = ((i % len) + len) % len;
                }
                else
                {
                    i = Math.Clamp(i, 0, len - 1);
                }

                return (horizontal ? ((line * Width) + i) : ((i * Width) + line)) * 4;
            }

            // Fills the window centred on position 0 with its 2r + 1 samples; positions beyond the
            // edge repeat the border pixel or wrap, as Index decides.
            for (var i = -r; i <= r; i++)
            {
                var k = Index(i);
                acc[0] += src[k];
                acc[1] += src[k + 1];
                acc[2] += src[k + 2];
                acc[3] += src[k + 3];
            }

            var inv = 1f / ((2 * r) + 1);
            for (var i = 0; i < len; i++)
            {
                var o = Index(i);
                _px[o] = acc[0] * inv;
                _px[o + 1] = acc[1] * inv;
                _px[o + 2] = acc[2] * inv;
                _px[o + 3] = acc[3] * inv;
                // Moving the centre from i to i + 1 gains sample i + r + 1 and loses i - r, so the
                // cost per pixel does not grow with the radius.
                var add = Index(i + r + 1);
                var sub = Index(i - r);
                for (var c = 0; c < 4; c++)
                {
                    acc[c] += src[add + c] - src[sub + c];
                }
            }
        });
    }

    /// <summary>Half-size copy, each pixel the average of a 2x2 block (for supersampled drawing).</summary>
    public Canvas Downsample2X()
    {
        // Integer division drops the last column or row of an odd size: a width of 5 gives 2 and
        // reads columns 0 to 3.
        var c = new Canvas(Math.Max(1, Width / 2), Math.Max(1, Height / 2));
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                for (var ch = 0; ch < 4; ch++)
                {
                    var a = _px[((((2 * y) * Width) + (2 * x)) * 4) + ch];
                    var b = _px[((((2 * y) * Width) + (2 * x) + 1) * 4) + ch];
                    var d = _px[(((((2 * y) + 1) * Width) + (2 * x)) * 4) + ch];
                    var e = _px[(((((2 * y) + 1) * Width) + (2 * x) + 1) * 4) + ch];
                    c._px[(((y * c.Width) + x) * 4) + ch] = (a + b + d + e) * 0.25f;
                }
            }
        }

        return c;
    }

    /// <summary>A resized copy, each target pixel the area-weighted average of the source pixels under it.</summary>
    public Canvas Resized(int width, int height)
    {
        var c = new Canvas(width, height);
        var sx = Width / (float)width;
        var sy = Height / (float)height;
        Parallel.For(0, height, y =>
        {
            var fy0 = y * sy;
            // The source span of this target row; the small minimum keeps its length above zero so
            // that the weights cannot all vanish.
            var fy1 = Math.Max(fy0 + 1e-4f, (y + 1) * sy);
            Span<float> acc = stackalloc float[4];
            for (var x = 0; x < width; x++)
            {
                var fx0 = x * sx;
                var fx1 = Math.Max(fx0 + 1e-4f, (x + 1) * sx);
                acc.Clear();
                var total = 0f;
                for (var yy = (int)fy0; yy < fy1 && yy < Height; yy++)
                {
                    // Weights are overlap lengths. Shrinking 3 pixels to 2 makes each span 1.5
                    // long, so the first target takes pixel 0 with weight 1 and pixel 1 with
                    // weight 0.5.
                    var wy = Math.Min(fy1, yy + 1) - Math.Max(fy0, yy);
                    for (var xx = (int)fx0; xx < fx1 && xx < Width; xx++)
                    {
                        var w = wy * (Math.Min(fx1, xx + 1) - Math.Max(fx0, xx));
                        var i = ((yy * Width) + xx) * 4;
                        acc[0] += _px[i] * w;
                        acc[1] += _px[i + 1] * w;
                        acc[2] += _px[i + 2] * w;
                        acc[3] += _px[i + 3] * w;
                        total += w;
                    }
                }

                var o = ((y * width) + x) * 4;
                for (var ch = 0; ch < 4; ch++)
                {
                    // Dividing by the weight actually gathered keeps brightness right where the
                    // span was cut at the canvas edge.
                    c._px[o + ch] = total <= 0f ? 0f : acc[ch] / total;
                }
            }
        });

        return c;
    }

    /// <summary>
    /// 8-bit straight-alpha RGBA bytes. With <paramref name="dither"/> an ordered 4x4 dither hides banding in
    /// smooth gradients.
    /// </summary>
    public byte[] ToRgba8(bool dither = false)
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var i = ((y * Width) + x) * 4;
                var a = Math.Clamp(_px[i + 3], 0f, 1f);
                // The offset decides how truncation rounds: a constant 0.5 rounds to nearest,
                // while the dither varies it from 0.03125 to 0.96875. A level of 100.25 then
                // becomes 101 in 4 of every 16 pixels and 100 in the rest, averaging 100.25.
                var offset = dither ? (Bayer[((y & 3) * 4) + (x & 3)] + 0.5f) / 16f : 0.5f;
                if (a <= 0f)
                {
                    // The bytes are already zero, and skipping avoids dividing by zero alpha.
                    continue;
                }

                for (var c = 0; c < 3; c++)
                {
                    var v = Math.Clamp(_px[i + c] / a, 0f, 1f);
                    bytes[i + c] = (byte)Math.Clamp((int)((v * 255f) + offset), 0, 255);
                }

                // Alpha is rounded plainly even when dithering, so the pattern affects only
                // colour.
                bytes[i + 3] = (byte)Math.Clamp((int)((a * 255f) + 0.5f), 0, 255);
            }
        }

        return bytes;
    }

    public byte[] ToPng(bool dither = false) => PngEncoder.Encode(Width, Height, ToRgba8(dither));

    public static float SmoothStep(float e0, float e1, float x)
    {
        // Equal edges become a hard step instead of a division by zero; a Glow of radius 0 relies
        // on this.
        if (e1 == e0)
        {
            return x < e0 ? 0f : 1f;
        }

        var t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>
    /// Holds each rank from 0 to 15 once, laid out as four rows of four and repeated across the
    /// image by the low two bits of x and y.
    /// </summary>
    private static readonly int[] Bayer = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];

    private void Cover(Shape shape, float margin, Func<float, float> coverage, Paint paint, float opacity)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(paint);
        // Limits the work to the shape's bounds plus margin, clipped to the canvas. The margin
        // must cover the distance at which the coverage function reaches zero.
        var x0 = Math.Max(0, (int)MathF.Floor(shape.MinX - margin - 1f));
        var y0 = Math.Max(0, (int)MathF.Floor(shape.MinY - margin - 1f));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(shape.MaxX + margin + 1f));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(shape.MaxY + margin + 1f));
        if (x1 < x0 || y1 < y0)
        {
            return;
        }

        // A solid paint is sampled once here, so its colour must not depend on position.
        var solid = paint.IsSolid ? paint.At(0f, 0f) : default;
        void Row(int y)
        {
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var c = coverage(shape.Distance(px, py)) * opacity;
                if (c <= 0f)
                {
                    continue;
                }

                Blend(x, y, paint.IsSolid ? solid : paint.At(px, py), c);
            }
        }

        // Up to 16384 pixels, such as 128x128, rows run in sequence; larger areas run in parallel,
        // so the shape, paint and coverage function must tolerate concurrent calls.
        if ((y1 - y0 + 1) * (x1 - x0 + 1) > 16384)
        {
            Parallel.For(y0, y1 + 1, Row);
        }
        else
        {
            for (var y = y0; y <= y1; y++)
            {
                Row(y);
            }
        }
    }
}
