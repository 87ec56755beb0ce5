namespace Velocrag.Tools.Assets;

/// <summary>An attack-decay-sustain-release envelope (times in seconds, sustain level 0..1).</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A plucked shape: instant attack, exponential-looking decay to nothing.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0f, 0.01f);

    /// <summary>The level at time t after note-on for a note held for <paramref name="held"/> seconds.</summary>
    public float At(float t, float held)
    {
        if (t < 0f)
        {
            return 0f;
        }

        var level = Level(Math.Min(t, held));
        if (t <= held)
        {
            return level;
        }

        var r = (t - held) / Math.Max(Release, 1e-4f);
        return r >= 1f ? 0f : level * (1f - r) * (1f - r);
    }

    /// <summary>Seconds until the envelope is silent for a note held this long.</summary>
    public float Length(float held) => held + Release;

    private float Level(float t)
    {
        if (t < Attack)
        {
            return t / Math.Max(Attack, 1e-5f);
        }

        var d = (t - Attack) / Math.Max(Decay, 1e-5f);
        if (d >= 1f)
        {
            return Sustain;
        }

        var k = (1f - d) * (1f - d);
        return Sustain + ((1f - Sustain) * k);
    }
}
