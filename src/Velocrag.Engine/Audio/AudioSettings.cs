using Velocrag.Engine.Core;

namespace Velocrag.Engine.Audio;

/// <summary>
/// Audio of one engine: the master volume (the listener's volume, applied over every source) and whether a
/// device plays anything. Without a device (headless, or no sound card) every source is silent but keeps its
/// play state, so game logic behaves the same.
/// </summary>
public sealed class AudioSettings
{
    private float _masterVolume = 1f;

    /// <summary>0..1, applied over every source.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>True while an audio device plays the sources.</summary>
    public bool DeviceReady => Backend != null;

    internal IAudioBackend? Backend { get; set; }

    /// <summary>The settings of <paramref name="engine"/> (created on first use).</summary>
    public static AudioSettings For(EngineRuntime engine)
    {
        var s = engine.GetService<AudioSettings>();
        if (s == null)
        {
            s = new AudioSettings();
            engine.SetService(s);
        }

        return s;
    }
}
