namespace Velocrag.Engine.Audio;

/// <summary>What plays sources when there is an audio device (the window host's raylib audio).</summary>
internal interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void Pause(AudioSource source, bool paused);

    bool IsPlaying(AudioSource source);

    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source is gone: free its voice.</summary>
    void Release(AudioSource source);
}
