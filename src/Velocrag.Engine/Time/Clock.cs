namespace Velocrag.Engine.Time;

/// <summary>
/// Game time. The frame's delta is clamped to <see cref="MaximumDeltaTime"/> and multiplied by
/// <see cref="TimeScale"/>; a time scale of 1e-10 is the game's pause (scaled time all but stops,
/// so scaled waits stand still and no physics step runs). Inside a physics step <see cref="DeltaTime"/>
/// reads the fixed step. Times are kept in double so that tiny scaled steps still add up correctly.
/// </summary>
public sealed class Clock
{
    private double _time;
    private double _unscaledTime;
    private double _fixedTime;
    private float _timeScale = 1f;

    /// <summary>Fixed physics step: 50 Hz.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game simulates; a longer hitch is simulated as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on physics steps caught up in one frame; the rest of a long hitch is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (clamped to the maximum frame time).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the engine started, in seconds.</summary>
    public float Time => (float)_time;

    /// <summary>Scaled game time in double precision.</summary>
    public double TimeAsDouble => _time;

    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Game time of the current (or last) physics step.</summary>
    public float FixedTime => (float)_fixedTime;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Scaled time not yet consumed by physics steps.</summary>
    public double Accumulator { get; private set; }

    internal void BeginFrame(float unscaledDeltaTime)
    {
        if (float.IsNaN(unscaledDeltaTime) || unscaledDeltaTime < 0f)
        {
            unscaledDeltaTime = 0f;
        }

        var clamped = MathF.Min(unscaledDeltaTime, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        FrameDeltaTime = clamped * _timeScale;
        _unscaledTime += clamped;
        _time += (double)clamped * _timeScale;
        Accumulator += (double)clamped * _timeScale;
        FrameCount++;
    }

    /// <summary>Takes one fixed step from the accumulator if there is one due.</summary>
    internal bool TryTakeFixedStep()
    {
        if (Accumulator + 1e-9 < FixedDeltaTime)
        {
            return false;
        }

        Accumulator -= FixedDeltaTime;
        if (Accumulator < 0)
        {
            Accumulator = 0;
        }

        _fixedTime += FixedDeltaTime;
        return true;
    }

    /// <summary>Drops what is left over after the step cap was reached (keeps less than one step).</summary>
    internal void DropBacklog()
    {
        if (Accumulator >= FixedDeltaTime)
        {
            Accumulator %= FixedDeltaTime;
        }
    }
}
