using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Input;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Vehicles;

/// <summary>
/// Moves the object it sits on (the one carrying the camera) after a car, in one of five views
/// (<see cref="VehicleCameraMode"/>): fixed at <see cref="fixedViewPoint"/>, a damped chase behind
/// <see cref="followTarget"/>, a mouse (or right stick) orbit, fixed at <see cref="secondFixedViewPoint"/>, or
/// standing still. Changing the mode restarts the chase from behind the target.
/// <para>The chase and the orbit keep the car in view: a sphere of <see cref="cameraRadius"/> is swept (five rays)
/// from the target back to where the camera wants to be; the camera is pulled in smoothly in front of what covers
/// the car and eases back out once it is clear. Small moving things (cones, a swinging bar: moving bodies shorter than
/// <see cref="smallObstacleSize"/> on every side) do not pull it in, so they cannot make the view jump, but the
/// camera never ends up inside one: it then stops in front of it. It never ends up behind a wall or inside the road.</para>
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

    /// <summary>Radius of the sphere swept from the target to the camera, metres.</summary>
    public float cameraRadius = 0.35f;

    /// <summary>Moving bodies smaller than this on every side never pull the camera in (it still never enters them).</summary>
    public float smallObstacleSize = 4f;

    /// <summary>How quickly the camera comes in when something covers the car (per second).</summary>
    public float pullInSpeed = 12f;

    /// <summary>How quickly it goes back out once the view is clear (per second).</summary>
    public float easeOutSpeed = 2f;

    /// <summary>Degrees per second of orbit at full right stick.</summary>
    public float stickOrbitSpeed = 120f;

    /// <summary>A target that jumps farther than this in one frame (a respawn) restarts the chase.</summary>
    public float snapDistance = 25f;

    /// <summary>A surface the chase and orbit views stay above (the sea, say), or none.</summary>
    public Transform? floor;

    /// <summary>How far above <see cref="floor"/> those views keep the camera.</summary>
    public float floorClearance = 0.6f;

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
    private float _clipDistance = float.PositiveInfinity;
    private readonly Collider[] _overlaps = new Collider[8];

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
    public void RestartSmoothFollow()
    {
        _started = false;
        _clipDistance = float.PositiveInfinity;
    }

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
            _clipDistance = float.PositiveInfinity;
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

        // The sweep starts at the target itself, so a wall just ahead of the car never pulls the camera in.
        transform.Position = AboveFloor(Unclipped(pivot, wanted, target, dt));
        transform.LookAt(pivot - back * lookAhead);
    }

    private Vector3 AboveFloor(Vector3 position)
    {
        if (floor != null)
        {
            position.Y = MathF.Max(position.Y, floor.Position.Y + floorClearance);
        }

        return position;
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

        // The right stick orbits too (up looks down on the car).
        var dt = Time.UnscaledDeltaTime;
        _orbitYaw += Input.GetGamepadAxis(GamepadAxis.RightX) * stickOrbitSpeed * dt;
        _orbitPitch = Math.Clamp(_orbitPitch + Input.GetGamepadAxis(GamepadAxis.RightY) * stickOrbitSpeed * dt, orbitMinPitch, orbitMaxPitch);

        orbitDistance = Math.Clamp(orbitDistance - Input.MouseWheel, 2f, 40f);
        var rot = Quaternion.CreateFromYawPitchRoll(_orbitYaw * EulerMath.Deg2Rad, _orbitPitch * EulerMath.Deg2Rad, 0f);
        var look = target.Position + Vector3.UnitY * lookAtHeight;
        var wanted = look - Vector3.Transform(Vector3.UnitZ, rot) * orbitDistance;
        transform.Position = AboveFloor(Unclipped(look, wanted, target, dt));
        transform.LookAt(look);
    }

    /// <summary>
    /// Where the camera goes on the line from <paramref name="from"/> (the target) to <paramref name="wanted"/>: as far
    /// out as the swept sphere allows, reached smoothly, never behind a wall and never inside anything.
    /// </summary>
    private Vector3 Unclipped(Vector3 from, Vector3 wanted, Transform target, float dt)
    {
        var physics = Engine.GetModule<PhysicsModule>();
        var ray = wanted - from;
        var len = ray.Length();
        if (physics == null || len < 1e-3f)
        {
            return wanted;
        }

        var dir = ray / len;
        var body = TargetBody(target);
        var reach = len + clipMargin;

        // The centre ray is a hard limit (nothing solid and large between the car and the camera), the four rays
        // around it make the sweep: what they hit is where the camera eases to.
        var hard = len;
        if (physics.Raycast(from, dir, reach, out var hit, clipMask, body, smallObstacleSize))
        {
            hard = MathF.Max(0.2f, hit.distance - clipMargin);
        }

        var soft = hard;
        var side = Vector3.Cross(dir, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        var up = Vector3.Cross(side, dir);
        for (var i = 0; i < 4; i++)
        {
            var offset = (i switch { 0 => side, 1 => -side, 2 => up, _ => -up }) * cameraRadius;
            if (physics.Raycast(from + offset, dir, reach, out var h, clipMask, body, smallObstacleSize))
            {
                soft = MathF.Min(soft, MathF.Max(0.2f, h.distance - clipMargin));
            }
        }

        if (!float.IsFinite(_clipDistance) || _clipDistance > len)
        {
            _clipDistance = MathF.Min(len, soft);
        }
        else
        {
            var rate = soft < _clipDistance ? pullInSpeed : easeOutSpeed;
            _clipDistance += (soft - _clipDistance) * (1f - MathF.Exp(-rate * MathF.Max(0f, dt)));
        }

        var distance = MathF.Min(_clipDistance, hard);
        var position = from + dir * distance;

        // Whatever the sweep let through, the camera does not sit inside a thing: then it stops in front of it.
        if (InsideSomething(physics, position, body) &&
            physics.Raycast(from, dir, distance + cameraRadius, out var near, clipMask, body))
        {
            distance = MathF.Max(0.2f, near.distance - cameraRadius);
            _clipDistance = MathF.Min(_clipDistance, distance);
            position = from + dir * distance;
        }

        return position;
    }

    private bool InsideSomething(PhysicsModule physics, Vector3 position, Rigidbody? own)
    {
        var n = physics.OverlapSphere(position, cameraRadius, _overlaps, clipMask);
        var inside = false;
        for (var i = 0; i < n; i++)
        {
            var c = _overlaps[i];
            inside |= !c.isTrigger && (own == null || c.attachedRigidbody != own);
            _overlaps[i] = null!;
        }

        return inside;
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
