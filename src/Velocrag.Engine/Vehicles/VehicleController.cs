using System.Numerics;
using Jitter2.Dynamics;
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
public sealed partial class VehicleController : Behaviour, IPhysicsSubStep, IRigidbodyRecovery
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

    /// <summary>Slip angle (degrees) where a tyre's side force peaks.</summary>
    public float peakSlipAngle = 8f;

    /// <summary>Side force of a sliding tyre, as a fraction of the peak.</summary>
    public float slidePlateau = 0.75f;

    // ---------------------------------------------------------------- steering

    /// <summary>Steering lock in degrees at walking pace.</summary>
    public float maxSteerAngle = 34f;

    /// <summary>Steering lock at <see cref="steerFadeSpeedKmh"/> and above.</summary>
    public float highSpeedSteerAngle = 7f;

    public float steerFadeSpeedKmh = 150f;

    /// <summary>How fast the wheels turn towards the asked angle, degrees per second.</summary>
    public float steerSpeed = 190f;

    /// <summary>How fast (1/s) the yaw rate is drawn toward what the steering asks while no handbrake is pulled; 0 is off.</summary>
    public float yawAssist = 2.5f;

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
    private readonly Drivetrain _drivetrain = new();
    private Rigidbody? _rb;
    private PhysicsModule? _physics;
    private bool[] _grounded = [];
    private RigidBody?[] _ground = [];
    private int[] _axlePartner = [];
    private float _stepDt = 0.02f;
    private float _wheelBase = 2.6f;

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
    public int currentGear => _drivetrain.Gear;

    public float engineRpm => _drivetrain.EngineRpm;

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
        _drivetrain.Reset();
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

    /// <summary>Engine torque at an engine speed, from <see cref="torqueCurve"/>.</summary>
    public float Torque(float rpm) => Drivetrain.Torque(torqueCurve, rpm);

    private float SteerIn => Clamp(_steer, -1f, 1f);

    private float ThrottleIn => Clamp(_throttle, -1f, 1f);

    private float BrakeIn => Clamp(_brake, 0f, 1f);

    private float HandbrakeIn => Clamp(_handbrake, 0f, 1f);

    internal static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? lo : v < lo ? lo : v > hi ? hi : v;

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
