namespace Velocrag.Tools.Assets;

/// <summary>Oscillator shapes.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    Saw,
    Square,
    /// <summary>A narrow pulse (25 % duty), thinner and brighter than the square.</summary>
    Pulse,
}
