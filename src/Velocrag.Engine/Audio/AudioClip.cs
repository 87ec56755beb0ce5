namespace Velocrag.Engine.Audio;

/// <summary>
/// A sound file by resource path ("Audio/splash"): WAV or OGG. Headless only its format and length are read;
/// with an audio device the window host loads the samples when a source first plays it.
/// </summary>
public sealed class AudioClip(string name, string filePath, float length, int channels, int frequency)
{
    public string Name { get; } = name;

    /// <summary>The file the samples come from.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>Length in seconds (0 when unknown).</summary>
    public float Length { get; } = length;

    public int Channels { get; } = channels;

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; } = frequency;

    /// <summary>Audio-backend data shared by every source playing the clip (null headless).</summary>
    internal object? Native { get; set; }

    public override string ToString() => Name;
}
