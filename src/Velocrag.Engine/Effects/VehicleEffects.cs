using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;
using Velocrag.Engine.Rendering;
using Velocrag.Engine.Vehicles;

namespace Velocrag.Engine.Effects;

/// <summary>
/// What a car leaves on the world, beside its <see cref="VehicleController"/>: skid marks where a grounded wheel
/// slides (a drift, a handbrake turn, a hard stop with locked wheels), dust where its wheels roll on loose ground
/// (<see cref="dustyMaterials"/>), a puff where a wheel runs off an edge, a cloud under the wheels on a hard landing,
/// and sparks where the body takes a hard hit. Dust and sparks are two <see cref="ParticleEmitter"/>s on the children
/// "Dust" and "Sparks", made on the first enable; the marks go into this car's own <see cref="SkidMarkRing"/>, which
/// the renderer draws with every other car's in one batch. Nothing is allocated after the first frame.
/// </summary>
public sealed class VehicleEffects : Behaviour
{
    /// <summary>Sliding speed of a tyre (m/s) from which it marks the road.</summary>
    public float skidSlip = 3f;

    /// <summary>Width of a mark, metres.</summary>
    public float skidWidth = 0.22f;

    /// <summary>Opacity of the darkest mark (a wheel sliding at 6 m/s past <see cref="skidSlip"/>).</summary>
    public float skidOpacity = 0.7f;

    /// <summary>Segments the ring holds before the oldest marks make room.</summary>
    public int skidSegments = 700;

    /// <summary>Length of one segment, metres.</summary>
    public float skidStep = 0.3f;

    /// <summary>Ground whose first material's name starts with one of these throws up dust.</summary>
    public string[] dustyMaterials = ["Sand", "Dirt", "Gravel"];

    /// <summary>Car speed (m/s) from which loose ground dusts.</summary>
    public float dustSpeed = 3f;

    /// <summary>Falling speed at touch-down (m/s) from which a landing raises a cloud.</summary>
    public float landingSpeed = 5f;

    /// <summary>Car speed (m/s) from which a wheel running off an edge kicks up a puff.</summary>
    public float edgeSpeed = 6f;

    /// <summary>Change of velocity across the car's up axis within one physics step (m/s) that counts as a hard hit.</summary>
    public float hitSpeed = 3f;

    private VehicleController? _car;
    private ParticleEmitter? _dust;
    private ParticleEmitter? _sparks;
    private SkidMarkRing? _ring;
    private PhysicsModule? _physics;

    // Per wheel: the open mark strip, the dust owed, how long it has been on the ground, the surface last seen.
    private bool[] _strip = [];
    private Vector3[] _stripLeft = [];
    private Vector3[] _stripRight = [];
    private Vector3[] _stripCentre = [];
    private float[] _dustOwed = [];
    private float[] _groundTime = [];
    private bool[] _wasGrounded = [];
    private Vector3[] _lastContact = [];
    private Collider?[] _surface = [];
    private bool[] _surfaceDusty = [];

    // Body state of the last physics step.
    private bool _haveLast;
    private Vector3 _lastVelocity;
    private Vector3 _lastPosition;
    private float _airTime;
    private float _hitCooldown;

    /// <summary>Dust (after the first enable).</summary>
    public ParticleEmitter? Dust => _dust;

    /// <summary>Sparks (after the first enable).</summary>
    public ParticleEmitter? Sparks => _sparks;

    /// <summary>This car's skid marks (after the first enable).</summary>
    public SkidMarkRing? SkidMarks => _ring;

