using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Physics;

/// <summary>The physics module's state for one enabled collider.</summary>
internal sealed class ColliderRecord(Collider collider, int id)
{
    public readonly Collider Collider = collider;
    public readonly int Id = id;

    /// <summary>The body the collider's shapes sit on (its rigid body's, or its own static/kinematic body); null for triggers.</summary>
    public BodyRecord? Owner;

    /// <summary>Solid shapes in the world (empty for triggers).</summary>
    public readonly List<RigidBodyShape> Shapes = new();

    /// <summary>Trigger volume in the collider's own space (scale included), not part of the world.</summary>
    public RigidBodyShape? TriggerShape;

    public bool IsTrigger;

    /// <summary>A trigger moving with a dynamic body: it looks for everything it overlaps, static geometry included.</summary>
    public bool TriggerMoves;

    public bool Dirty = true;

    public bool Removed;

    public Vector3 TriggerPosition;
    public Quaternion TriggerRotation = Quaternion.Identity;
    public Vector3 TriggerScale = new(float.NaN);
    public JBoundingBox TriggerBox;

    public int Layer => Collider.gameObject.Layer;

    public Bounds WorldBounds
    {
        get
        {
            if (IsTrigger)
            {
                return new Bounds(TriggerBox.Min, TriggerBox.Max);
            }

            if (Shapes.Count == 0)
            {
                return default;
            }

            var box = Shapes[0].WorldBoundingBox;
            for (var i = 1; i < Shapes.Count; i++)
            {
                var other = Shapes[i].WorldBoundingBox;
                JBoundingBox.CreateMerged(box, other, out box);
            }

            return new Bounds(box.Min, box.Max);
        }
    }
}
