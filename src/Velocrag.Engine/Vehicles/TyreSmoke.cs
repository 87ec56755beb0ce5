using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Vehicles;

/// <summary>
/// Tyre smoke for the car it sits on (beside its <see cref="VehicleController"/>): every grounded wheel that slides
/// faster than <see cref="slipThreshold"/> m/s (a drift, a handbrake turn, a locked or spinning wheel) puffs smoke
/// at its contact patch, more the harder it slides. The smoke is a <see cref="ParticleEmitter"/> on a child object
/// "TyreSmoke", made on first enable. (Skid marks, dust and sparks are the car's <c>VehicleEffects</c>.)
/// </summary>
public sealed class TyreSmoke : Behaviour
{
    public float slipThreshold = 2.5f;

    /// <summary>Puffs a second per wheel for each m/s of slide above the threshold.</summary>
    public float puffsPerSlip = 6f;

    /// <summary>Most puffs a second per wheel.</summary>
    public float maxPuffs = 40f;

    private VehicleController? _car;
    private ParticleEmitter? _smoke;
    private float[] _pending = [];

    /// <summary>The emitter (after the first enable).</summary>
    public ParticleEmitter? Emitter => _smoke;

    protected internal override void OnEnable()
    {
        _car = GetComponent<VehicleController>();
        if (_smoke == null)
        {
            var child = new GameObject(Engine, "TyreSmoke", transform);
            _smoke = child.AddComponent<ParticleEmitter>();
            _smoke.maxParticles = 320;
            _smoke.lifetime = 1.6f;
            _smoke.spread = 0.6f;
            _smoke.drag = 1.5f;
            _smoke.gravity = new Vector3(0f, 0.6f, 0f);
            _smoke.startSize = 0.5f;
            _smoke.endSize = 2.6f;
            _smoke.startColor = new Color(0.78f, 0.78f, 0.76f, 0.55f);
            _smoke.endColor = new Color(0.9f, 0.9f, 0.88f, 0f);
        }
    }

    protected internal override void LateUpdate()
    {
        var wheels = _car?.wheels;
        var dt = Time.DeltaTime;
        if (wheels == null || _smoke == null || dt <= 0f)
        {
            return;
        }

        if (_pending.Length != wheels.Length)
        {
            _pending = new float[wheels.Length];
        }

        var carVelocity = _car!.Rigidbody?.velocity ?? Vector3.Zero;
        for (var i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null || !w.GetGroundHit(out var hit))
            {
                _pending[i] = 0f;
                continue;
            }

            var slip = hit.slipSpeed;
            if (slip <= slipThreshold)
            {
                _pending[i] = 0f;
                continue;
            }

            _pending[i] += MathF.Min(maxPuffs, (slip - slipThreshold) * puffsPerSlip) * dt;
            var n = (int)_pending[i];
            if (n > 0)
            {
                _pending[i] -= n;
                _smoke.Emit(n, hit.point + hit.normal * 0.15f, carVelocity * 0.25f + hit.normal * 0.6f);
            }
        }
    }
}
