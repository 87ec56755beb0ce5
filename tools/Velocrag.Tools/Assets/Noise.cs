namespace Velocrag.Tools.Assets;

/// <summary>
/// Seeded gradient noise in 1D and 2D. A positive period wraps the lattice so the noise tiles with that period
/// (in lattice units); octave sums double the period with the frequency, so they tile too.
/// </summary>
public static class Noise
{
    /// <summary>Hash of lattice coordinates to [0, 1).</summary>
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 0x8DA6B343u;
            h ^= (uint)y * 0xD8163841u;
            h ^= (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h >> 8) / 16777216f;
        }
    }

    /// <summary>2D gradient noise, roughly −1..1.</summary>
    public static float Gradient(float x, float y, int seed, int periodX = 0, int periodY = 0)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = x - ix;
        var fy = y - iy;
        var u = Fade(fx);
        var v = Fade(fy);
        var n00 = Dot(ix, iy, fx, fy, seed, periodX, periodY);
        var n10 = Dot(ix + 1, iy, fx - 1f, fy, seed, periodX, periodY);
        var n01 = Dot(ix, iy + 1, fx, fy - 1f, seed, periodX, periodY);
        var n11 = Dot(ix + 1, iy + 1, fx - 1f, fy - 1f, seed, periodX, periodY);
        var a = n00 + ((n10 - n00) * u);
        var b = n01 + ((n11 - n01) * u);
        return (a + ((b - a) * v)) * 1.414f;
    }

    /// <summary>Octave sum of <see cref="Gradient(float, float, int, int, int)"/>, normalised to about −1..1.</summary>
    public static float Fbm(float x, float y, int octaves, int seed, int periodX = 0, int periodY = 0, float gain = 0.5f)
    {
        var sum = 0f;
        var amp = 1f;
        var norm = 0f;
        var f = 1f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * Gradient(x * f, y * f, seed + (o * 1013), periodX * (int)f, periodY * (int)f);
            norm += amp;
            amp *= gain;
            f *= 2f;
        }

        return sum / norm;
    }

    /// <summary>1D gradient noise, roughly −1..1.</summary>
    public static float Gradient1(float x, int seed, int period = 0)
    {
        var ix = (int)MathF.Floor(x);
        var fx = x - ix;
        var g0 = (Hash(Wrap(ix, period), 0, seed) * 2f) - 1f;
        var g1 = (Hash(Wrap(ix + 1, period), 0, seed) * 2f) - 1f;
        var a = g0 * fx;
        var b = g1 * (fx - 1f);
        return (a + ((b - a) * Fade(fx))) * 2f;
    }

    public static float Fbm1(float x, int octaves, int seed, int period = 0, float gain = 0.5f)
    {
        var sum = 0f;
        var amp = 1f;
        var norm = 0f;
        var f = 1f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * Gradient1(x * f, seed + (o * 7919), period * (int)f);
            norm += amp;
            amp *= gain;
            f *= 2f;
        }

        return sum / norm;
    }

    private static float Fade(float t) => t * t * t * ((t * ((t * 6f) - 15f)) + 10f);

    private static int Wrap(int i, int period) => period > 0 ? ((i % period) + period) % period : i;

    private static float Dot(int ix, int iy, float dx, float dy, int seed, int px, int py)
    {
        var a = Hash(Wrap(ix, px), Wrap(iy, py), seed) * MathF.Tau;
        return (MathF.Cos(a) * dx) + (MathF.Sin(a) * dy);
    }
}
