/*
 * Synthesises the sound effects sample by sample and hands them to the asset output. Write walks
 * the All table and calls each factory, which returns a new SoundBuffer built from oscillators,
 * filters, envelopes and, where needed, noise with a fixed seed. One-shot sounds fill Samples
 * directly or layer parts through Tone, BellTone, the drum helpers and Mix, then end with a fade
 * and a normalise. The two loops instead compute their output inside ProcessCircular and get no
 * fades, because a fade would leave a dip at the loop point.
 */
namespace Velocrag.Tools.Assets;

/// <summary>The sound effects under "Audio/": interface ticks, pick-ups, jingles, impacts and the two loops.</summary>
internal static class SoundEffects
{
    private const int Rate = WavWriter.DefaultSampleRate;

    /// <summary>
    /// The entries hold method groups, so building the table synthesises nothing; the work happens
    /// when Write invokes Make.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, string Description, Func<SoundBuffer> Make)> All =
    [
        ("Audio/click", "short UI tick", Click),
        ("Audio/splash", "falling into the water", Splash),
        ("Audio/coin", "coin pick-up / coins awarded", Coin),
        ("Audio/checkpoint", "checkpoint chime", Checkpoint),
        ("Audio/fuel", "fuel pick-up", Fuel),
        ("Audio/win", "race won / level finished jingle", Win),
        ("Audio/lose", "race lost sting", Lose),
        ("Audio/engine_loop", "engine idle loop, 1.5 s; raise the pitch with speed", EngineLoop),
        ("Audio/crash", "impact thump", Crash),
        ("Audio/skid", "tyre squeal loop, 1 s", Skid),
    ];

    public static void Write(AssetOutput o)
    {
        foreach (var (path, _, make) in All)
        {
            o.Wav(path, make());
        }
    }

    /// <summary>
    /// Converts a sample index to seconds at Rate. Buffers used with it must have that same rate,
    /// which OfSeconds and the default constructor argument give them; otherwise pitches and decays
    /// would not match the positions from ToSamples.
    /// </summary>
    private static float T(int i) => i / (float)Rate;

    private static SoundBuffer Click()
    {
        var b = SoundBuffer.OfSeconds(0.07f);
        var rng = new Rng(1);
        var hp = new BiquadFilter(FilterKind.HighPass, 3000f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            // Each exp(-t / c) falls to about 37% after c seconds, so the noise (1.5 ms) is gone
            // first, then the high tick (7 ms), then the lower body (12 ms).
            var tick = MathF.Sin(MathF.Tau * 1850f * t) * MathF.Exp(-t / 0.007f);
            var body = MathF.Sin(MathF.Tau * 420f * t) * MathF.Exp(-t / 0.012f) * 0.5f;
            var noise = hp.Process(rng.Signed()) * MathF.Exp(-t / 0.0015f) * 0.6f;
            b.Samples[i] = tick + body + noise;
        }

        // The noise is at full level on the first sample, so this ramp is what lets the click
        // start near zero. Normalize runs after the fades, so 0.6 is the peak of the finished
        // sound.
        b.FadeIn(0.0005f);
        b.FadeOut(0.01f);
        b.Normalize(0.6f);
        return b;
    }

    private static SoundBuffer Splash()
    {
        var b = SoundBuffer.OfSeconds(1.5f);
        var rng = new Rng(2);
        var impactLp = new BiquadFilter(FilterKind.LowPass, 2500f);
        var bodyBp = new BiquadFilter(FilterKind.BandPass, 1500f, 0.8f);
        var tailLp = new BiquadFilter(FilterKind.LowPass, 4000f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            var n = rng.Signed();
            var impact = impactLp.Process(n) * MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.08f) * 1.3f;
            // The filters are retuned once per 32 samples to avoid recomputing them for each one.
            // Index 0 passes the test, so the sweep values (1550 Hz and 4400 Hz at the start)
            // replace the constructor's before either filter processes a sample.
            if ((i & 31) == 0)
            {
                bodyBp.Set(450f + (1100f * MathF.Exp(-t / 0.25f)), 0.8f);
                tailLp.Set(900f + (3500f * MathF.Exp(-t / 0.3f)), 0.7071f);
            }

            var body = bodyBp.Process(n) * MathF.Exp(-t / 0.35f) * 1.6f;
            var tail = tailLp.Process(n) * MathF.Exp(-t / 0.55f) * 0.25f;
            var thump = MathF.Sin(MathF.Tau * (70f + (60f * MathF.Exp(-t / 0.03f))) * t) * MathF.Exp(-t / 0.09f) * 0.8f;
            b.Samples[i] = impact + body + tail + thump;
        }

