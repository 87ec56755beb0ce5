using Velocrag.Engine.Audio;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Vehicles;

/// <summary>
/// The engine note and tyre squeal of the <see cref="VehicleController"/> on the same object. The engine source loops a
/// clip recorded at idle and is pitched up with the engine speed (louder under throttle); the skid source loops a
/// squeal whose volume follows how fast the grounded tyres slide. Both sources pause while the game's time stands
/// still (a time scale under 0.01) and carry on where they were when it runs again.
/// </summary>
public sealed class VehicleSound : Behaviour
{
    /// <summary>Looping engine sound (its clip is recorded at <see cref="idlePitch"/> = idle).</summary>
    public AudioSource? engineSource;

    /// <summary>Looping tyre squeal.</summary>
    public AudioSource? skidSource;

    /// <summary>Pitch at idle and at the redline.</summary>
    public float idlePitch = 1f;

    public float redlinePitch = 2.5f;

    /// <summary>Engine volume off the throttle and at full throttle.</summary>
    public float idleVolume = 0.3f;

    public float fullThrottleVolume = 0.65f;

    /// <summary>Sliding speed of a tyre (m/s) where the squeal starts, and where it is at full volume.</summary>
    public float skidStart = 1.5f;

    public float skidFull = 6f;

    public float skidVolume = 0.55f;

    /// <summary>How fast pitch and volume follow their targets (1/s); keeps gear changes from clicking.</summary>
    public float response = 12f;

    /// <summary>Scales both sources (a ghost car plays quieter than the player's).</summary>
    public float volume = 1f;

    private VehicleController? _vehicle;
    private bool _paused;

    /// <summary>Squeal strength 0..1 of the last frame (for tests and effects).</summary>
    public float skidAmount { get; private set; }

    protected internal override void Start()
    {
        _vehicle = GetComponent<VehicleController>();
        Begin(engineSource, idleVolume * volume, idlePitch);
        Begin(skidSource, 0f, 1f);
    }

    protected internal override void LateUpdate()
    {
        var v = _vehicle;
        if (v == null)
        {
            return;
        }

        var stopped = Time.TimeScale < 0.01f;
        if (stopped != _paused)
        {
            _paused = stopped;
            SetPaused(engineSource, stopped);
            SetPaused(skidSource, stopped);
        }

        if (stopped)
        {
            return;
        }

        var k = 1f - MathF.Exp(-response * Time.UnscaledDeltaTime);
        if (engineSource != null)
        {
            var span = MathF.Max(1f, v.redlineRpm - v.idleRpm);
            var rev = Math.Clamp((v.engineRpm - v.idleRpm) / span, 0f, 1.1f);
            var pitch = idlePitch + (redlinePitch - idlePitch) * rev;
            var load = Math.Clamp(MathF.Abs(v.throttleInput), 0f, 1f);
            var vol = (idleVolume + (fullThrottleVolume - idleVolume) * MathF.Max(load, rev * 0.5f)) * volume;
            engineSource.pitch += (pitch - engineSource.pitch) * k;
            engineSource.volume += (vol - engineSource.volume) * k;
        }

        var slide = 0f;
        foreach (var w in v.wheels)
        {
            if (w != null && w.GetGroundHit(out var hit))
            {
                var s = hit.slipSpeed;
                slide = MathF.Max(slide, s);
            }
        }

        skidAmount = Math.Clamp((slide - skidStart) / MathF.Max(0.01f, skidFull - skidStart), 0f, 1f);
        if (skidSource != null)
        {
            var target = skidAmount * skidVolume * volume;
            skidSource.volume += (target - skidSource.volume) * k;
            skidSource.pitch = 0.9f + 0.2f * skidAmount;
        }
    }

    private static void Begin(AudioSource? source, float vol, float pitch)
    {
        if (source == null)
        {
            return;
        }

        source.loop = true;
        source.volume = vol;
        source.pitch = pitch;
        if (!source.isPlaying)
        {
            source.Play();
        }
    }

    private static void SetPaused(AudioSource? source, bool paused)
    {
        if (source == null)
        {
            return;
        }

        if (paused)
        {
            source.Pause();
        }
        else
        {
            source.UnPause();
        }
    }
}
