using System.Globalization;

namespace Velocrag.Tools.Assets;

/// <summary>
/// Places notes and drum hits on a loop measured in sixteenth-note steps. Everything mixes with wrap-around,
/// so a note ringing past the loop's end continues at its start and the loop plays seamlessly.
/// </summary>
internal sealed class Sequencer
{
    private readonly Dictionary<(Instrument, int, int), float[]> _rendered = [];

    public Sequencer(int stepSamples, int bars)
    {
        StepSamples = stepSamples;
        Bars = bars;
    }

    public int StepSamples { get; }

    public int Bars { get; }

    public int Steps => Bars * 16;

    public int Length => Steps * StepSamples;

    public SoundBuffer NewBus() => new(Length);

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Parses a note name such as "C#5" into its MIDI number.</summary>
    public static int Midi(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var semis = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        if (semis < 0)
        {
            throw new FormatException("not a note: " + name);
        }

        var i = 1;
        if (i < name.Length && name[i] == '#')
        {
            semis++;
            i++;
        }
        else if (i < name.Length && name[i] == 'b')
        {
            semis--;
            i++;
        }

        var octave = int.Parse(name.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture);
        return (12 * (octave + 1)) + semis;
    }

    public void Note(SoundBuffer bus, Instrument instrument, float step, float lengthSteps, int midi, float gain)
    {
        var heldSamples = (int)MathF.Round(lengthSteps * StepSamples);
        if (!_rendered.TryGetValue((instrument, midi, heldSamples), out var samples))
        {
            samples = instrument.Render(Frequency(midi), heldSamples / (float)WavWriter.DefaultSampleRate);
            _rendered[(instrument, midi, heldSamples)] = samples;
        }

        bus.Mix((int)MathF.Round(step * StepSamples), samples, gain, wrap: true);
    }

    public void Hit(SoundBuffer bus, float[] sample, float step, float gain) =>
        bus.Mix((int)MathF.Round(step * StepSamples), sample, gain, wrap: true);

    /// <summary>
    /// Plays a melody written as "A4/2 C5/2 E5/4 -/4": note and length in sixteenth steps, "-" for a rest.
    /// Returns the step after the last note.
    /// </summary>
    public float Melody(SoundBuffer bus, Instrument instrument, float startStep, string notes, float gain, float legato = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(notes);
        var step = startStep;
        foreach (var token in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var slash = token.IndexOf('/', StringComparison.Ordinal);
            var length = float.Parse(token.AsSpan(slash + 1), NumberStyles.Float, CultureInfo.InvariantCulture);
            var name = token[..slash];
            if (name != "-")
            {
                Note(bus, instrument, step, length * legato, Midi(name), gain);
            }

            step += length;
        }

        return step;
    }
}
