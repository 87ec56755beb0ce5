namespace Velocrag.Tools.Assets;

/// <summary>
/// A subtractive synth voice: one or more (detuned) oscillators, an optional sub oscillator an octave down,
/// a low-pass filter whose cutoff follows its own decaying envelope, vibrato and an amplitude envelope.
/// </summary>
public sealed record Instrument(Waveform Wave, Envelope Amp)
{
    /// <summary>Number of oscillators spread by <see cref="DetuneCents"/>.</summary>
    public int Unison { get; init; } = 1;

    public float DetuneCents { get; init; }

    /// <summary>Level of a sine one octave below (0 = none).</summary>
    public float Sub { get; init; }

    public float Cutoff { get; init; } = 12000f;

    /// <summary>Extra cutoff at note-on, in Hz, decaying over <see cref="FilterDecay"/> seconds.</summary>
    public float FilterEnvelope { get; init; }

    public float FilterDecay { get; init; } = 0.2f;

    public float Resonance { get; init; } = 0.7071f;

    public float VibratoHz { get; init; } = 5.5f;

    /// <summary>Vibrato depth in cents, faded in after 0.15 s of the note.</summary>
    public float VibratoCents { get; init; }

    /// <summary>Renders one note held for <paramref name="held"/> seconds, release included.</summary>
    public float[] Render(float frequency, float held, int sampleRate = WavWriter.DefaultSampleRate)
    {
        var n = Math.Max(1, (int)MathF.Ceiling(Amp.Length(held) * sampleRate));
        var output = new float[n];
        var oscillators = new Oscillator[Unison];
        var ratios = new float[Unison];
        for (var u = 0; u < Unison; u++)
        {
            var spread = Unison == 1 ? 0f : ((u / (float)(Unison - 1)) * 2f) - 1f;
            ratios[u] = MathF.Pow(2f, spread * DetuneCents / 1200f);
            oscillators[u] = new Oscillator(Wave, sampleRate, u * 0.37f);
        }

        var sub = new Oscillator(Waveform.Sine, sampleRate);
        var filter = new BiquadFilter(FilterKind.LowPass, Cutoff, Resonance, sampleRate);
        var norm = 1f / MathF.Sqrt(Unison);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sampleRate;
            var vib = VibratoCents <= 0f ? 1f : MathF.Pow(2f, MathF.Sin(MathF.Tau * VibratoHz * t) * VibratoCents * Math.Clamp((t - 0.15f) * 4f, 0f, 1f) / 1200f);
            var f = frequency * vib;
            var v = 0f;
            for (var u = 0; u < Unison; u++)
            {
                v += oscillators[u].Next(f * ratios[u]);
            }

            v *= norm;
            if (Sub > 0f)
            {
                v += Sub * sub.Next(f * 0.5f);
            }

            if (Cutoff < 12000f || FilterEnvelope > 0f)
            {
                if ((i & 15) == 0)
                {
                    filter.Set(Cutoff + (FilterEnvelope * MathF.Exp(-t / Math.Max(FilterDecay, 1e-3f))), Resonance);
                }

                v = filter.Process(v);
            }

            output[i] = v * Amp.At(t, held);
        }

        return output;
    }
}