        // Droplets falling back: short rising blips, thinning out.
        for (var d = 0; d < 34; d++)
        {
            // The power 1.8 pushes random starts towards 0.08 s, which thins the droplets out over
            // time. Starts stay at or below 1.08 s, so the factor 1.1 - start in the gain stays
            // positive. These draws continue the generator used for the noise, so a change to the
            // buffer length also moves every droplet.
            var start = 0.08f + (MathF.Pow(rng.NextFloat(), 1.8f) * 1.0f);
            var f0 = rng.Range(700f, 2200f);
            var length = rng.Range(0.03f, 0.06f);
            var gain = rng.Range(0.08f, 0.22f) * (1.1f - start);
            var drop = new float[(int)(length * Rate)];
            var phase = 0f;
            for (var i = 0; i < drop.Length; i++)
            {
                var t = T(i);
                // Phase is accumulated in cycles, so the pitch can rise without a jump in the
                // wave. It climbs from f0 to 1.8 times f0: a 1000 Hz blip ends near 1800 Hz.
                phase += f0 * (1f + (t / length * 0.8f)) / Rate;
                drop[i] = MathF.Sin(phase * MathF.Tau) * MathF.Exp(-t / (length * 0.35f)) * MathF.Min(1f, t / 0.002f);
            }

            b.Mix(b.ToSamples(start), drop, gain);
        }

