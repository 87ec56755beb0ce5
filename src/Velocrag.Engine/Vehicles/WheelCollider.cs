using System.Numerics;
using Jitter2.Dynamics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Vehicles;

/// <summary>
/// A ray-cast wheel on a car driven by a <see cref="VehicleController"/>. Its object's position is the top of the
/// suspension (the anchor); the wheel's centre travels from there down to <see cref="suspensionDistance"/> below
/// along the car's down axis. At rest the suspension settles at <see cref="targetPosition"/> of its travel whatever
/// the spring rate (the spring carries the car's weight share), so a longer travel stands the car higher.
/// The object's own rotation and scale are ignored (the garage scales wheel objects); the wheel's axes are the car's.
/// <para>Tyres grip with a simple slip model: sideways they push back against sliding, up to
/// <see cref="sidewaysGrip"/> × load; along the wheel the drive and brake forces are limited by
/// <see cref="forwardGrip"/> × load; the two share one friction circle.</para>
/// </summary>
public sealed class WheelCollider : Behaviour
{
    /// <summary>Wheel radius in metres.</summary>
    public float radius = 0.34f;

    /// <summary>Suspension travel in metres (the garage's wheel height, 0.4 to 0.75).</summary>
    public float suspensionDistance = 0.4f;

    /// <summary>Rest point within the travel: 0 fully extended, 1 fully compressed.</summary>
    public float targetPosition = 0.5f;

    /// <summary>Spring rate in N/m around the rest point.</summary>
    public float spring = 35000f;

    /// <summary>Damping in N·s/m.</summary>
    public float damper = 4500f;

    /// <summary>Friction coefficient along the rolling direction (drive and brakes).</summary>
    public float forwardGrip = 1.2f;

    /// <summary>Friction coefficient across the wheel.</summary>
    public float sidewaysGrip = 1.2f;

    /// <summary>This wheel turns with the steering.</summary>
    public bool steer;

    /// <summary>The engine drives this wheel.</summary>
    public bool drive;

    /// <summary>The handbrake locks this wheel (and lets it slide sideways).</summary>
    public bool handbrake;

    /// <summary>Layers the wheel stands on.</summary>
    public int groundMask = PhysicsModule.AllLayers;

    /// <summary>Drive torque at the wheel in N·m (positive forwards); set by the controller.</summary>
    public float motorTorque;

    /// <summary>Brake torque at the wheel in N·m; set by the controller.</summary>
    public float brakeTorque;

    /// <summary>Steering angle in degrees (positive turns right); set by the controller.</summary>
    public float steerAngle;

    // Last sub-step's contact.
    private bool _grounded;
    private float _compression;
    private float _force;
    private Vector3 _point;
    private Vector3 _normal = Vector3.UnitY;
    private float _forwardSlip;
    private float _sideSlip;
    private Collider? _groundCollider;

    // Spin, for the rpm and the visual wheel.
    private float _angularVelocity;
    private float _spinAngle;

    /// <summary>Weight share this wheel carries at rest, in kilograms (set by the controller).</summary>
    public float sprungMass { get; internal set; } = 300f;

    public bool isGrounded => _grounded;

    /// <summary>Wheel revolutions per minute (positive rolling forwards).</summary>
    public float rpm => _angularVelocity * 60f / (2f * MathF.PI);

    /// <summary>Wheel spin in rad/s.</summary>
    public float angularVelocity => _angularVelocity;

    /// <summary>How far the suspension is compressed, in metres (0 fully extended).</summary>
    public float compression => _compression;

    /// <summary>Where the wheel touches the ground, if it does.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = new WheelHit
        {
            point = _point,
            normal = _normal,
            force = _force,
            forwardSlip = _forwardSlip,
            sidewaysSlip = _sideSlip,
            collider = _groundCollider,
        };
        return _grounded;
    }

    /// <summary>World position of the wheel's centre and its rotation (car rotation, steering, then spin).</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var car = CarRotation();
        var up = Vector3.Transform(Vector3.UnitY, car);
        pos = transform.Position - up * (suspensionDistance - _compression);
        var steerQ = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * EulerMath.Deg2Rad);
        var spinQ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
        quat = Quaternion.Normalize(car * steerQ * spinQ);
    }

    private Quaternion CarRotation()
    {
        var rb = _controller?.Rigidbody;
        return rb != null ? rb.transform.Rotation : (transform.Parent?.Rotation ?? Quaternion.Identity);
    }

    internal VehicleController? _controller;

    /// <summary>Ground state cleared (after a reset).</summary>
    internal void ResetState()
    {
        _grounded = false;
        _compression = 0f;
        _force = 0f;
        _angularVelocity = 0f;
        _forwardSlip = 0f;
        _sideSlip = 0f;
        _groundCollider = null;
        motorTorque = 0f;
        brakeTorque = 0f;
    }

    // ---------------------------------------------------------------- simulation (called by the controller)

    /// <summary>Casts the suspension ray for this sub-step. Returns whether the wheel touches the ground.</summary>
    internal bool Probe(PhysicsModule physics, RigidBody body, in Quaternion rot, out RigidBody? ground)
    {
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var anchor = AnchorWorld(body, rot);

        // From a little above the anchor, so a suspension at its stop still finds the ground.
        var lift = radius * 0.5f;
        var origin = anchor + up * lift;
        var length = lift + suspensionDistance + radius;
        var down = -up;
        if (!physics.CastRay(origin, down, length, body, groundMask, out var dist, out var normal, out ground, out var col) &&
            !physics.CastRay(origin + new Vector3(0.0021f, 0f, 0.0013f), down, length, body, groundMask, out dist, out normal, out ground, out col) &&
            !physics.CastRay(origin + new Vector3(-0.0017f, 0f, -0.0023f), down, length, body, groundMask, out dist, out normal, out ground, out col))
        {
            // Rays landing exactly on an edge shared by two triangles can miss both: two nudged retries above.
            _grounded = false;
            _compression = 0f;
            _force = 0f;
            _groundCollider = null;
            return false;
        }

        _grounded = true;
        _compression = suspensionDistance - (dist - lift - radius);
        _point = origin + down * dist;
        _normal = normal;
        _groundCollider = col;
        return true;
    }

    /// <summary>The anchor (top of the suspension) in world space, from the body's current pose.</summary>
    internal Vector3 AnchorWorld(RigidBody body, in Quaternion rot) => (Vector3)body.Position + Vector3.Transform(_anchorInBody, rot);

    /// <summary>Anchor relative to the body's centre of mass, in the body's axes (set by the controller).</summary>
    internal Vector3 _anchorInBody;

    internal void SetContactResult(float force, float forwardSlip, float sideSlip)
    {
        _force = force;
        _forwardSlip = forwardSlip;
        _sideSlip = sideSlip;
    }

    internal void SetSpin(float angularVelocity) => _angularVelocity = angularVelocity;

    /// <summary>Turns the visual wheel by the current spin over a frame.</summary>
    internal void AdvanceSpin(float dt)
    {
        _spinAngle += _angularVelocity * dt;
        if (_spinAngle > MathF.PI * 2f || _spinAngle < -MathF.PI * 2f)
        {
            _spinAngle %= MathF.PI * 2f;
        }
    }
}
