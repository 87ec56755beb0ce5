using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// A pool of soft round particles in world space (smoke, dust, spray, sparks): each lives <see cref="lifetime"/>
/// seconds of game time, moving with its velocity under <see cref="gravity"/> and <see cref="drag"/>, growing from
/// <see cref="startSize"/> to <see cref="endSize"/> and blending from <see cref="startColor"/> to
/// <see cref="endColor"/> (alpha included). <see cref="rate"/> emits continuously at the object's position;
/// <see cref="Emit"/> adds particles anywhere. When the pool is full the oldest particles make room. Every emitter's
/// particles are drawn together in one batch, facing the camera; pausing the game freezes them.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    public int maxParticles = 256;

    public float lifetime = 1.5f;

    /// <summary>Particles a second emitted at the object's position (0: only <see cref="Emit"/>).</summary>
    public float rate;

    /// <summary>Velocity of the continuously emitted particles, world axes, m/s.</summary>
    public Vector3 startVelocity = new(0f, 1f, 0f);

    /// <summary>Random velocity added to every particle, up to this many m/s in any direction.</summary>
    public float spread = 0.5f;

    public Vector3 gravity = Vector3.Zero;

    /// <summary>Share of the velocity lost per second.</summary>
    public float drag = 1f;

    public float startSize = 0.4f;

    public float endSize = 1.6f;

    public Color startColor = new(0.85f, 0.85f, 0.85f, 0.5f);

    public Color endColor = new(0.9f, 0.9f, 0.9f, 0f);

    /// <summary>Additive (glowing, for sparks) instead of ordinary see-through blending.</summary>
    public bool additive;

    /// <summary>
    /// In slow motion the particles still move at least this share of real time (0: strictly game time). A paused
    /// game (time scale under 0.01) freezes them either way.
    /// </summary>
    public float minTimeScale;

    private Vector3[] _position = [];
    private Vector3[] _velocity = [];
    private float[] _age = [];
    private float _pending;
    private uint _seed = 2463534242;

    /// <summary>Particles alive now.</summary>
    public int Count { get; private set; }

    /// <summary>Adds <paramref name="count"/> particles at <paramref name="position"/> with <paramref name="velocity"/> plus the spread.</summary>
    public void Emit(int count, Vector3 position, Vector3 velocity)
    {
        EnsurePool();
        for (var i = 0; i < count; i++)
        {
            int slot;
            if (Count < _position.Length)
            {
                slot = Count++;
            }
            else
            {
                slot = Oldest();
            }

            _position[slot] = position;
            _velocity[slot] = velocity + RandomInSphere() * spread;
            _age[slot] = 0f;
        }
    }

    /// <summary>Removes every particle.</summary>
    public void Clear() => Count = 0;

    /// <summary>Particle <paramref name="i"/> (0 .. <see cref="Count"/> − 1): where it is, how big and its colour now.</summary>
    public void Read(int i, out Vector3 position, out float size, out Color color)
    {
        var t = lifetime > 0f ? Math.Clamp(_age[i] / lifetime, 0f, 1f) : 1f;
        position = _position[i];
        size = startSize + (endSize - startSize) * t;
        color = Color.Lerp(startColor, endColor, t);
    }

    protected internal override void OnEnable() => RenderRegistry.For(Engine).Emitters.Add(this);

    protected internal override void OnDisable()
    {
        RenderRegistry.Remove(RenderRegistry.For(Engine).Emitters, this);
        Count = 0;
    }

    protected internal override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        if (minTimeScale > 0f && Time.TimeScale >= 0.01f)
        {
            dt = MathF.Max(dt, Time.UnscaledDeltaTime * minTimeScale);
        }

        if (dt <= 0f)
        {
            return;
        }

        if (rate > 0f)
        {
            _pending += rate * dt;
            var n = (int)_pending;
            _pending -= n;
            if (n > 0)
            {
                Emit(n, transform.Position, startVelocity);
            }
        }

        var keep = MathF.Max(0f, 1f - drag * dt);
        var i = 0;
        while (i < Count)
        {
            _age[i] += dt;
            if (_age[i] >= lifetime)
            {
                Count--;
                _position[i] = _position[Count];
                _velocity[i] = _velocity[Count];
                _age[i] = _age[Count];
                continue;
            }

            _velocity[i] = (_velocity[i] + gravity * dt) * keep;
            _position[i] += _velocity[i] * dt;
            i++;
        }
    }

    /// <summary>Makes the pool for <see cref="maxParticles"/> now (it is otherwise made on the first emit).</summary>
    internal void EnsurePool()
    {
        var n = Math.Max(1, maxParticles);
        if (_position.Length != n)
        {
            Array.Resize(ref _position, n);
            Array.Resize(ref _velocity, n);
            Array.Resize(ref _age, n);
            Count = Math.Min(Count, n);
        }
    }

    private int Oldest()
    {
        var best = 0;
        for (var i = 1; i < Count; i++)
        {
            if (_age[i] > _age[best])
            {
                best = i;
            }
        }

        return best;
    }

    private Vector3 RandomInSphere()
    {
        while (true)
        {
            var v = new Vector3(Next(), Next(), Next());
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    /// <summary>−1..1 from a xorshift generator (repeatable runs, no allocation).</summary>
    private float Next()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
