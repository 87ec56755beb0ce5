namespace Velocrag.Tools.Assets;

/// <summary>
/// A mono sample buffer with the mixing operations the sound generators need. Loop buffers mix with wrap-around
/// (<see cref="Mix(int, ReadOnlySpan{float}, float, bool)"/>) and run stateful effects circularly until they
/// settle (<see cref="ProcessCircular"/>), so the end flows into the start without a click.
/// </summary>
public sealed class SoundBuffer
{
    public SoundBuffer(int length, int sampleRate = WavWriter.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        Samples = new float[length];
        SampleRate = sampleRate;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Length => Samples.Length;

    public float Duration => Length / (float)SampleRate;

    public static SoundBuffer OfSeconds(float seconds) => new(Math.Max(1, (int)MathF.Round(seconds * WavWriter.DefaultSampleRate)));

    public int ToSamples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds samples at an offset; with <paramref name="wrap"/> whatever runs past the end continues at the start.</summary>
    public void Mix(int offset, ReadOnlySpan<float> source, float gain = 1f, bool wrap = false)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var j = offset + i;
            if (wrap)
            {
                j = ((j % Length) + Length) % Length;
            }
            else if (j < 0 || j >= Length)
            {
                continue;
            }

            Samples[j] += source[i] * gain;
        }
    }

    public void Mix(SoundBuffer other, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        Mix(0, other.Samples, gain);
    }

    /// <summary>Runs a stateful per-sample effect over the buffer as if it looped forever: several passes, keeping the last.</summary>
    public void ProcessCircular(Func<float, float> effect, int passes = 3)
    {
        ArgumentNullException.ThrowIfNull(effect);
        var input = (float[])Samples.Clone();
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < Length; i++)
            {
                Samples[i] = effect(input[i]);
            }
        }
    }

    /// <summary>Runs a per-sample effect once from start to end.</summary>
    public void Process(Func<float, float> effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        for (var i = 0; i < Length; i++)
        {
            Samples[i] = effect(Samples[i]);
        }
    }

    /// <summary>A feedback echo; on a loop buffer the echoes wrap from the end to the start.</summary>
    public void Echo(float delaySeconds, float feedback, float mix, bool circular, float damping = 0.4f)
    {
        var d = Math.Max(1, ToSamples(delaySeconds));
        var line = new float[d];
        var pos = 0;
        var lp = 0f;
        float Step(float x)
        {
            var delayed = line[pos];
            lp += (delayed - lp) * (1f - damping);
            line[pos] = x + (lp * feedback);
            pos = (pos + 1) % d;
            return x + (lp * mix);
        }

        if (circular)
        {
            ProcessCircular(Step, 4);
        }
        else
        {
            Process(Step);
        }
    }

    /// <summary>A small room: four damped comb filters in parallel, then two all-passes.</summary>
    public void Reverb(float mix, float size, bool circular)
    {
        int[] combs = [1557, 1617, 1491, 1422];
        int[] allpasses = [556, 441];
        var combLines = combs.Select(c => new float[(int)(c * size)]).ToArray();
        var combPos = new int[combs.Length];
        var combLp = new float[combs.Length];
        var apLines = allpasses.Select(a => new float[a]).ToArray();
        var apPos = new int[allpasses.Length];
        float Step(float x)
        {
            var wet = 0f;
            for (var c = 0; c < combLines.Length; c++)
            {
                var line = combLines[c];
                var y = line[combPos[c]];
                combLp[c] += (y - combLp[c]) * 0.55f;
                line[combPos[c]] = (x * 0.25f) + (combLp[c] * 0.80f);
                combPos[c] = (combPos[c] + 1) % line.Length;
                wet += y;
            }

            for (var a = 0; a < apLines.Length; a++)
            {
                var line = apLines[a];
                var b = line[apPos[a]];
                line[apPos[a]] = wet + (b * 0.5f);
                apPos[a] = (apPos[a] + 1) % line.Length;
                wet = b - (wet * 0.5f);
            }

            return x + (wet * mix);
        }

        if (circular)
        {
            ProcessCircular(Step, 4);
        }
        else
        {
            Process(Step);
        }
    }

    /// <summary>Scales so the largest magnitude is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = Math.Max(max, MathF.Abs(s));
        }

        if (max <= 0f)
        {
            return;
        }

        var k = peak / max;
        for (var i = 0; i < Length; i++)
        {
            Samples[i] *= k;
        }
    }

    /// <summary>Gentle saturation that keeps peaks below 1.</summary>
    public void SoftClip(float drive = 1f)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < Length; i++)
        {
            Samples[i] = MathF.Tanh(Samples[i] * drive) / norm;
        }
    }

    public void FadeIn(float seconds) => Ramp(0, ToSamples(seconds), rising: true);

    public void FadeOut(float seconds)
    {
        var n = Math.Min(Length, ToSamples(seconds));
        Ramp(Length - n, n, rising: false);
    }

    /// <summary>Removes the average (a DC offset would click at the loop point and in the speaker).</summary>
    public void RemoveDc()
    {
        var mean = Samples.Average();
        for (var i = 0; i < Length; i++)
        {
            Samples[i] -= mean;
        }
    }

    public byte[] ToWav() => WavWriter.Encode(Samples, SampleRate);

    private void Ramp(int start, int count, bool rising)
    {
        for (var i = 0; i < count && start + i < Length; i++)
        {
            var t = (i + 0.5f) / count;
            var g = rising ? t : 1f - t;
            Samples[start + i] *= g * g * (3f - (2f * g));
        }
    }
}
