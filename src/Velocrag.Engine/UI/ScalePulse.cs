using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// A looping scale tween: while enabled, the object's scale swings smoothly between <see cref="fromScale"/> and
/// <see cref="toScale"/>, <see cref="speed"/> times per second. Disabling it (or <see cref="Stop"/>) puts the scale back
/// to <see cref="fromScale"/>. Runs on unscaled time unless <see cref="useUnscaledTime"/> is off.
/// </summary>
public sealed class ScalePulse : Behaviour
{
    private float _phase;

#pragma warning disable IDE1006
    public Vector3 fromScale = Vector3.One;

    public Vector3 toScale = new(1.25f, 1.25f, 1f);

    /// <summary>Pulses per second.</summary>
    public float speed = 1.6f;

    public bool useUnscaledTime = true;
#pragma warning restore IDE1006

    public bool IsPlaying => IsActiveAndEnabled;

    public void Play() => enabled = true;

    public void Stop() => enabled = false;

    protected internal override void OnEnable() => _phase = 0f;

    protected internal override void OnDisable() => transform.LocalScale = fromScale;

    protected internal override void Update()
    {
        _phase += (useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * speed;
        _phase -= MathF.Floor(_phase);
        var t = 0.5f - 0.5f * MathF.Cos(_phase * MathF.Tau);
        transform.LocalScale = Vector3.Lerp(fromScale, toScale, t);
    }
}
