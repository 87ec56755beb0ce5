/*
 * Registers itself as the AudioSettings backend, which is how calls on an AudioSource reach
 * raylib. Play gives a source a Voice and keeps it for reuse until Release. OnFrameEnd must run
 * every frame: it feeds streams, pushes changed volume and pitch, and frees finished one-shots.
 * Decoded sounds are cached in AudioClip.Native and shared through aliases, so OnShutdown frees
 * voices and aliases before the sounds beneath them.
 */
using Raylib_cs;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Audio;

/// <summary>
/// Plays audio sources on raylib's device (the window host adds it when the device opened). Short clips are
/// loaded once and played through a voice (alias) per source; looping and streamed sources get a music stream
/// of their own, fed every frame. Volume, pitch and the master volume follow the sources each frame.
/// </summary>
internal sealed class RaylibAudioModule : IEngineModule, IAudioBackend
{
    private readonly DebugLog _log;
    private readonly AudioSettings _settings;
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _active = new();
    private readonly List<Sound> _oneShots = new();
    /// <summary>
    /// Marker stored in AudioClip.Native and compared by reference, so a clip that failed to decode
    /// is neither loaded nor logged again.
    /// </summary>
    private readonly object _failed = new();
    /// <summary>
    /// Lies outside the 0..1 volume range, so the first frame always sends the master volume.
    /// </summary>
    private float _appliedMaster = -1f;

    public RaylibAudioModule(EngineRuntime engine)
    {
        _log = engine.Log;
        _settings = AudioSettings.For(engine);
        _settings.Backend = this;
    }

    public void OnFrameEnd()
    {
        if (_settings.MasterVolume != _appliedMaster)
        {
            _appliedMaster = _settings.MasterVolume;
            Raylib.SetMasterVolume(_appliedMaster);
        }

        // Runs backwards because Release removes the current voice from this list.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var v = _active[i];
            var s = v.Source;
            if (s.IsDestroyed)
            {
                Release(s);
                continue;
            }

            var volume = s.EffectiveVolume;
            var pitch = Math.Clamp(s.pitch, 0.05f, 4f);
            if (v.IsMusic)
            {
                // Refills the stream's buffers, so it runs even when nothing changed; skipped for
                // long, the music would run dry.
                Raylib.UpdateMusicStream(v.Music);
                if (volume != v.Volume)
                {
                    Raylib.SetMusicVolume(v.Music, volume);
                }

                if (pitch != v.Pitch)
                {
                    Raylib.SetMusicPitch(v.Music, pitch);
                }
            }
            else
            {
                if (volume != v.Volume)
                {
                    Raylib.SetSoundVolume(v.Sound, volume);
                }

                if (pitch != v.Pitch)
                {
                    Raylib.SetSoundPitch(v.Sound, pitch);
                }
            }

            v.Volume = volume;
            v.Pitch = pitch;
        }

