using System.Numerics;
using Jitter2.Collision.Shapes;
using Velocrag.Engine.Core;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Physics;

/// <summary>
/// Base of every collider. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it;
/// without one it is static geometry (and turns kinematic by itself once its transform is seen moving, so a rotating
/// bar pushes what it hits). A trigger collider has no physical response: the physics module reports
/// <c>OnTriggerEnter</c>/<c>OnTriggerExit</c> to the behaviours of both objects (and of their rigid bodies' objects)
/// once per pair of colliders. Shape settings changed after the collider is enabled take effect at the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private float _friction = 0.3f;
    private float _bounciness;

    internal PhysicsModule? Module;
    internal ColliderRecord? Record;

    /// <summary>Whether this collider is a trigger volume (no physical response, enter/exit events).</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                Changed();
            }
        }
    }

    /// <summary>Contact friction (0 slides freely); a body with several colliders uses the first one's.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            Changed();
        }
    }

    /// <summary>Contact restitution, 0 (no bounce) to 1.</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => Record != null ? Record.Owner?.Rigidbody : gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space bounds as of the last physics step (zero before the collider joined the world).</summary>
    public Bounds bounds => Record?.WorldBounds ?? default;

    /// <summary>Asks the physics module to rebuild the shape (settings the collider cannot watch, such as an edited mesh).</summary>
    public void Refresh() => Changed();

    protected void Changed() => Module?.MarkDirty(this);

    protected internal sealed override void OnEnable()
    {
        Module = Engine.GetModule<PhysicsModule>();
        Module?.Add(this);
    }

    protected internal sealed override void OnDisable() => Module?.Remove(this);

    /// <summary>
    /// Adds this collider's shapes, placed by <paramref name="toBody"/> (collider space → body space, row vectors,
    /// scale included), to <paramref name="into"/>. <paramref name="solidMesh"/> is false for dynamic bodies and
    /// triggers, which need convex shapes. Returns false (after logging why) when no shape can be made.
    /// </summary>
    internal abstract bool CreateShapes(in Matrix4x4 toBody, bool solidMesh, List<RigidBodyShape> into);

    /// <summary>A convex shape with its own placement: the plain shape when the placement is only a scale it can take.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, in Matrix4x4 m)
    {
        var isIdentity = m.M11 == 1f && m.M22 == 1f && m.M33 == 1f && m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f;
        if (isIdentity && m.M41 == 0f && m.M42 == 0f && m.M43 == 0f)
        {
            return shape;
        }

        // Jitter's matrices act on column vectors: the transpose of the engine's row-vector 3×3 part.
        var linear = new Jitter2.LinearMath.JMatrix(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);
        var translation = new Jitter2.LinearMath.JVector(m.M41, m.M42, m.M43);
        return new TransformedShape(shape, translation, linear);
    }

    /// <summary>Whether the 3×3 part of a row-vector matrix is a pure (non-negative) per-axis scale.</summary>
    internal static bool IsAxisScale(in Matrix4x4 m, out Vector3 scale)
    {
        scale = new Vector3(m.M11, m.M22, m.M33);
        return m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && scale.X > 0f && scale.Y > 0f && scale.Z > 0f;
    }
}
