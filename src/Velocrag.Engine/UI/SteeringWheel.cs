using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>
/// An on-screen steering wheel. Dragging around its centre turns it (clockwise = right), up to
/// <see cref="maximumSteeringAngle"/> degrees each way; released, it turns back towards the centre.
/// <see cref="Value"/> is the steering, −1..+1 in steps of 0.01: 0 within <see cref="deadZone"/> degrees of the centre,
/// then rising linearly to ±1 at full lock. The wheel's image (<see cref="wheel"/>, by default its own object, pivot in
/// the middle) is rotated to the angle.
/// Recentring is exponential: each second the angle shrinks by the factor e^−<see cref="wheelReleasedSpeed"/>
/// (speed 20: full lock is back inside the dead zone in about 0.2 s), snapping to 0 below 0.05°.
/// Pointer moves closer to the centre than <see cref="centreRadius"/> reference units are ignored (the angle around
/// the centre is unsteady there).
/// </summary>
public sealed class SteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _lastPointerAngle;
    private bool _hasPointerAngle;
    private UiModule? _module;

#pragma warning disable IDE1006
    /// <summary>Full lock, degrees each way.</summary>
    public float maximumSteeringAngle = 270f;

    /// <summary>Recentring rate per second (see the class notes).</summary>
    public float wheelReleasedSpeed = 20f;

    /// <summary>Degrees around the centre that still read 0.</summary>
    public float deadZone = 5f;

    public float centreRadius = 12f;

    public Transform? wheel;
#pragma warning restore IDE1006

    /// <summary>Wheel angle in degrees, positive clockwise (right).</summary>
    public float Angle { get; private set; }

    public bool IsHeld { get; private set; }

    /// <summary>Steering −1..+1 in steps of 0.01.</summary>
    public float Value => ValueForAngle(Angle);

    /// <summary>The steering value a wheel angle reads.</summary>
    public float ValueForAngle(float angle)
    {
        var abs = MathF.Abs(angle);
        if (abs <= deadZone || maximumSteeringAngle <= deadZone)
        {
            return 0f;
        }

        var v = MathF.Min(1f, (abs - deadZone) / (maximumSteeringAngle - deadZone));
        v = MathF.Round(v * 100f, MidpointRounding.AwayFromZero) / 100f;
        return angle < 0f ? -v : v;
    }

    /// <summary>Lets go and centres the wheel at once.</summary>
    public void ResetWheel()
    {
        IsHeld = false;
        Angle = 0f;
        ApplyRotation();
    }

    protected internal override void Awake()
    {
        _module = Engine.GetModule<UiModule>();
        wheel ??= transform;
    }

    protected internal override void OnDisable() => IsHeld = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        IsHeld = true;
        _hasPointerAngle = TryPointerAngle(eventData.position, out _lastPointerAngle);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsHeld || !TryPointerAngle(eventData.position, out var a))
        {
            return;
        }

        if (_hasPointerAngle)
        {
            var delta = a - _lastPointerAngle;
            delta -= 360f * MathF.Round(delta / 360f);
            Angle = Math.Clamp(Angle + delta, -maximumSteeringAngle, maximumSteeringAngle);
            ApplyRotation();
        }

        _lastPointerAngle = a;
        _hasPointerAngle = true;
    }

    public void OnPointerUp(PointerEventData eventData) => IsHeld = false;

    protected internal override void Update()
    {
        if (IsHeld || Angle == 0f)
        {
            return;
        }

        Angle *= MathF.Exp(-MathF.Max(0f, wheelReleasedSpeed) * Time.UnscaledDeltaTime);
        if (MathF.Abs(Angle) < 0.05f)
        {
            Angle = 0f;
        }

        ApplyRotation();
    }

    private void ApplyRotation()
    {
        if (wheel != null)
        {
            wheel.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * EulerMath.Deg2Rad);
        }
    }

    private bool TryPointerAngle(Vector2 screen, out float degrees)
    {
        degrees = 0f;
        if (_module == null || !_module.TryGetLayout(gameObject, out var bounds, out var scale))
        {
            return false;
        }

        var d = screen - bounds.Center;
        if (d.Length() < centreRadius * scale)
        {
            return false;
        }

        degrees = MathF.Atan2(d.Y, d.X) * EulerMath.Rad2Deg;
        return true;
    }
}
