using System.Numerics;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Software fill of one triangle into a depth-tested raster (for pictures made without a window). Corners are in
/// raster space: X columns, Y rows, Z depth, smaller Z nearer. Pixel centres inside the triangle that are nearer
/// than what is there take its value and depth. Allocates nothing.
/// </summary>
public static class TriangleRaster
{
    public static void Fill<T>(Vector3 a, Vector3 b, Vector3 c, T value, Span<float> depth, Span<T> pixels, int width, int height)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                var w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                var w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0f || w1 < 0f || w2 < 0f)
                {
                    continue;
                }

                var z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                var i = y * width + x;
                if (z < depth[i])
                {
                    depth[i] = z;
                    pixels[i] = value;
                }
            }
        }
    }
}
