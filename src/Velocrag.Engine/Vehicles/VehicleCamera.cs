using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Vehicles;

/// <summary>
/// Moves the object it sits on (the one carrying the camera) after a car, in one of five views
/// (<see cref="VehicleCameraMode"/>): fixed at <see cref="fixedViewPoint"/>, a damped chase behind
/// <see cref="followTarget"/> that never ends up inside the road or a wall (a ray is cast back from the target and
/// the camera is pulled in front of what it hits), a mouse orbit, fixed at <see cref="secondFixedViewPoint"/>, or
/// standing still. Changing the mode restarts the chase from behind the target.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    /// <summary>What the chase and the orbit look at (the car's "CoM" point).</summary>
    public Transform? followTarget;

    /// <summary>View point of <see cref="VehicleCameraMode.Fixed"/> (the car's "FPView").</summary>
    public Transform? fixedViewPoint;

    /// <summary>View point of <see cref="VehicleCameraMode.WheelView"/> (the car's "WheelCam").</summary>
    public Transform? secondFixedViewPoint;

    /// <summary>Chase distance behind the target, metres.</summary>
    public float distance = 7f;

    /// <summary>Chase height above the target, metres (high enough to see the wheels and the road over the roof).</summary>
    public float height = 2.5f;

    /// <summary>Extra distance per 100 km/h of speed, so the car stays in frame when fast.</summary>
    public float distancePerSpeed = 1.2f;

    public float heightDamping = 3.5f;

    public float rotationDamping = 3.5f;

    /// <summary>Height above the target that the chase looks at.</summary>
    public float lookAtHeight = 0.6f;

    /// <summary>
    /// How far ahead of the target the chase looks, metres: the car sits a little below the middle of the picture and
    /// more of the road ahead shows, looking slightly down.
    /// </summary>
    public float lookAhead = 2.5f;

    /// <summary>How far in front of a wall or the road the camera stops.</summary>
    public float clipMargin = 0.3f;

    /// <summary>Layers that block the chase view.</summary>
    public int clipMask = PhysicsModule.AllLayers;

    /// <summary>A target that jumps farther than this in one frame (a respawn) restarts the chase.</summary>
    public float snapDistance = 25f;

    public float orbitDistance = 7f;

    /// <summary>Degrees of orbit per pixel of mouse drag.</summary>
    public float orbitSensitivity = 0.3f;

    public float orbitMinPitch = -5f;

    public float orbitMaxPitch = 75f;

    private VehicleCameraMode _mode = VehicleCameraMode.SmoothFollow;
    private bool _started;
    private float _yaw;
    private float _height;
    private Vector3 _lastTarget;
    private float _orbitYaw;
    private float _orbitPitch = 20f;
    private Rigidbody? _targetBody;
    private Transform? _bodyFor;

    public VehicleCameraMode mode
    {
        get => _mode;
        set
        {
            if (_mode != value)
            {
                _mode = value;
                RestartSmoothFollow();
            }
        }
    }

    /// <summary>The chase starts again from directly behind the target at the next frame.</summary>
    public void RestartSmoothFollow() => _started = false;

    protected internal override void LateUpdate()
    {
        var target = followTarget;
        switch (_mode)
        {
            case VehicleCameraMode.Fixed:
                Snap(fixedViewPoint ?? target);
                break;
            case VehicleCameraMode.WheelView:
                Snap(secondFixedViewPoint ?? fixedViewPoint ?? target);
                break;
            case VehicleCameraMode.SmoothFollow:
                if (target != null)
                {
                    Follow(target, Time.DeltaTime);
                }

                break;
            case VehicleCameraMode.MouseOrbit:
                if (target != null)
                {
                    Orbit(target);
                }

                break;
        }

        if (target != null)
        {
            _lastTarget = target.Position;
        }
    }

    private void Snap(Transform? point)
    {
        if (point != null)
        {
            transform.SetPositionAndRotation(point.Position, point.Rotation);
        }
    }

    private void Follow(Transform target, float dt)
    {
        var tp = target.Position;
        var fwd = target.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        var wantedYaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) * EulerMath.Rad2Deg : _yaw;
        var wantedHeight = tp.Y + height;
        if (!_started || Vector3.Distance(tp, _lastTarget) > snapDistance)
        {
            _yaw = wantedYaw;
            _height = wantedHeight;
            _started = true;
        }
        else
        {
            _yaw = LerpAngle(_yaw, wantedYaw, Math.Clamp(rotationDamping * dt, 0f, 1f));
            _height += (wantedHeight - _height) * Math.Clamp(heightDamping * dt, 0f, 1f);
        }

        var speedKmh = TargetBody(target)?.velocity.Length() * VehicleController.MsToKmh ?? 0f;
        var dist = distance + distancePerSpeed * speedKmh / 100f;
        var back = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * EulerMath.Deg2Rad));
        var wanted = tp + back * dist;
        wanted.Y = _height;
        var pivot = tp + Vector3.UnitY * lookAtHeight;

        // The clip ray starts at the target itself, so a wall just ahead of the car never pulls the camera in.
        transform.Position = Unclipped(pivot, wanted, target);
        transform.LookAt(pivot - back * lookAhead);
    }

    private void Orbit(Transform target)
    {
        if (!_started)
        {
            var fwd = target.Forward;
            _orbitYaw = MathF.Atan2(fwd.X, fwd.Z) * EulerMath.Rad2Deg;
            _orbitPitch = 20f;
            _started = true;
        }

        if (Input.GetMouseButton(MouseButton.Left) || Input.GetMouseButton(MouseButton.Right))
        {
            _orbitYaw += Input.MouseDelta.X * orbitSensitivity;
            _orbitPitch = Math.Clamp(_orbitPitch + Input.MouseDelta.Y * orbitSensitivity, orbitMinPitch, orbitMaxPitch);
        }

        orbitDistance = Math.Clamp(orbitDistance - Input.MouseWheel, 2f, 40f);
        var rot = Quaternion.CreateFromYawPitchRoll(_orbitYaw * EulerMath.Deg2Rad, _orbitPitch * EulerMath.Deg2Rad, 0f);
        var look = target.Position + Vector3.UnitY * lookAtHeight;
        var wanted = look - Vector3.Transform(Vector3.UnitZ, rot) * orbitDistance;
        transform.Position = Unclipped(look, wanted, target);
        transform.LookAt(look);
    }

    /// <summary>The wanted position, or the point in front of the first thing between the target and it.</summary>
    private Vector3 Unclipped(Vector3 from, Vector3 wanted, Transform target)
    {
        var physics = Engine.GetModule<PhysicsModule>();
        if (physics == null)
        {
            return wanted;
        }

        var ray = wanted - from;
        var len = ray.Length();
        if (len < 1e-3f)
        {
            return wanted;
        }

        var dir = ray / len;
        if (physics.Raycast(from, dir, len + clipMargin, out var hit, clipMask, TargetBody(target)))
        {
            return from + dir * MathF.Max(0.2f, hit.distance - clipMargin);
        }

        return wanted;
    }

    private Rigidbody? TargetBody(Transform target)
    {
        if (_bodyFor != target)
        {
            _bodyFor = target;
            _targetBody = target.gameObject.GetComponentInParent<Rigidbody>();
        }

        return _targetBody;
    }

    private static float LerpAngle(float a, float b, float t)
    {
        var d = EulerMath.WrapSigned(b - a);
        return a + d * t;
    }
}
