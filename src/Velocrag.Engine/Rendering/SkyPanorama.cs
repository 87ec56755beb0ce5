using System.Numerics;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// How a sky panorama is kept on the GPU. An equirectangular panorama (horizon on the middle row) seen through the
/// camera is always magnified, so it needs no mip levels; and below the horizon the world (the sea, the ground) covers
/// it, so only the rows down to <see cref="EdgeDegrees"/> below the horizon are uploaded. The sky shader fills the
/// directions under that edge with each column's last row fading into <see cref="EdgeColour"/>, the mean of the
/// last rows, and the fog's haze over both.
/// </summary>
internal static class SkyPanorama
{
    /// <summary>How far below the horizon the uploaded rows reach, in degrees.</summary>
    public const float EdgeDegrees = 12f;

    /// <summary>How many of the last kept rows make the fill colour.</summary>
    public const int EdgeBand = 8;

    /// <summary>Rows to keep from the top of a panorama <paramref name="height"/> rows high (whole when it is small).</summary>
    public static int KeptRows(int height)
    {
        var rows = (int)MathF.Ceiling(height * (0.5f + EdgeDegrees / 180f));
        rows = (rows + 3) & ~3;
        return Math.Clamp(rows, 1, Math.Max(1, height));
    }

    /// <summary>
    /// The mean colour (0..1) of the last <see cref="EdgeBand"/> of <paramref name="rows"/> rows of tightly packed
    /// 8-bit pixels with <paramref name="channels"/> channels (the first three are red, green and blue).
    /// </summary>
    public static Vector3 EdgeColour(ReadOnlySpan<byte> pixels, int width, int rows, int channels)
    {
        var first = Math.Max(0, rows - EdgeBand);
        long r = 0, g = 0, b = 0;
        for (var y = first; y < rows; y++)
        {
            var row = pixels.Slice(y * width * channels, width * channels);
            for (var i = 0; i < row.Length; i += channels)
            {
                r += row[i];
                g += row[i + 1];
                b += row[i + 2];
            }
        }

        var n = Math.Max(1L, (long)(rows - first) * width) * 255f;
        return new Vector3(r / n, g / n, b / n);
    }
}
