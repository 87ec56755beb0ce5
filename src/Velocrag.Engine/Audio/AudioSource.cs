using Velocrag.Engine.Core;

namespace Velocrag.Engine.Audio;

/// <summary>
/// Plays a clip (not positional). <see cref="stream"/> streams long clips such as music from the file instead
/// of holding their samples. With no audio device it is a silent no-op that still tracks its play state
/// (a clip that does not loop stops after its length).
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch (1 = as recorded).</summary>
    public float pitch = 1f;

    public bool loop;

    /// <summary>Starts playing when the source is enabled.</summary>
    public bool playOnAwake = true;

    public bool mute;

    /// <summary>Stream from the file (music, long ambience) rather than loading the samples.</summary>
    public bool stream;

    private bool _playing;
    private bool _paused;
    private double _startedAt;

    /// <summary>Whether the clip is playing (a paused source is not).</summary>
    public bool isPlaying
    {
        get
        {
            if (!_playing || _paused || clip == null)
            {
                return false;
            }

            var backend = AudioSettings.For(Engine).Backend;
            if (backend != null)
            {
                return backend.IsPlaying(this);
            }

            if (loop || clip.Length <= 0f)
            {
                return true;
            }

            var elapsed = (Time.UnscaledTimeAsDouble - _startedAt) * Math.Max(0.01f, pitch);
            return elapsed < clip.Length;
        }
    }

    /// <summary>Volume actually sent to the device: 0 when muted.</summary>
    internal float EffectiveVolume => mute ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>Plays the clip from the start (restarts it when already playing).</summary>
    public void Play()
    {
        if (clip == null)
        {
            return;
        }

        _playing = true;
        _paused = false;
        _startedAt = Time.UnscaledTimeAsDouble;
        AudioSettings.For(Engine).Backend?.Play(this);
    }

    public void Stop()
    {
        if (!_playing)
        {
            return;
        }

        _playing = false;
        _paused = false;
        AudioSettings.For(Engine).Backend?.Stop(this);
    }

    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            AudioSettings.For(Engine).Backend?.Pause(this, true);
        }
    }

    public void UnPause()
    {
        if (_playing && _paused)
        {
            _paused = false;
            AudioSettings.For(Engine).Backend?.Pause(this, false);
        }
    }

    /// <summary>Plays another clip once over whatever this source plays (at volume × <paramref name="volumeScale"/>).</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot != null)
        {
            AudioSettings.For(Engine).Backend?.PlayOneShot(this, oneShot, volumeScale);
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip != null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => AudioSettings.For(Engine).Backend?.Release(this);
}
