using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Vehicles;

/// <summary>
/// Drives a car: a <see cref="Rigidbody"/> on the same object standing on ray-cast <see cref="WheelCollider"/>s.
/// Four inputs (<see cref="steerInput"/> −1..1, <see cref="throttleInput"/> −1..1 where negative drives backwards,
/// <see cref="brakeInput"/> 0..1, <see cref="handbrakeInput"/> 0..1) go through an engine with a torque curve and an
/// automatic gearbox, brakes, a handbrake that locks the rear and lets it slide, and steering that narrows with speed.
/// Anti-roll bars, downforce and an in-air levelling torque keep it flat over jumps and landings. Every setting is a
/// public field, so each car's handling lives in its template. Wheel models (same order as <see cref="wheels"/>)
/// are posed every frame and spin with the wheels.
/// </summary>
public sealed class VehicleController : Behaviour, IPhysicsSubStep, IRigidbodyRecovery
{
    public const float MsToKmh = 3.6f;

    // ---------------------------------------------------------------- wiring

    public WheelCollider[] wheels = [];

    /// <summary>Visual wheels, in the order of <see cref="wheels"/> (entries may be missing).</summary>
    public Transform[] wheelModels = [];

    // ---------------------------------------------------------------- engine and gearbox

    /// <summary>Engine torque (N·m, y) by engine speed (rpm, x), rising rpm; linear between points.</summary>
    public System.Numerics.Vector2[] torqueCurve = [new(1000, 140), new(3000, 175), new(4500, 185), new(6000, 165), new(7000, 130)];

    public float idleRpm = 900f;

    /// <summary>No drive above this engine speed.</summary>
    public float redlineRpm = 7000f;

