using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Input;

/// <summary>
/// The desktop's tilt sensor. While <see cref="Enabled"/> (the game turns it on for its tilt controls) the window
/// host writes <c>Input.Acceleration</c> = (tilt, 0, −1) every frame, tilt from <see cref="Source"/>; while off
/// it reports a level device (0, 0, −1).
/// </summary>
public sealed class TiltInput
{
    private float _keyValue;

    public bool Enabled { get; set; }

    public TiltSource Source { get; set; } = TiltSource.Auto;

    /// <summary>How fast the keys lean the device, in units per second.</summary>
    public float KeyRate { get; set; } = 3f;

    /// <summary>Stick travel below which the stick counts as centred.</summary>
    public float StickDeadZone { get; set; } = 0.2f;

    /// <summary>The current tilt, −1..1.</summary>
    public float Value { get; private set; }

    /// <summary>The tilt service of <paramref name="engine"/> (created on first use).</summary>
    public static TiltInput For(EngineRuntime engine)
    {
        var t = engine.GetService<TiltInput>();
        if (t == null)
        {
            t = new TiltInput();
            engine.SetService(t);
        }

        return t;
    }

    /// <summary>Mouse tilt: the pointer's x relative to the window centre, −1 at the left edge, +1 at the right.</summary>
    public static float MouseTilt(float mouseX, float windowWidth) =>
        windowWidth <= 1f ? 0f : Math.Clamp((mouseX - windowWidth * 0.5f) / (windowWidth * 0.5f), -1f, 1f);

    /// <summary>Advances the tilt by one frame of <paramref name="dt"/> seconds and returns it.</summary>
    public float Update(float dt, float mouseX, float windowWidth, bool leftKey, bool rightKey, float stickX)
    {
        var keyTarget = (rightKey ? 1f : 0f) - (leftKey ? 1f : 0f);
        var step = KeyRate * Math.Max(0f, dt);
        _keyValue = keyTarget > _keyValue ? Math.Min(keyTarget, _keyValue + step) : Math.Max(keyTarget, _keyValue - step);
        var stick = Math.Abs(stickX) >= StickDeadZone ? Math.Clamp(stickX, -1f, 1f) : 0f;
        Value = Source switch
        {
            TiltSource.Mouse => MouseTilt(mouseX, windowWidth),
            TiltSource.Keys => _keyValue,
            TiltSource.Stick => stick,
            _ => stick != 0f ? stick : (leftKey || rightKey || _keyValue != 0f) ? _keyValue : MouseTilt(mouseX, windowWidth),
        };
        return Value;
    }

    /// <summary>The acceleration vector the host reports this frame.</summary>
    public Vector3 Acceleration => new(Enabled ? Value : 0f, 0f, -1f);
}
