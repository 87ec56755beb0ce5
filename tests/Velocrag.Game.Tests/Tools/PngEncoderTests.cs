/*
 * Checks the PNG writer by decoding its output with PngImage and comparing pixels, along with the
 * checksum it depends on and its refusal of a wrong buffer size.
 */
using Velocrag.Tools.Assets;

namespace Velocrag.Game.Tests.Tools;

public class PngEncoderTests
{
    [Fact]
    public void Crc_matches_the_standard_check_value()
    {
        // The CRC-32 of the ASCII digits 1 to 9 is the usual published test for this checksum.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Encoded_image_decodes_to_the_same_pixels(bool withAlpha)
    {
        // Noise, gradients and flat runs, so rows pick different filters; odd sizes catch stride mistakes.
        const int w = 37;
        const int h = 23;
        // A fixed seed gives the same noise on each run, so a failure can be repeated.
        var rng = new Rng(42);
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                var noisy = y % 3 == 0;
                pixels[i] = noisy ? (byte)rng.Next(256) : (byte)(x * 7);
                pixels[i + 1] = noisy ? (byte)rng.Next(256) : (byte)(y * 11);
                pixels[i + 2] = y % 3 == 1 ? (byte)200 : (byte)((x * y) & 255);
                // Alpha wraps past 255: at x = 36, y = 22 it is 490, stored as 234. The opaque
                // case uses 255 throughout.
                pixels[i + 3] = withAlpha ? (byte)((x * 13) + y) : (byte)255;
            }
        }

        var png = PngEncoder.Encode(w, h, pixels);
        var decoded = PngImage.Decode(png);

        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        // Byte 25 is the colour type in the PNG header: 8 signature, 8 chunk length and name, 8
        // size and 1 bit depth come before it. 6 means colour with alpha, 2 colour alone, so an
        // opaque image must drop its alpha channel.
        Assert.Equal(withAlpha ? 6 : 2, png[25]);
        Assert.Equal(pixels, decoded.Rgba());
    }

    [Fact]
    public void Canvas_pixels_survive_encoding_with_straight_alpha()
    {
        var canvas = new Canvas(4, 2);
        canvas.Set(0, 0, new Rgba(1f, 0f, 0f));
        canvas.Set(1, 0, new Rgba(0f, 0f, 1f, 0.5f));
        canvas.Blend(2, 1, new Rgba(0f, 1f, 0f), 0.25f);

        var rgba = PngImage.Decode(canvas.ToPng()).Rgba();

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[0..4]);
        // The blue stays at 255 and isn't scaled by its alpha; 0.5 × 255 = 127.5 is rounded up to
        // 128.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, rgba[4..8]);
        // Pixel (2, 1) starts at (1 × 4 + 2) × 4 = 24.
        Assert.Equal(new byte[] { 0, 255, 0, 64 }, rgba[24..28]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, rgba[28..32]);
    }

    [Fact]
    public void Wrong_buffer_size_is_refused()
    {
        // A 2 by 2 image needs 2 × 2 × 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(2, 2, new byte[15]));
    }
}
