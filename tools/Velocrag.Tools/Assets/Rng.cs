namespace Velocrag.Tools.Assets;

/// <summary>A small seeded generator (SplitMix64) so every asset comes out the same on every run and runtime.</summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public ulong NextU64()
    {
        var z = _state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextU64() >> 40) / (float)(1ul << 24);

    /// <summary>Uniform in [a, b).</summary>
    public float Range(float a, float b) => a + ((b - a) * NextFloat());

    /// <summary>Uniform integer in [0, n).</summary>
    public int Next(int n) => (int)(NextU64() % (ulong)n);

    /// <summary>Uniform in [−1, 1).</summary>
    public float Signed() => (NextFloat() * 2f) - 1f;
}
