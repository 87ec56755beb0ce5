/*
 * Filters audio one sample at a time by a recurrence over the current input, the last two inputs
 * and the last two outputs. The constructor fixes the filter kind and sample rate and calls Set,
 * which turns cutoff and q into the five coefficients that Process reads. Set leaves the sample
 * history alone, so a sweep continues smoothly, but samples must arrive in order and each
 * independent stream needs its own instance.
 */
namespace Velocrag.Tools.Assets;

/// <summary>A second-order IIR filter (RBJ cookbook). The cutoff may be changed per sample.</summary>
public sealed class BiquadFilter
{
    private readonly FilterKind _kind;
    private readonly float _sampleRate;
    private float _b0, _b1, _b2, _a1, _a2;
    private float _x1, _x2, _y1, _y2;
    /// <summary>
    /// Lies below the clamp's minimum of 10, so the constructor's first Set cannot match it and
    /// return before the coefficients exist.
    /// </summary>
    private float _cutoff = -1f;
    private float _q;

    public BiquadFilter(FilterKind kind, float cutoff, float q = 0.7071f, float sampleRate = WavWriter.DefaultSampleRate)
    {
        _kind = kind;
        _sampleRate = sampleRate;
        Set(cutoff, q);
    }

    public void Set(float cutoff, float q)
    {
        // Stays 100 Hz under half the sample rate: at 44100 Hz, a request for 30000 becomes 21950.
        cutoff = Math.Clamp(cutoff, 10f, (_sampleRate * 0.5f) - 100f);
        if (cutoff == _cutoff && q == _q)
        {
            return;
        }

        _cutoff = cutoff;
        _q = q;
        var w = MathF.Tau * cutoff / _sampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2f * q);
        float b0, b1, b2;
        switch (_kind)
        {
            case FilterKind.HighPass:
                b0 = (1f + cos) / 2f;
                b1 = -(1f + cos);
                b2 = b0;
                break;
            case FilterKind.BandPass:
                b0 = alpha;
                b1 = 0f;
                b2 = -alpha;
                break;
            default:
                b0 = (1f - cos) / 2f;
                b1 = 1f - cos;
                b2 = b0;
                break;
        }

        // Dividing the other coefficients by a0 makes the output's own factor 1, so Process needs
        // no division.
        var a0 = 1f + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    /// <summary>Filters a whole buffer in place.</summary>
    public void Process(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }
}