    /// <summary>The clutch lets the engine rise to this speed when pulling away.</summary>
    public float launchRpm = 3200f;

    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] gearRatios = [3.4f, 2.2f, 1.55f, 1.18f, 0.95f];

    public float reverseRatio = 3.3f;

    public float finalDrive = 3.9f;

    public float drivetrainEfficiency = 0.85f;

    public float shiftUpRpm = 6400f;

    public float shiftDownRpm = 3000f;

    /// <summary>Seconds without drive while changing gear.</summary>
    public float shiftTime = 0.12f;

    /// <summary>Speed governor, km/h.</summary>
    public float maxSpeedKmh = 250f;

    public float maxReverseSpeedKmh = 35f;

    /// <summary>Retarding force (N) of a closed throttle in gear.</summary>
    public float engineBraking = 700f;

    // ---------------------------------------------------------------- brakes

    /// <summary>Brake torque (N·m) of all wheels together at a full pedal.</summary>
    public float brakeTorque = 5200f;

    /// <summary>Share of the brake torque on the front wheels.</summary>
    public float brakeBias = 0.6f;

    /// <summary>Handbrake torque (N·m) over the handbrake wheels.</summary>
    public float handbrakeTorque = 3000f;

    /// <summary>Sideways grip of a wheel while its handbrake is on (fraction of normal).</summary>
    public float handbrakeSideGrip = 0.4f;

    // ---------------------------------------------------------------- steering

    /// <summary>Steering lock in degrees at walking pace.</summary>
    public float maxSteerAngle = 34f;

    /// <summary>Steering lock at <see cref="steerFadeSpeedKmh"/> and above.</summary>
    public float highSpeedSteerAngle = 7f;

    public float steerFadeSpeedKmh = 150f;

    /// <summary>How fast the wheels turn towards the asked angle, degrees per second.</summary>
    public float steerSpeed = 190f;

    // ---------------------------------------------------------------- chassis and air

    /// <summary>Anti-roll bar stiffness per axle, N per metre of compression difference.</summary>
    public float antiRoll = 9000f;

    /// <summary>Downforce in N per (m/s)², while any wheel is on the ground.</summary>
    public float downforce = 2.5f;

    /// <summary>Air drag in N per (m/s)²; with the engine's power it sets the top speed.</summary>
    public float aeroDrag = 0.45f;

    /// <summary>Rolling resistance per wheel, N per m/s.</summary>
    public float rollingResistance = 10f;

    /// <summary>Height above the contact patch (m, along the car's up) where tyre forces act; higher rolls less.</summary>
    public float forceApplicationHeight = 0.3f;

    /// <summary>How hard the tyres push back against sliding in one sub-step (0..1; 1 cancels it at once).</summary>
    public float tireResponse = 0.6f;

    /// <summary>In the air: how strongly the car turns back upright (1/s²).</summary>
    public float airUpright = 6f;

    /// <summary>In the air: damping of pitch and roll spin (1/s).</summary>
    public float airDamping = 3f;

    /// <summary>Lift of <see cref="ResetVehicle"/>, metres.</summary>
    public float resetHeight = 0.9f;

    // ---------------------------------------------------------------- state

    private float _steer;
    private float _throttle;
    private float _brake;
    private float _handbrake;
    private float _steerAngle;
    private int _gear = 1;
    private float _shiftTimer;
    private float _engineRpm;
    private Rigidbody? _rb;
    private PhysicsModule? _physics;
    private bool[] _grounded = [];
    private RigidBody?[] _ground = [];
    private int[] _axlePartner = [];
    private float _stepDt = 0.02f;

    /// <summary>−1 (full left) .. 1 (full right). Inputs keep the value written (a tilt of 1.3 reads back 1.3) and act clamped.</summary>
    public float steerInput
    {
        get => _steer;
        set => _steer = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>−1 (full reverse) .. 1 (full throttle).</summary>
    public float throttleInput
    {
        get => _throttle;
        set => _throttle = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>0 .. 1.</summary>
    public float brakeInput
    {
        get => _brake;
        set => _brake = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>0 .. 1.</summary>
    public float handbrakeInput
    {
        get => _handbrake;
        set => _handbrake = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>The car's body.</summary>
    public Rigidbody? Rigidbody => _rb;

    /// <summary>Signed speed along the car's forward axis, m/s (positive forwards).</summary>
    public float speed
    {
        get
        {
            var b = _rb?.Body;
            if (b == null)
            {
                return 0f;
            }

            Vector3 v = b.Velocity;
            var fwd = Vector3.Transform(Vector3.UnitZ, (Quaternion)b.Orientation);
            return Vector3.Dot(v, fwd);
        }
    }

    /// <summary>Signed forward speed in km/h.</summary>
    public float speedKmh => speed * MsToKmh;

    /// <summary>Gear engaged: −1 reverse, 1.. forward.</summary>
    public int currentGear => _gear;

    public float engineRpm => _engineRpm;

    /// <summary>Current steering angle of the steered wheels, degrees.</summary>
    public float currentSteerAngle => _steerAngle;

    /// <summary>How many wheels touch the ground.</summary>
    public int groundedWheels
    {
        get
        {
            var n = 0;
            foreach (var w in wheels)
            {
                if (w != null && w.isGrounded)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public bool isGrounded => groundedWheels > 0;

    /// <summary>Sets the four inputs at once.</summary>
    public void SetInputs(float steering, float throttle, float brake, float handbrake)
    {
        steerInput = steering;
        throttleInput = throttle;
        brakeInput = brake;
        handbrakeInput = handbrake;
    }

    /// <summary>All four inputs to zero.</summary>
    public void ResetInputs() => SetInputs(0f, 0f, 0f, 0f);

    /// <summary>
    /// Stands the car upright where it is, keeping its heading, lifted by <see cref="resetHeight"/>, stopped, in first
    /// gear and with straight wheels. The move takes effect at the next physics step.
    /// </summary>
    public void ResetVehicle()
    {
        var rb = _rb ?? GetComponent<Rigidbody>();
        if (rb == null)
        {
            return;
        }

        var fwd = Vector3.Transform(Vector3.UnitZ, rb.rotation);
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        var heading = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : 0f;
        rb.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
        rb.MovePosition(rb.position + Vector3.UnitY * resetHeight);
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        ClearDrivingState();
    }

    /// <summary>Clears gear, steering and wheel contact state (the car's pose is left alone).</summary>
    public void ClearDrivingState()
    {
        _gear = 1;
        _shiftTimer = 0f;
        _steerAngle = 0f;
        foreach (var w in wheels)
        {
            if (w != null)
            {
                w.ResetState();
                w.steerAngle = 0f;
            }
        }
    }

    void IRigidbodyRecovery.RecoverFromInvalidState() => ResetVehicle();

    // ---------------------------------------------------------------- life cycle

    protected internal override void OnEnable()
    {
        _rb = GetComponent<Rigidbody>();
        if (_rb == null)
        {
            Debug.LogError("VehicleController on \"" + gameObject.Name + "\" needs a Rigidbody on the same object");
            return;
        }

        _rb.canSleep = false;
        if (wheels.Length == 0)
        {
            wheels = GetComponentsInChildren<WheelCollider>();
        }

        _grounded = new bool[wheels.Length];
        _ground = new RigidBody?[wheels.Length];
        FindAxlePartners();
        foreach (var w in wheels)
        {
            if (w != null)
            {
                w._controller = this;
            }
        }

        _physics = Engine.GetModule<PhysicsModule>();
        _physics?.AddSubStepper(this);
    }

    protected internal override void OnDisable()
    {
        _physics?.RemoveSubStepper(this);
        _physics = null;
    }

    protected internal override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null)
            {
                continue;
            }

            w.AdvanceSpin(dt);
            if (i < wheelModels.Length && wheelModels[i] is { } model)
            {
                w.GetWorldPose(out var pos, out var rot);
                model.SetPositionAndRotation(pos, rot);
            }
        }
    }

    /// <summary>Pairs left and right wheels of the same axle for the anti-roll bars.</summary>
    private void FindAxlePartners()
    {
        _axlePartner = new int[wheels.Length];
        Array.Fill(_axlePartner, -1);
        for (var i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] == null || _axlePartner[i] >= 0)
            {
                continue;
            }

            var pi = LocalOf(wheels[i]);
            var best = -1;
            var bestDz = float.MaxValue;
            for (var j = 0; j < wheels.Length; j++)
            {
                if (j == i || wheels[j] == null || _axlePartner[j] >= 0)
                {
                    continue;
                }

                var pj = LocalOf(wheels[j]);
                var dz = MathF.Abs(pj.Z - pi.Z);
                if (MathF.Sign(pj.X) != MathF.Sign(pi.X) && dz < bestDz && dz < 0.5f)
                {
                    best = j;
                    bestDz = dz;
                }
            }

            if (best >= 0)
            {
                _axlePartner[i] = best;
                _axlePartner[best] = i;
            }
        }
    }

    private Vector3 LocalOf(WheelCollider w) => transform.InverseTransformPoint(w.transform.Position);

    // ---------------------------------------------------------------- simulation

    void IPhysicsSubStep.OnPhysicsSubStep(float dt, int subStepIndex)
    {
        var rb = _rb;
        var physics = _physics;
        var body = rb?.Body;
        if (rb == null || physics == null || body == null || body.MotionType != MotionType.Dynamic || wheels.Length == 0)
        {
            return;
        }

        if (subStepIndex == 0)
        {
            _stepDt = Time.FixedDeltaTime;
            PrepareStep(rb, body);
        }

        Quaternion rot = body.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var carForward = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 com = body.Position;
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        var gravity = physics.Gravity;
        var gAlong = MathF.Max(0f, -Vector3.Dot(gravity, up));
        var invMass = 1f / body.Mass;
        var invInertia = body.Data.InverseInertiaWorld;

        var any = false;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            _grounded[i] = wheel != null && wheel.Probe(physics, body, rot, out _ground[i]);
            any |= _grounded[i];
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            if (!_grounded[i])
            {
                var air = wheels[i];
                if (air != null)
                {
                    // Spinning free: eases towards what the engine asks, or slows down.
                    var spin = air.angularVelocity * (1f - 0.5f * dt) + air.motorTorque / (8f * air.radius) * dt;
                    air.SetSpin(spin);
                    air.SetContactResult(0f, 0f, 0f);
                }

                continue;
            }

            var wheel = wheels[i];
            wheel.GetGroundHit(out var hit);
            var p = hit.point;
            var n = hit.normal;
            var r = p - com;
            var vPoint = v + Vector3.Cross(w, r);
            var ground = _ground[i];
            var vGround = Vector3.Zero;
            if (ground != null && ground.MotionType != MotionType.Static)
            {
                vGround = (Vector3)ground.Velocity + Vector3.Cross(ground.AngularVelocity, p - (Vector3)ground.Position);
            }

            var vRel = vPoint - vGround;

            // Suspension: weight share plus spring about the rest point plus damper, never pulling.
            var travel = MathF.Max(0.01f, wheel.suspensionDistance);
            var x = Clamp(wheel.compression, 0f, travel);
            var xDot = -Vector3.Dot(vRel, up);
            var fs = wheel.sprungMass * gAlong + wheel.spring * (x - wheel.targetPosition * travel) + wheel.damper * xDot;
            var partner = _axlePartner[i];
            if (partner >= 0 && _grounded[partner])
            {
                fs += antiRoll * (wheel.compression - wheels[partner].compression);
            }

            var over = wheel.compression - travel;
            if (over > 0f)
            {
                fs += wheel.spring * 10f * over; // bump stop
            }

            fs = Clamp(fs, 0f, wheel.sprungMass * 9.81f * 30f);
            var jUp = up * (fs * dt);

            // At the stop the suspension is rigid: whatever still compresses it is taken out, without a bounce.
            if (over > 0f && xDot > 0f)
            {
                var meff = EffectiveMass(invMass, invInertia, r, up);
                var extra = Vector3.Dot(up, jUp);
                var need = xDot * meff - extra;
                if (need > 0f)
                {
                    jUp += up * need;
                }
            }

            var load = Vector3.Dot(jUp, up) / dt;

            // Tyre frame on the ground plane.
            var steerQ = wheel.steer ? Quaternion.CreateFromAxisAngle(up, _steerAngle * EulerMath.Deg2Rad) : Quaternion.Identity;
            var f0 = Vector3.Transform(carForward, steerQ);
            var fwd = f0 - n * Vector3.Dot(n, f0);
            if (fwd.LengthSquared() < 1e-6f)
            {
                fwd = carForward;
            }

            fwd = Vector3.Normalize(fwd);
            var side = Vector3.Normalize(Vector3.Cross(n, fwd));
            var vLong = Vector3.Dot(vRel, fwd);
            var vLat = Vector3.Dot(vRel, side);

            var locked = wheel.handbrake && HandbrakeIn > 0.05f;
            var latGrip = wheel.sidewaysGrip * (locked ? Lerp(1f, handbrakeSideGrip, HandbrakeIn) : 1f);
            var fLat = -vLat * wheel.sprungMass / dt * tireResponse;

            var fDrive = wheel.motorTorque / MathF.Max(0.05f, wheel.radius);
            var brakeMax = wheel.brakeTorque / MathF.Max(0.05f, wheel.radius);
            var fStop = -vLong * wheel.sprungMass / dt * tireResponse;
            var fBrake = Clamp(fStop, -brakeMax, brakeMax);
            var fLong = fDrive + fBrake - rollingResistance * vLong;

            // One friction circle for both directions.
            var maxLong = MathF.Max(1e-3f, wheel.forwardGrip * load);
            var maxLat = MathF.Max(1e-3f, latGrip * load);
            var a = fLong / maxLong;
            var b = fLat / maxLat;
            var m = MathF.Sqrt(a * a + b * b);
            var sliding = m > 1f;
            if (sliding)
            {
                fLong /= m;
                fLat /= m;
            }

            var jTire = (fwd * fLong + side * fLat) * dt;
            JVector jPoint = p;
            JVector jLift = jUp;
            body.ApplyImpulse(jLift, jPoint);
            JVector tirePoint = p + up * forceApplicationHeight;
            JVector jt = jTire;
            body.ApplyImpulse(jt, tirePoint);
            if (ground != null && ground.MotionType == MotionType.Dynamic)
            {
                JVector back = -(jUp + jTire);
                ground.ApplyImpulse(back, jPoint);
            }

            wheel.SetContactResult(load, locked && sliding ? vLong : 0f, sliding ? vLat : 0f);
            wheel.SetSpin(locked ? 0f : vLong / MathF.Max(0.05f, wheel.radius));
        }

        // Air drag always; downforce with a wheel down; levelling while airborne.
        var speedSq = v.LengthSquared();
        if (speedSq > 1e-4f)
        {
            var drag = -Vector3.Normalize(v) * (aeroDrag * speedSq * dt);
            var lift = any ? -up * (downforce * speedSq * dt) : Vector3.Zero;
            JVector j = drag + lift;
            body.ApplyImpulse(j);
        }

        if (!any)
        {
            var worldUp = gravity.LengthSquared() > 1e-6f ? -Vector3.Normalize(gravity) : Vector3.UnitY;
            var spinAboutUp = worldUp * Vector3.Dot(w, worldUp);
            var tilt = w - spinAboutUp;
            var align = Vector3.Cross(up, worldUp) * airUpright;
            var dw = (align - tilt * airDamping) * dt;
            body.AngularVelocity = w + dw;
        }
    }

    /// <summary>Once per step: anchors, weight shares, steering, gearbox and engine, wheel torques.</summary>
    private void PrepareStep(Rigidbody rb, RigidBody body)
    {
        var dt = _stepDt;
        var t = rb.transform;
        var worldCom = t.TransformPoint(rb.centerOfMass);
        var inv = Quaternion.Inverse(t.Rotation);

        // Anchors relative to the centre of mass, in the car's axes (from transforms of one pose, so interpolation does not matter).
        var front = 0;
        var rear = 0;
        var zf = 0f;
        var zr = 0f;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wh = wheels[i];
            if (wh == null)
            {
                continue;
            }

            var a = Vector3.Transform(wh.transform.Position - worldCom, inv);
            wh._anchorInBody = a;
            if (a.Z > 0f)
            {
                front++;
                zf += a.Z;
            }
            else
            {
                rear++;
                zr += a.Z;
            }
        }

        var mass = body.Mass;
        var frontShare = 0.5f;
        if (front > 0 && rear > 0)
        {
            zf /= front;
            zr /= rear;
            frontShare = Clamp(-zr / (zf - zr), 0.2f, 0.8f);
        }

        foreach (var wh in wheels)
        {
            if (wh == null)
            {
                continue;
            }

            var isFront = wh._anchorInBody.Z > 0f;
            wh.sprungMass = front == 0 || rear == 0 ? mass / Math.Max(1, front + rear)
                : isFront ? mass * frontShare / front : mass * (1f - frontShare) / rear;
        }

        // Steering narrows with speed and turns at a limited rate.
        var fwd = Vector3.Transform(Vector3.UnitZ, (Quaternion)body.Orientation);
        var v = Vector3.Dot(body.Velocity, fwd);
        var kmh = MathF.Abs(v) * MsToKmh;
        var lockAngle = Lerp(maxSteerAngle, highSpeedSteerAngle, Clamp(kmh / MathF.Max(1f, steerFadeSpeedKmh), 0f, 1f));
        var targetAngle = SteerIn * lockAngle;
        var stepMax = steerSpeed * dt;
        _steerAngle += Clamp(targetAngle - _steerAngle, -stepMax, stepMax);

        // Gearbox.
        if (ThrottleIn < -0.01f && v < 1f)
        {
            _gear = -1;
        }
        else if (ThrottleIn > 0.01f && _gear == -1 && v > -1f)
        {
            _gear = 1;
        }

        var radius = DrivenRadius();
        var wheelRpm = MathF.Abs(v) / radius * 60f / (2f * MathF.PI);
        if (_shiftTimer > 0f)
        {
            _shiftTimer -= dt;
        }
        else if (_gear >= 1 && gearRatios.Length > 0)
        {
            _gear = Math.Min(_gear, gearRatios.Length);
            var rpmNow = wheelRpm * gearRatios[_gear - 1] * finalDrive;
            if (rpmNow > shiftUpRpm && _gear < gearRatios.Length && ThrottleIn > 0.01f)
            {
                _gear++;
                _shiftTimer = shiftTime;
            }
            else if (_gear > 1 && rpmNow < shiftDownRpm && wheelRpm * gearRatios[_gear - 2] * finalDrive < shiftUpRpm * 0.92f)
            {
                _gear--;
            }
        }

        var ratio = _gear < 0 ? reverseRatio : gearRatios.Length > 0 ? gearRatios[Math.Clamp(_gear, 1, gearRatios.Length) - 1] : 1f;
        var rpmFromWheels = wheelRpm * ratio * finalDrive;
        var pedal = MathF.Abs(ThrottleIn);
        var clutch = idleRpm + (launchRpm - idleRpm) * pedal;
        _engineRpm = Clamp(MathF.Max(rpmFromWheels, clutch), idleRpm, redlineRpm);

        var driveTorque = 0f;
        var wantsDrive = _gear < 0 ? ThrottleIn < -0.01f : ThrottleIn > 0.01f;
        var overSpeed = _gear < 0 ? -v * MsToKmh > maxReverseSpeedKmh : v * MsToKmh > maxSpeedKmh;
        if (wantsDrive && _shiftTimer <= 0f && rpmFromWheels < redlineRpm && !overSpeed)
        {
            driveTorque = Torque(_engineRpm) * pedal * ratio * finalDrive * drivetrainEfficiency * (_gear < 0 ? -1f : 1f);
        }

        var driven = 0;
        var handbraked = 0;
        var frontCount = 0;
        var rearCount = 0;
        foreach (var wh in wheels)
        {
            if (wh == null)
            {
                continue;
            }

            driven += wh.drive ? 1 : 0;
            handbraked += wh.handbrake ? 1 : 0;
            if (wh._anchorInBody.Z > 0f)
            {
                frontCount++;
            }
            else
            {
                rearCount++;
            }
        }

        var coasting = pedal <= 0.01f && _gear != 0;
        foreach (var wh in wheels)
        {
            if (wh == null)
            {
                continue;
            }

            var isFront = wh._anchorInBody.Z > 0f;
            var share = isFront ? brakeBias / Math.Max(1, frontCount) : (1f - brakeBias) / Math.Max(1, rearCount);
            var brake = BrakeIn * brakeTorque * share;
            if (wh.handbrake && handbraked > 0)
            {
                brake += HandbrakeIn * handbrakeTorque / handbraked;
            }

            if (wh.drive && coasting && driven > 0)
            {
                brake += engineBraking * wh.radius / driven;
            }

            wh.brakeTorque = brake;
            wh.motorTorque = wh.drive && driven > 0 ? driveTorque / driven : 0f;
            wh.steerAngle = wh.steer ? _steerAngle : 0f;
        }
    }

    private float DrivenRadius()
    {
        foreach (var wh in wheels)
        {
            if (wh != null && wh.drive)
            {
                return MathF.Max(0.05f, wh.radius);
            }
        }

        return wheels.Length > 0 && wheels[0] != null ? MathF.Max(0.05f, wheels[0].radius) : 0.34f;
    }

    /// <summary>Engine torque at an engine speed, from <see cref="torqueCurve"/>.</summary>
    public float Torque(float rpm)
    {
        var c = torqueCurve;
        if (c.Length == 0)
        {
            return 0f;
        }

        if (rpm <= c[0].X)
        {
            return c[0].Y;
        }

        for (var i = 1; i < c.Length; i++)
        {
            if (rpm <= c[i].X)
            {
                var span = c[i].X - c[i - 1].X;
                var k = span > 0f ? (rpm - c[i - 1].X) / span : 1f;
                return c[i - 1].Y + (c[i].Y - c[i - 1].Y) * k;
            }
        }

        return c[^1].Y;
    }

    private static float EffectiveMass(float invMass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 dir)
    {
        JVector rn = Vector3.Cross(r, dir);
        var angular = JVector.Transform(rn, invInertia);
        var k = invMass + Vector3.Dot(rn, angular);
        return k > 1e-9f ? 1f / k : 0f;
    }

    private float SteerIn => Clamp(_steer, -1f, 1f);

    private float ThrottleIn => Clamp(_throttle, -1f, 1f);

    private float BrakeIn => Clamp(_brake, 0f, 1f);

    private float HandbrakeIn => Clamp(_handbrake, 0f, 1f);

    private static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? lo : v < lo ? lo : v > hi ? hi : v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