        // One-shot aliases belong to no voice, so this is where they are freed once they fall
        // silent.
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (!Raylib.IsSoundPlaying(_oneShots[i]))
            {
                Raylib.UnloadSoundAlias(_oneShots[i]);
                _oneShots.RemoveAt(i);
            }
        }
    }

    public void Play(AudioSource source)
    {
        var clip = source.clip!;
        var music = source.loop || source.stream;
        // A voice fits one clip and one kind of playback. If loop is switched on after a clip
        // played as a sound, the next Play drops the alias and opens a stream.
        if (_voices.TryGetValue(source, out var v) && (v.Clip != clip || v.IsMusic != music))
        {
            Release(source);
            v = null;
        }

        if (v == null)
        {
            v = music ? OpenMusic(source, clip) : OpenSound(source, clip);
            // With no voice stored, IsPlaying reports false for this source. A stream that failed
            // to open is tried again on the next Play.
            if (v == null)
            {
                return;
            }

            _voices[source] = v;
        }

        v.Volume = source.EffectiveVolume;
        v.Pitch = Math.Clamp(source.pitch, 0.05f, 4f);
        if (v.IsMusic)
        {
            // Music is a struct, so the looping flag is set on a copy that is then stored back for
            // the calls below.
            var m = v.Music;
            m.Looping = source.loop;
            v.Music = m;
            // Stopping first makes a voice that is already playing restart from the beginning.
            Raylib.StopMusicStream(v.Music);
            Raylib.SetMusicVolume(v.Music, v.Volume);
            Raylib.SetMusicPitch(v.Music, v.Pitch);
            Raylib.PlayMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.SetSoundVolume(v.Sound, v.Volume);
            Raylib.SetSoundPitch(v.Sound, v.Pitch);
            Raylib.PlaySound(v.Sound);
        }

        // A voice stays in the active list after Stop, so this flag keeps a replay from adding it
        // twice.
        if (!v.Active)
        {
            v.Active = true;
            _active.Add(v);
        }
    }

    public void Stop(AudioSource source)
    {
        // The voice is kept, so a later Play of the same clip needs no reloading.
        if (_voices.TryGetValue(source, out var v))
        {
            if (v.IsMusic)
            {
                Raylib.StopMusicStream(v.Music);
            }
            else
            {
                Raylib.StopSound(v.Sound);
            }
        }
    }

    public void Pause(AudioSource source, bool paused)
    {
        if (!_voices.TryGetValue(source, out var v))
        {
            return;
        }

        if (v.IsMusic)
        {
            if (paused)
            {
                Raylib.PauseMusicStream(v.Music);
            }
            else
            {
                Raylib.ResumeMusicStream(v.Music);
            }
        }
        else if (paused)
        {
            Raylib.PauseSound(v.Sound);
        }
        else
        {
            Raylib.ResumeSound(v.Sound);
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!_voices.TryGetValue(source, out var v))
        {
            return false;
        }

        return v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!TryBaseSound(clip, out var baseSound))
        {
            return;
        }

        var alias = Raylib.LoadSoundAlias(baseSound);
        // Volume and pitch are fixed here, as OnFrameEnd does not update one-shots. A source at
        // 0.5 with scale 0.4 plays at 0.2, and a muted one at 0.
        Raylib.SetSoundVolume(alias, Math.Clamp(source.EffectiveVolume * volumeScale, 0f, 1f));
        Raylib.SetSoundPitch(alias, Math.Clamp(source.pitch, 0.05f, 4f));
        Raylib.PlaySound(alias);
        _oneShots.Add(alias);
    }

    public void Release(AudioSource source)
    {
        // Removing first makes a second call do nothing, which matters because both the source's
        // OnDestroy and OnFrameEnd can release it.
        if (!_voices.Remove(source, out var v))
        {
            return;
        }

        if (v.Active)
        {
            _active.Remove(v);
        }

        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            // Frees this voice's alias only; the samples stay loaded with the clip for other
            // sources.
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void OnShutdown()
    {
        // Release changes the dictionary, so the enumeration starts afresh after each key.
        while (_voices.Count > 0)
        {
            foreach (var s in _voices.Keys)
            {
                Release(s);
                break;
            }
        }

        foreach (var s in _oneShots)
        {
            Raylib.UnloadSoundAlias(s);
        }

        _oneShots.Clear();
        // Aliases share these sounds' sample data, so the sounds are unloaded after them.
        foreach (var clip in _loadedClips)
        {
            if (clip.Native is Sound sound)
            {
                Raylib.UnloadSound(sound);
            }

            clip.Native = null;
        }

        _loadedClips.Clear();
        // From here on, sources track their play state by the clock instead.
        _settings.Backend = null;
    }

    private readonly List<AudioClip> _loadedClips = new();

    private Voice? OpenMusic(AudioSource source, AudioClip clip)
    {
        // Each voice opens its own stream, so two sources can play one file at different
        // positions.
        var m = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(m))
        {
            _log.LogWarning("audio \"" + clip.Name + "\" (" + clip.FilePath + ") cannot be streamed");
            return null;
        }

        return new Voice(source, clip) { IsMusic = true, Music = m };
    }

    private Voice? OpenSound(AudioSource source, AudioClip clip)
    {
        if (!TryBaseSound(clip, out var baseSound))
        {
            return null;
        }

        return new Voice(source, clip) { Sound = Raylib.LoadSoundAlias(baseSound) };
    }

    private bool TryBaseSound(AudioClip clip, out Sound sound)
    {
        // Native has three states here: a Sound is ready to use, the failure marker means give up,
        // and otherwise the file is loaded now.
        if (clip.Native is Sound loaded)
        {
            sound = loaded;
            return true;
        }

        sound = default;
        if (clip.Native == _failed)
        {
            return false;
        }

        var s = Raylib.LoadSound(clip.FilePath);
        if (!Raylib.IsSoundValid(s))
        {
            _log.LogWarning("audio \"" + clip.Name + "\" (" + clip.FilePath + ") cannot be decoded");
            clip.Native = _failed;
            return false;
        }

        clip.Native = s;
        _loadedClips.Add(clip);
        sound = s;
        return true;
    }

    private sealed class Voice(AudioSource source, AudioClip clip)
    {
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public bool Active;
        public float Volume = -1f;
        public float Pitch = -1f;
    }
}