    protected internal override void OnEnable()
    {
        _car = GetComponent<VehicleController>();
        _physics = Engine.GetModule<PhysicsModule>();
        if (_dust == null)
        {
            _dust = Child("Dust");
            _dust.maxParticles = 240;
            _dust.lifetime = 1.1f;
            _dust.spread = 0.9f;
            _dust.drag = 1.6f;
            _dust.gravity = new Vector3(0f, 0.25f, 0f);
            _dust.startSize = 0.5f;
            _dust.endSize = 1.9f;
            _dust.startColor = new Color(0.78f, 0.68f, 0.52f, 0.55f);
            _dust.endColor = new Color(0.86f, 0.78f, 0.64f, 0f);

            _sparks = Child("Sparks");
            _sparks.maxParticles = 160;
            _sparks.lifetime = 0.45f;
            _sparks.spread = 2.5f;
            _sparks.drag = 0.4f;
            _sparks.gravity = new Vector3(0f, -9.81f, 0f);
            _sparks.startSize = 0.13f;
            _sparks.endSize = 0.04f;
            _sparks.startColor = new Color(1f, 0.86f, 0.45f, 1f);
            _sparks.endColor = new Color(1f, 0.3f, 0.05f, 0f);
            _sparks.additive = true;

            // Size both pools now rather than at the first landing or crash in the middle of a race.
            _dust.Emit(0, default, default);
            _sparks.Emit(0, default, default);
        }

        _ring ??= new SkidMarkRing(skidSegments);
        var registry = EffectsRegistry.For(Engine);
        registry.Rings.Add(_ring);
        registry.Changes++;
        _haveLast = false;
        Array.Clear(_strip);
    }

    protected internal override void OnDisable()
    {
        if (_ring != null)
        {
            var registry = EffectsRegistry.For(Engine);
            registry.Rings.Remove(_ring);
            registry.Changes++;
        }
    }

    protected internal override void FixedUpdate()
    {
        var rb = _car?.Rigidbody;
        var wheels = _car?.wheels;
        if (rb == null || wheels == null || _dust == null || _sparks == null)
        {
            return;
        }

        Fit(wheels.Length);
        var dt = Time.FixedDeltaTime;
        var v = rb.velocity;
        var p = rb.position;
        var up = Vector3.Transform(Vector3.UnitY, rb.rotation);
        _hitCooldown = MathF.Max(0f, _hitCooldown - dt);

        // A position that does not follow from the last velocity is a reset or a respawn, not a crash.
        var jumped = _haveLast && Vector3.DistanceSquared(p, _lastPosition + _lastVelocity * dt) > 0.25f;
        if (jumped)
        {
            Array.Clear(_strip);
            _airTime = 0f;
        }

        var grounded = 0;
        var speed = v.Length();
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var on = false;
            if (w != null && w.GetGroundHit(out var hit))
            {
                on = true;
                _lastContact[i] = hit.point;
                grounded++;
                _groundTime[i] += dt;
            }
            else if (_wasGrounded[i] && !jumped && _groundTime[i] > 0.3f && speed > edgeSpeed)
            {
                // Off an edge or a ramp's lip: what the tyre last touched flies up behind it.
                _dust.Emit(4, _lastContact[i], v * 0.3f + Vector3.UnitY);
            }

            if (!on)
            {
                _groundTime[i] = 0f;
            }

            _wasGrounded[i] = on;
        }

        if (_haveLast && !jumped)
        {
            if (grounded > 0 && _airTime > 0.2f && -_lastVelocity.Y > landingSpeed)
            {
                var n = (int)Math.Clamp((-_lastVelocity.Y - landingSpeed) * 3f + 6f, 6f, 20f);
                for (var i = 0; i < wheels.Length; i++)
                {
                    if (_wasGrounded[i])
                    {
                        _dust.Emit(n, _lastContact[i], v * 0.2f + Vector3.UnitY * 0.8f);
                    }
                }
            }

            var dv = v - _lastVelocity - (_physics?.Gravity ?? new Vector3(0f, -9.81f, 0f)) * dt;
            var across = dv - up * Vector3.Dot(dv, up);
            var hard = across.Length();
            if (hard > hitSpeed && _hitCooldown <= 0f)
            {
                Hit(rb, across / hard, hard);
            }
        }

