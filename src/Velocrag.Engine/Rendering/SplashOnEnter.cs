using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Physics;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// A burst of spray where a body enters the trigger volume it sits on (water): at the body's position, on the level
/// of this object (the water surface), thrown up and out. The spray is a <see cref="ParticleEmitter"/> on a child
/// object "Splash", made on first enable. Only colliders of rigid bodies splash.
/// </summary>
public sealed class SplashOnEnter : Behaviour
{
    public int particles = 120;

    private ParticleEmitter? _spray;

    public ParticleEmitter? Emitter => _spray;

    protected internal override void OnEnable()
    {
        if (_spray == null)
        {
            var child = new GameObject(Engine, "Splash", transform);
            _spray = child.AddComponent<ParticleEmitter>();
            _spray.maxParticles = 400;
            _spray.lifetime = 1.3f;
            _spray.spread = 3.5f;
            _spray.drag = 0.6f;
            _spray.gravity = new Vector3(0f, -9f, 0f);
            _spray.startSize = 0.5f;
            _spray.endSize = 1.7f;
            _spray.startColor = new Color(0.92f, 0.97f, 1f, 0.85f);
            _spray.endColor = new Color(0.95f, 0.98f, 1f, 0f);
            _spray.minTimeScale = 0.6f; // the fall into the water is shown in slow motion: the spray still flies
            _spray.EnsurePool(); // made with the scene, so the first splash of a race allocates nothing
        }
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        var body = other.attachedRigidbody;
        if (_spray == null || body == null)
        {
            return;
        }

        var p = body.transform.Position;
        var at = new Vector3(p.X, transform.Position.Y + 0.15f, p.Z);
        var v = body.velocity;
        _spray.Emit(particles, at, new Vector3(v.X * 0.3f, 5f, v.Z * 0.3f));
    }
}
