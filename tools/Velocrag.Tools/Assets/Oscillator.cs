namespace Velocrag.Tools.Assets;

/// <summary>A phase-accumulating oscillator; saw, square and pulse are band-limited with polyBLEP steps.</summary>
public sealed class Oscillator
{
    private readonly Waveform _shape;
    private readonly float _sampleRate;
    private float _phase;

    public Oscillator(Waveform shape, float sampleRate = WavWriter.DefaultSampleRate, float phase = 0f)
    {
        _shape = shape;
        _sampleRate = sampleRate;
        _phase = phase - MathF.Floor(phase);
    }

    /// <summary>The next sample at the given frequency in Hz, −1..1.</summary>
    public float Next(float frequency)
    {
        var dt = Math.Clamp(frequency / _sampleRate, 0f, 0.5f);
        var p = _phase;
        float v;
        switch (_shape)
        {
            case Waveform.Sine:
                v = MathF.Sin(p * MathF.Tau);
                break;
            case Waveform.Saw:
                v = (2f * p) - 1f - Blep(p, dt);
                break;
            case Waveform.Square:
                v = Pulse(p, dt, 0.5f);
                break;
            case Waveform.Pulse:
                // A 25 % pulse averages −0.5; take that off so notes do not thump.
                v = Pulse(p, dt, 0.25f) + 0.5f;
                break;
            default:
                // Harmonics of a triangle fall with 1/n², so the plain shape barely aliases.
                v = 1f - (4f * MathF.Abs(p - 0.5f));
                break;
        }

        _phase += dt;
        if (_phase >= 1f)
        {
            _phase -= 1f;
        }

        return v;
    }

    private static float Pulse(float p, float dt, float duty)
    {
        var v = p < duty ? 1f : -1f;
        v += Blep(p, dt);
        var q = p - duty;
        if (q < 0f)
        {
            q += 1f;
        }

        return v - Blep(q, dt);
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0f)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }
}
