using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on its object and below it (down to another rigid body) are its shapes.
/// The transform is the source of truth between steps: moving it (or calling <see cref="MovePosition"/> /
/// <see cref="MoveRotation"/>, which do the same) teleports a dynamic body at the next physics step and carries a
/// kinematic one there with the velocity that reaches it, pushing whatever is in the way. After every step the body's
/// pose is written back to the transform. Forces added during a physics step act in that step.
/// Velocities are in m/s and rad/s, world space.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _canSleep = true;
    private Vector3 _centerOfMass;
    private bool _customCenterOfMass;
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    internal PhysicsModule? Module;
    internal BodyRecord? Record;

    /// <summary>Mass in kilograms.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f && float.IsFinite(value) ? value : 1e-6f;
            ShapeChanged();
        }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            SettingsChanged();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            SettingsChanged();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            SettingsChanged();
        }
    }

    /// <summary>Moved only by its transform (or <see cref="MovePosition"/>); pushes dynamic bodies, is not pushed.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            SettingsChanged();
        }
    }

    /// <summary>Whether the body may fall asleep when it comes to rest (cars keep this off).</summary>
    public bool canSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            SettingsChanged();
        }
    }

    /// <summary>
    /// Writes poses between physics steps into the transform every frame, so motion looks smooth at any frame rate
    /// (the transform then trails the simulation by up to one step).
    /// </summary>
    public bool interpolate { get; set; }

    /// <summary>Centre of mass in the object's space. Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set
        {
            _centerOfMass = value;
            _customCenterOfMass = true;
            ShapeChanged();
        }
    }

    /// <summary>Whether the centre of mass comes from the colliders (true until <see cref="centerOfMass"/> is set).</summary>
    public bool automaticCenterOfMass => !_customCenterOfMass;

    /// <summary>Goes back to a centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        ShapeChanged();
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => transform.TransformPoint(_centerOfMass);

    /// <summary>Position of the object (not of the centre of mass): the transform's, which the physics keeps current.</summary>
    public Vector3 position => transform.Position;

    public Quaternion rotation => transform.Rotation;

    /// <summary>Linear velocity in m/s.</summary>
    public Vector3 velocity
    {
        get => Body is { } b ? (Vector3)b.Velocity : _pendingVelocity;
        set
        {
            if (!Finite(value))
            {
                Debug.LogError("Rigidbody on \"" + gameObject.Name + "\": refused a non-finite velocity");
                return;
            }

            _pendingVelocity = value;
            if (Body is { } b && b.MotionType == MotionType.Dynamic)
            {
                b.Velocity = value;
            }
        }
    }

    /// <summary>Angular velocity in rad/s about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body is { } b ? (Vector3)b.AngularVelocity : _pendingAngularVelocity;
        set
        {
            if (!Finite(value))
            {
                Debug.LogError("Rigidbody on \"" + gameObject.Name + "\": refused a non-finite angular velocity");
                return;
            }

            _pendingAngularVelocity = value;
            if (Body is { } b && b.MotionType == MotionType.Dynamic)
            {
                b.AngularVelocity = value;
            }
        }
    }

    /// <summary>Whether the body is asleep (at rest, not simulated until something wakes it).</summary>
    public bool IsSleeping() => Body is { } b && !b.IsActive;

    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Moves the object at the next physics step (a kinematic body travels there; a dynamic one is placed).</summary>
    public void MovePosition(Vector3 target) => transform.Position = target;

    /// <summary>Turns the object at the next physics step.</summary>
    public void MoveRotation(Quaternion target) => transform.Rotation = target;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Apply(force, null, mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force) => Apply(force, worldPosition, mode);

    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) => Apply(transform.TransformDirection(localForce), null, mode);

    /// <summary>Adds a torque (N·m for <see cref="ForceMode.Force"/>) about the centre of mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || b.MotionType != MotionType.Dynamic || !Finite(torque))
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        JVector angular = mode switch
        {
            ForceMode.Force => torque * dt,
            ForceMode.Impulse => torque,
            _ => Vector3.Zero,
        };
        if (mode is ForceMode.Acceleration or ForceMode.VelocityChange)
        {
            b.AngularVelocity += (JVector)(mode == ForceMode.Acceleration ? torque * dt : torque);
            return;
        }

        var inv = b.Data.InverseInertiaWorld;
        b.AngularVelocity += JVector.Transform(angular, inv);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var b = Body;
        if (b == null)
        {
            return _pendingVelocity;
        }

        var r = worldPoint - (Vector3)b.Position;
        return (Vector3)b.Velocity + Vector3.Cross(b.AngularVelocity, r);
    }

    internal RigidBody? Body => Record?.Body;

    internal Vector3 PendingVelocity => _pendingVelocity;

    internal Vector3 PendingAngularVelocity => _pendingAngularVelocity;

    internal bool CustomCenterOfMass => _customCenterOfMass;

    /// <summary>Keeps a clone's centre of mass exactly as the original's (automatic or set).</summary>
    internal override void OnClonedFrom(Component source)
    {
        if (source is Rigidbody r)
        {
            _centerOfMass = r._centerOfMass;
            _customCenterOfMass = r._customCenterOfMass;
        }
    }

    /// <summary>Written by the module when it computes the centre of mass from the colliders.</summary>
    internal void SetComputedCenterOfMass(Vector3 com) => _centerOfMass = com;

    protected internal override void OnEnable()
    {
        Module = Engine.GetModule<PhysicsModule>();
        Module?.Add(this);
    }

    protected internal override void OnDisable() => Module?.Remove(this);

    protected internal override void Update()
    {
        if (interpolate)
        {
            Module?.Interpolate(this);
        }
    }

    private void Apply(Vector3 force, Vector3? at, ForceMode mode)
    {
        var b = Body;
        if (b == null || b.MotionType != MotionType.Dynamic)
        {
            return;
        }

        if (!Finite(force))
        {
            Debug.LogError("Rigidbody on \"" + gameObject.Name + "\": refused a non-finite force");
            return;
        }

        var dt = Time.FixedDeltaTime;
        JVector impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * (dt * b.Mass),
            ForceMode.Impulse => force,
            _ => force * b.Mass,
        };
        if (at is { } p)
        {
            JVector point = p;
            b.ApplyImpulse(impulse, point);
        }
        else
        {
            b.ApplyImpulse(impulse);
        }
    }

    private void ShapeChanged() => Module?.MarkDirty(this, true);

    private void SettingsChanged() => Module?.MarkDirty(this, false);

    internal static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
