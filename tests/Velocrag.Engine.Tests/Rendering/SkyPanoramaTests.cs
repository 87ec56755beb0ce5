using System.Numerics;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Rendering;

public sealed class SkyPanoramaTests
{
    [Theory]
    [InlineData(1024, 584)]
    [InlineData(512, 292)]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    public void Kept_rows_reach_past_the_horizon_and_never_past_the_image(int height, int expected)
    {
        var rows = SkyPanorama.KeptRows(height);

        Assert.Equal(expected, rows);
        Assert.InRange(rows, 1, height);
        if (height >= 64)
        {
            // The horizon (middle row) is kept with at least EdgeDegrees below it.
            Assert.True(rows >= height * (0.5f + SkyPanorama.EdgeDegrees / 180f));
        }
    }

    [Fact]
    public void Edge_colour_is_the_mean_of_the_last_rows_only()
    {
        // 2 px wide, 12 rows of RGBA: the top 4 rows white, the last 8 alternate red and blue columns.
        const int w = 2, rows = 12, ch = 4;
        var px = new byte[w * rows * ch];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * ch;
                byte r = y < 4 ? (byte)255 : x == 0 ? (byte)255 : (byte)0;
                byte b = y < 4 ? (byte)255 : x == 0 ? (byte)0 : (byte)255;
                (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, y < 4 ? (byte)255 : (byte)0, b, 7);
            }
        }

        var c = SkyPanorama.EdgeColour(px, w, rows, ch);

        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), c);
    }
}
