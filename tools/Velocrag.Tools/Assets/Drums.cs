namespace Velocrag.Tools.Assets;

/// <summary>Synthesised drum hits. Noise comes from a seeded generator, so each hit is the same every run.</summary>
public static class Drums
{
    private const int Rate = WavWriter.DefaultSampleRate;

    /// <summary>A kick: a sine sweeping down from <paramref name="startHz"/> to <paramref name="endHz"/> plus a click.</summary>
    public static float[] Kick(float length = 0.45f, float startHz = 160f, float endHz = 48f, ulong seed = 1)
    {
        var rng = new Rng(seed);
        var n = (int)(length * Rate);
        var o = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = endHz + ((startHz - endHz) * MathF.Exp(-t / 0.035f));
            phase += f / Rate;
            var body = MathF.Sin(phase * MathF.Tau) * MathF.Exp(-t / (length * 0.35f));
            var click = rng.Signed() * MathF.Exp(-t / 0.003f) * 0.35f;
            o[i] = MathF.Tanh((body * 1.4f) + click);
        }

        FadeTail(o);
        return o;
    }

    /// <summary>A snare: band-passed noise with a short tonal body.</summary>
    public static float[] Snare(float length = 0.25f, ulong seed = 2)
    {
        var rng = new Rng(seed);
        var n = (int)(length * Rate);
        var o = new float[n];
        var bp = new BiquadFilter(FilterKind.BandPass, 3200f, 0.6f);
        var hp = new BiquadFilter(FilterKind.HighPass, 900f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var noise = hp.Process(bp.Process(rng.Signed())) * 2.2f * MathF.Exp(-t / 0.06f);
            phase += (185f + (60f * MathF.Exp(-t / 0.01f))) / Rate;
            var body = MathF.Sin(phase * MathF.Tau) * 0.6f * MathF.Exp(-t / 0.035f);
            o[i] = noise + body;
        }

        FadeTail(o);
        return o;
    }

    /// <summary>A clap: three quick noise bursts and a tail.</summary>
    public static float[] Clap(float length = 0.3f, ulong seed = 3)
    {
        var rng = new Rng(seed);
        var n = (int)(length * Rate);
        var o = new float[n];
        var bp = new BiquadFilter(FilterKind.BandPass, 1400f, 0.9f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = 0f;
            for (var k = 0; k < 3; k++)
            {
                var tk = t - (k * 0.011f);
                if (tk >= 0f)
                {
                    env = Math.Max(env, MathF.Exp(-tk / 0.006f));
                }
            }

            var tail = t > 0.022f ? MathF.Exp(-(t - 0.022f) / 0.08f) * 0.7f : 0f;
            o[i] = bp.Process(rng.Signed()) * 3f * Math.Max(env, tail);
        }

        FadeTail(o);
        return o;
    }

    /// <summary>A hi-hat: high-passed noise; longer decays give an open hat.</summary>
    public static float[] HiHat(float decay = 0.04f, ulong seed = 4)
    {
        var rng = new Rng(seed);
        var n = (int)(((decay * 6f) + 0.01f) * Rate);
        var o = new float[n];
        var hp = new BiquadFilter(FilterKind.HighPass, 7000f, 0.8f);
        var bp = new BiquadFilter(FilterKind.BandPass, 10000f, 1.2f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var x = hp.Process(rng.Signed());
            o[i] = ((x * 0.7f) + (bp.Process(x) * 0.6f)) * MathF.Exp(-t / decay);
        }

        FadeTail(o);
        return o;
    }

    /// <summary>A soft cymbal swell for the turn of a phrase.</summary>
    public static float[] Crash(float length = 1.6f, ulong seed = 5)
    {
        var rng = new Rng(seed);
        var n = (int)(length * Rate);
        var o = new float[n];
        var hp = new BiquadFilter(FilterKind.HighPass, 4500f, 0.7f);
        var lp = new BiquadFilter(FilterKind.LowPass, 11000f, 0.7f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            o[i] = lp.Process(hp.Process(rng.Signed())) * MathF.Exp(-t / (length * 0.3f));
        }

        FadeTail(o);
        return o;
    }

    /// <summary>Ends a hit at silence so it never clicks when it is cut.</summary>
    public static void FadeTail(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var n = Math.Min(samples.Length, 256);
        for (var i = 0; i < n; i++)
        {
            samples[samples.Length - 1 - i] *= i / (float)n;
        }
    }
}