        _airTime = grounded == 0 ? _airTime + dt : 0f;
        _lastVelocity = v;
        _lastPosition = p;
        _haveLast = true;
    }

    protected internal override void LateUpdate()
    {
        var rb = _car?.Rigidbody;
        var wheels = _car?.wheels;
        var dt = Time.DeltaTime;
        if (rb == null || wheels == null || _dust == null || _ring == null || dt <= 0f)
        {
            return;
        }

        Fit(wheels.Length);
        var v = rb.velocity;
        var speed = v.Length();
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null || !w.GetGroundHit(out var hit))
            {
                _strip[i] = false;
                _dustOwed[i] = 0f;
                continue;
            }

            var slip = hit.slipSpeed;
            Mark(i, w, hit, slip);

            if (speed > dustSpeed && IsDusty(i, hit.collider))
            {
                _dustOwed[i] += MathF.Min(30f, (speed - dustSpeed) * 1.2f + slip * 2f) * dt;
                var n = (int)_dustOwed[i];
                if (n > 0)
                {
                    _dustOwed[i] -= n;
                    _dust.Emit(n, hit.point + hit.normal * 0.2f, v * 0.15f + hit.normal * 0.7f);
                }
            }
            else
            {
                _dustOwed[i] = 0f;
            }
        }
    }

    private void Mark(int i, WheelCollider w, in WheelHit hit, float slip)
    {
        if (slip <= skidSlip)
        {
            _strip[i] = false;
            return;
        }

        w.GetWorldPose(out _, out var rotation);
        var n = hit.normal;
        var across = Vector3.Transform(Vector3.UnitX, rotation);
        across -= n * Vector3.Dot(across, n);
        if (across.LengthSquared() < 1e-6f)
        {
            return;
        }

        across = Vector3.Normalize(across) * (skidWidth * 0.5f);
        var centre = hit.point + n * 0.02f;
        if (!_strip[i] || Vector3.DistanceSquared(centre, _stripCentre[i]) > 4f)
        {
            _strip[i] = true;
            _stripCentre[i] = centre;
            _stripLeft[i] = centre - across;
            _stripRight[i] = centre + across;
            return;
        }

        if (Vector3.DistanceSquared(centre, _stripCentre[i]) < skidStep * skidStep)
        {
            return;
        }

        var opacity = skidOpacity * Math.Clamp(0.35f + (slip - skidSlip) / 6f, 0f, 1f);
        _ring!.Add(_stripLeft[i], _stripRight[i], centre - across, centre + across, n, opacity);
        _stripCentre[i] = centre;
        _stripLeft[i] = centre - across;
        _stripRight[i] = centre + across;
    }

    /// <summary>Sparks where the body met what pushed it: a short ray from its centre against the push.</summary>
    private void Hit(Rigidbody rb, Vector3 push, float strength)
    {
        _hitCooldown = 0.15f;
        var from = rb.worldCenterOfMass;
        var at = from - push * 1.2f;
        var normal = push;
        if (_physics != null && _physics.Raycast(from, -push, 4f, out var hit, PhysicsModule.AllLayers, rb))
        {
            at = hit.point;
            normal = hit.normal;
        }

        var along = _lastVelocity - normal * Vector3.Dot(_lastVelocity, normal);
        var n = (int)Math.Clamp(strength * 6f, 12f, 60f);
        _sparks!.Emit(n, at, along * 0.5f + normal * 2.5f + Vector3.UnitY * 1.5f);
    }

    private bool IsDusty(int i, Collider? ground)
    {
        if (ReferenceEquals(ground, _surface[i]))
        {
            return _surfaceDusty[i];
        }

        _surface[i] = ground;
        _surfaceDusty[i] = false;
        var materials = ground?.GetComponent<MeshRenderer>()?.sharedMaterials;
        var name = materials is { Length: > 0 } ? materials[0]?.Name : null;
        if (name != null)
        {
            foreach (var d in dustyMaterials)
            {
                if (d.Length > 0 && name.StartsWith(d, StringComparison.Ordinal))
                {
                    _surfaceDusty[i] = true;
                }
            }
        }

        return _surfaceDusty[i];
    }

    private ParticleEmitter Child(string name) => new GameObject(Engine, name, transform).AddComponent<ParticleEmitter>();

    private void Fit(int wheels)
    {
        if (_strip.Length == wheels)
        {
            return;
        }

        _strip = new bool[wheels];
        _stripLeft = new Vector3[wheels];
        _stripRight = new Vector3[wheels];
        _stripCentre = new Vector3[wheels];
        _dustOwed = new float[wheels];
        _groundTime = new float[wheels];
        _wasGrounded = new bool[wheels];
        _lastContact = new Vector3[wheels];
        _surface = new Collider?[wheels];
        _surfaceDusty = new bool[wheels];
    }
}