        b.FadeIn(0.002f);
        b.FadeOut(0.3f);
        b.Normalize(0.85f);
        return b;
    }

    /// <summary>
    /// Renders one filtered note into its own array and adds it to the buffer at start seconds;
    /// whatever runs past the buffer's end is dropped by Mix. The decay argument is a time
    /// constant, not a length, and a 2 ms attack keeps the onset from clicking.
    /// </summary>
    private static void Tone(SoundBuffer b, float start, float length, float freq, Waveform wave, float decay, float gain, float cutoff = 6000f)
    {
        var osc = new Oscillator(wave);
        var lp = new BiquadFilter(FilterKind.LowPass, cutoff);
        var n = b.ToSamples(length);
        var o = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            o[i] = lp.Process(osc.Next(freq)) * MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.002f);
        }

        // The decay alone may not reach silence: the first coin note, 0.08 s long with a decay of
        // 0.05, is still at about 20% when its array ends.
        Drums.FadeTail(o);
        b.Mix(b.ToSamples(start), o, gain);
    }

    /// <summary>
    /// Adds a bell made of five sine partials. The upper ones sit off whole-number ratios (3.01,
    /// 4.2, 5.43) for a metallic colour and die sooner than the fundamental. The decays do not
    /// scale with length, so a longer note only exposes more of the tail.
    /// </summary>
    private static void BellTone(SoundBuffer b, float start, float freq, float length, float gain)
    {
        (float Ratio, float Amp, float Decay)[] partials = [(1f, 1f, 0.6f), (2f, 0.45f, 0.35f), (3.01f, 0.25f, 0.22f), (4.2f, 0.15f, 0.15f), (5.43f, 0.08f, 0.1f)];
        var n = b.ToSamples(length);
        var o = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = T(i);
            var v = 0f;
            foreach (var (ratio, amp, decay) in partials)
            {
                v += amp * MathF.Sin(MathF.Tau * freq * ratio * t) * MathF.Exp(-t / decay);
            }

            o[i] = v * MathF.Min(1f, t / 0.002f);
        }

        Drums.FadeTail(o);
        b.Mix(b.ToSamples(start), o, gain);
    }

    private static SoundBuffer Coin()
    {
        var b = SoundBuffer.OfSeconds(0.45f);
        Tone(b, 0f, 0.08f, 987.77f, Waveform.Square, 0.05f, 0.5f);
        // The second note ends exactly at the buffer's end (0.07 + 0.38 = 0.45 s), and the echo
        // rings on beneath it, so the later FadeOut is needed to close the sound.
        Tone(b, 0.07f, 0.38f, 1318.5f, Waveform.Square, 0.12f, 0.5f);
        BellTone(b, 0.07f, 2637f, 0.3f, 0.12f);
        b.Echo(0.09f, 0.2f, 0.2f, circular: false);
        b.FadeOut(0.05f);
        b.Normalize(0.7f);
        return b;
    }

    private static SoundBuffer Checkpoint()
    {
        var b = SoundBuffer.OfSeconds(1.4f);
        float[] notes = [783.99f, 1046.5f, 1318.5f, 1568f];
        for (var k = 0; k < notes.Length; k++)
        {
            // Notes enter 75 ms apart and are shortened by the same amount, so they all end
            // together at 1.4 s; the fourth starts at 0.225 s and lasts 1.175 s.
            BellTone(b, k * 0.075f, notes[k], 1.4f - (k * 0.075f), k == notes.Length - 1 ? 0.5f : 0.38f);
        }

        b.Reverb(0.25f, 1f, circular: false);
        b.FadeOut(0.2f);
        b.Normalize(0.75f);
        return b;
    }

    private static SoundBuffer Fuel()
    {
        var b = SoundBuffer.OfSeconds(0.7f);
        var rng = new Rng(5);
        var osc = new Oscillator(Waveform.Triangle);
        var bp = new BiquadFilter(FilterKind.BandPass, 800f, 1.2f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            // The pitch rises exponentially from 260 Hz to 832 Hz (260 × 3.2) in 0.42 s and then
            // holds, while the envelope starts its release at that same 0.42 s. Move the two
            // together.
            var f = 260f * MathF.Pow(3.2f, Math.Min(t / 0.42f, 1f));
            var bubbles = 0.55f + (0.45f * MathF.Sin(MathF.Tau * 19f * t));
            var env = MathF.Min(1f, t / 0.01f) * (t < 0.42f ? 1f : MathF.Exp(-(t - 0.42f) / 0.06f));
            if ((i & 31) == 0)
            {
                bp.Set(500f + (t * 5000f), 1.2f);
            }

            var whoosh = bp.Process(rng.Signed()) * env * 0.6f;
            b.Samples[i] = (osc.Next(f) * bubbles * env * 0.7f) + whoosh;
        }

        BellTone(b, 0.4f, 1567.98f, 0.3f, 0.35f);
        b.FadeOut(0.05f);
        b.Normalize(0.7f);
        return b;
    }

    private static SoundBuffer Win()
    {
        // A quick rising fanfare resolving on a held major chord.
        var seq = new Sequencer(4200, 3); // about 157 BPM sixteenths; the jingle lasts under 3 s
        var b = new SoundBuffer((int)(2.9f * Rate));
        var lead = new Instrument(Waveform.Pulse, new Envelope(0.004f, 0.12f, 0.7f, 0.25f)) { Unison = 2, DetuneCents = 8f, Cutoff = 3500f, FilterEnvelope = 2500f, VibratoCents = 18f };
        var brass = new Instrument(Waveform.Saw, new Envelope(0.02f, 0.3f, 0.6f, 0.4f)) { Unison = 3, DetuneCents = 10f, Cutoff = 2200f, FilterEnvelope = 1500f, FilterDecay = 0.3f };
        string[] run = ["C5", "E5", "G5", "C6", "G5"];
        for (var k = 0; k < run.Length; k++)
        {
            // The run notes fall on steps 0, 2, 4, 6 and 8, so the held chord at step 10 follows
            // in the next slot. The snare hits further down use the same spacing.
            b.Mix(seq.StepSamples * k * 2, lead.Render(Sequencer.Frequency(Sequencer.Midi(run[k])), 0.15f), 0.35f);
        }

        var hold = seq.StepSamples * 10;
        b.Mix(hold, lead.Render(Sequencer.Frequency(Sequencer.Midi("C6")), 1.2f), 0.4f);
        foreach (var n in new[] { "C4", "E4", "G4", "C5" })
        {
            b.Mix(hold, brass.Render(Sequencer.Frequency(Sequencer.Midi(n)), 1.2f), 0.18f);
        }

        b.Mix(hold, new Instrument(Waveform.Saw, new Envelope(0.005f, 0.4f, 0.5f, 0.4f)) { Sub = 0.7f, Cutoff = 500f }.Render(Sequencer.Frequency(Sequencer.Midi("C3")), 1.2f), 0.35f);
        for (var k = 0; k < 5; k++)
        {
            b.Mix(seq.StepSamples * k * 2, Drums.Snare(0.12f), 0.12f);
        }

        b.Mix(hold, Drums.Kick(), 0.6f);
        b.Mix(hold, Drums.Crash(1.8f), 0.35f);
        b.Echo(0.16f, 0.25f, 0.2f, circular: false);
        b.FadeOut(0.3f);
        b.Normalize(0.8f);
        return b;
    }

    private static SoundBuffer Lose()
    {
        // The sad trombone: three falling steps and a long wobbling last note.
        var b = SoundBuffer.OfSeconds(2.3f);
        var osc = new Oscillator(Waveform.Saw);
        var osc2 = new Oscillator(Waveform.Saw, phase: 0.3f);
        var lp = new BiquadFilter(FilterKind.LowPass, 900f, 2f);
        (float Start, float Midi)[] steps = [(0f, 67f), (0.32f, 66f), (0.64f, 65f), (0.96f, 64f)];
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            // Searches back from the last step for the latest one already started: at t = 0.5 it
            // passes 0.96 and 0.64 and stops at 0.32, note 66.
            var k = steps.Length - 1;
            while (k > 0 && t < steps[k].Start)
            {
                k--;
            }

            var local = t - steps[k].Start;
            var midi = steps[k].Midi;
            var last = k == steps.Length - 1;
            if (last)
            {
                // The last note sags by 0.7 semitone over 1.1 s, while a vibrato of a quarter
                // semitone grows to full depth in half a second.
                midi -= Math.Min(local / 1.1f, 1f) * 0.7f;
                midi += 0.25f * MathF.Sin(MathF.Tau * 5.5f * local) * Math.Min(local * 2f, 1f);
            }

            // Fractional notes are reached by scaling the frequency of note 1 by 2^(1/12) per
            // semitone; note 67 is 66 semitones up, a factor of about 45.3.
            var f = Sequencer.Frequency(1) * MathF.Pow(2f, (midi - 1f) / 12f);
            var noteLength = last ? 1.3f : 0.3f;
            var env = MathF.Min(1f, local / 0.03f) * (local < noteLength ? 1f : MathF.Max(0f, 1f - ((local - noteLength) / 0.05f)));
            var wah = 500f + (1400f * MathF.Min(1f, local / 0.12f) * (last ? 0.6f + (0.4f * MathF.Sin(MathF.Tau * 5.5f * local)) : 1f));
            if ((i & 15) == 0)
            {
                lp.Set(wah, 2f);
            }

            b.Samples[i] = lp.Process((osc.Next(f) + osc2.Next(f * 1.004f)) * 0.5f) * env;
        }

        b.FadeOut(0.15f);
        b.Normalize(0.75f);
        return b;
    }

    /// <summary>
    /// Idle of a four-cylinder engine, 1.5 s: 40 firings per loop (800 rpm) through exhaust resonances, with
    /// combustion noise. Every component repeats a whole number of times per loop, and the filters run circularly,
    /// so the loop point is click-free and pitching the sound up reads as revving.
    /// </summary>
    private static SoundBuffer EngineLoop()
    {
        // Gives 1.5 s at 44,100 samples per second. It is a fixed count, so it does not follow
        // Rate.
        const int length = 66150;
        const int firings = 40;
        var b = new SoundBuffer(length);
        var rng = new Rng(8);
        var excitation = new float[length];
        var gate = new float[length];
        float[] cylinder = [1f, 0.84f, 0.95f, 0.78f];
        for (var k = 0; k < firings; k++)
        {
            // The product is taken before the division, so rounding does not build up: firings 1,
            // 2 and 4 start at 1653, 3307 and 6615. Pulses last 600 samples and do not overlap.
            // The firing count must stay a multiple of the four cylinder levels, or their pattern
            // would break at the loop point.
            var at = k * length / firings;
            var amp = cylinder[k % 4];
            for (var i = 0; i < 600; i++)
            {
                var idx = (at + i) % length;
                var t = T(i);
                excitation[idx] += amp * MathF.Exp(-t / 0.0025f) * (i < 44 ? 0.5f - (0.5f * MathF.Cos(MathF.PI * i / 44f)) : 1f);
                gate[idx] += amp * MathF.Exp(-t / 0.008f);
            }
        }

        var noise = new float[length];
        for (var i = 0; i < length; i++)
        {
            // The noise is drawn once and stored so that every circular pass hears the same
            // values; fresh draws in each pass would stop the end from matching the start.
            noise[i] = rng.Signed();
        }

        // A steady harmonic drone under the pulses: multiples of half the firing rate (20 cycles per loop), so it
        // keeps the idle full between firings and pitches up like revs.
        var drone = new float[length];
        for (var m = 1; m <= 36; m++)
        {
            // Even multiples coincide with harmonics of the firing rate and get full weight; odd
            // ones get 0.45. The random phase spreads the partials' peaks, and being constant it
            // leaves the whole number of cycles per loop intact.
            var amp = (m % 2 == 0 ? 1f : 0.45f) / MathF.Pow(m, 0.9f);
            var phase = rng.NextFloat() * MathF.Tau;
            for (var i = 0; i < length; i++)
            {
                drone[i] += amp * MathF.Sin((MathF.Tau * 20f * m * i / length) + phase);
            }
        }

        var r1 = new BiquadFilter(FilterKind.BandPass, 95f, 3.5f);
        var r2 = new BiquadFilter(FilterKind.BandPass, 230f, 3f);
        var r3 = new BiquadFilter(FilterKind.BandPass, 640f, 4f);
        var low = new BiquadFilter(FilterKind.LowPass, 160f);
        var hiss = new BiquadFilter(FilterKind.BandPass, 1400f, 1f);
        var dc = new BiquadFilter(FilterKind.HighPass, 25f);
        var index = 0;
        for (var i = 0; i < length; i++)
        {
            b.Samples[i] = excitation[i];
        }

        // The effect receives only a sample value, so index tracks the position for noise, gate
        // and drone. It must wrap at length to be back at 0 when each pass begins. The filters
        // keep their state between passes, so the pass that is kept starts as if the loop had
        // already been playing.
        b.ProcessCircular(x =>
        {
            var i = index;
            index = (index + 1) % length;
            var v = (r1.Process(x) * 2.6f) + (r2.Process(x) * 1.3f) + (r3.Process(x) * 0.45f) + (low.Process(x) * 1.2f);
            v += hiss.Process(noise[i] * gate[i]) * 0.18f;
            v += drone[i] * 0.22f;
            // Saturating a lopsided pulse wave shifts its average, so the high-pass has to come
            // after the tanh; RemoveDc then takes out what remains.
            return dc.Process(MathF.Tanh(v * 1.6f));
        }, passes: 4);
        b.RemoveDc();
        b.Normalize(0.8f);
        return b;
    }

    private static SoundBuffer Crash()
    {
        var b = SoundBuffer.OfSeconds(1.0f);
        var rng = new Rng(9);
        var lp = new BiquadFilter(FilterKind.LowPass, 1400f);
        (float F, float Decay)[] metal = [(523f, 0.35f), (1187f, 0.25f), (1712f, 0.2f), (2630f, 0.14f), (3420f, 0.1f)];
        for (var i = 0; i < b.Length; i++)
        {
            var t = T(i);
            var thump = MathF.Sin(MathF.Tau * (42f + (80f * MathF.Exp(-t / 0.04f))) * t) * MathF.Exp(-t / 0.2f) * 1.3f;
            var burst = lp.Process(rng.Signed()) * MathF.Exp(-t / 0.12f) * 1.2f;
            var clank = 0f;
            foreach (var (f, decay) in metal)
            {
                clank += MathF.Sin(MathF.Tau * f * t) * MathF.Exp(-t / decay);
            }

            // The attack ramp sits inside the tanh, so the onset starts from silence and drives
            // into saturation as it grows. The debris is mixed in afterwards and stays
            // unsaturated.
            b.Samples[i] = MathF.Tanh((thump + burst + (clank * 0.12f)) * MathF.Min(1f, t / 0.002f) * 1.5f);
        }

        // Rattling debris.
        for (var d = 0; d < 12; d++)
        {
            var start = rng.Range(0.06f, 0.6f);
            // Each hit gets its own seed, 100 to 111, so the rattles do not repeat one burst.
            var hit = Drums.HiHat(rng.Range(0.008f, 0.02f), seed: (ulong)(100 + d));
            b.Mix(b.ToSamples(start), hit, rng.Range(0.1f, 0.3f) * (1f - start));
        }

        b.FadeOut(0.2f);
        b.Normalize(0.9f);
        return b;
    }

    /// <summary>A one-second tyre squeal loop; the tone, its wobble and the noise all repeat whole times per loop.</summary>
    private static SoundBuffer Skid()
    {
        const int length = Rate;
        var b = new SoundBuffer(length);
        var rng = new Rng(10);
        var noise = new float[length];
        for (var i = 0; i < length; i++)
        {
            noise[i] = rng.Signed();
        }

        var scrub = new BiquadFilter(FilterKind.BandPass, 1900f, 1.6f);
        var scrub2 = new BiquadFilter(FilterKind.BandPass, 3600f, 2.5f);
        var index = 0;
        // The input is ignored: the buffer is still silent, and ProcessCircular serves only to
        // repeat the passes until the two scrub filters have settled. As in EngineLoop, index
        // supplies the position.
        b.ProcessCircular(_ =>
        {
            var i = index;
            index = (index + 1) % length;
            var t = i / (float)length;
            // 950 Hz squeal with 7 Hz vibrato (±28 Hz); the phase returns to its start after one second.
            var phase = (MathF.Tau * 950f * t) + (28f / 7f * MathF.Sin(MathF.Tau * 7f * t));
            // The noise coordinate runs from 0 to 12 over the loop, matching the final argument
            // 12, so the flutter closes on itself; change both numbers together.
            var flutter = 0.75f + (0.15f * MathF.Sin(MathF.Tau * 3f * t)) + (0.1f * Noise.Fbm1(t * 12f, 2, 77, 12));
            var squeal = (MathF.Sin(phase) + (0.3f * MathF.Sin(2f * phase)) + (0.12f * MathF.Sin(3f * phase))) * flutter;
            var n = noise[i];
            return (squeal * 0.45f) + (scrub.Process(n) * 0.8f) + (scrub2.Process(n) * 0.4f);
        }, passes: 3);
        b.RemoveDc();
        b.Normalize(0.7f);
        return b;
    }
}
