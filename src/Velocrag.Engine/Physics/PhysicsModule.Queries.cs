/*
 * Answers ray casts and overlap tests against the physics world. The public ray casts end in one
 * internal method, which first applies queued structure changes unless a step is running; CastRay
 * leaves that out. The tree's ray cast hands the filter nothing but a proxy, so the ignored body,
 * layer mask and size limit travel in fields that must be set before the cast. Overlap queries
 * gather candidates by bounding box, confirm each with a narrow-phase test, then walk the trigger
 * list, because triggers are not in the tree.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

// Ray casts and overlap queries against the solid colliders (and, for overlaps, the triggers).
public sealed partial class PhysicsModule
{
    /// <summary>
    /// The nearest solid collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="maxDistance"/>, on a layer in <paramref name="layerMask"/>, skipping the colliders of
    /// <paramref name="ignore"/>. Triggers are not hit. Mesh triangles are hit from their front only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, Rigidbody? ignore = null) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, ignore?.Record?.Body);

    /// <summary>
    /// The typed null picks the internal overload; a bare null would fit the Rigidbody parameter as
    /// well.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, out hit, AllLayers, (RigidBody?)null);

    /// <summary>
    /// Like <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, Rigidbody?)"/>, but passing through moving
    /// things (kinematic and dynamic bodies) whose every side is shorter than <paramref name="ignoreMovingSmallerThan"/>
    /// metres: cones, barrels, a swinging bar.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, Rigidbody? ignore, float ignoreMovingSmallerThan)
    {
        _raySkipMoving = ignoreMovingSmallerThan;
        try
        {
            return Raycast(origin, direction, maxDistance, out hit, layerMask, ignore?.Record?.Body);
        }
        finally
        {
            // Zero switches the size test off, and the finally block does so even when the cast
            // throws, so that later casts do not inherit the limit.
            _raySkipMoving = 0f;
        }
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, RigidBody? ignoreBody)
    {
        hit = default;
        if (_structureDirty && !_inStep)
        {
            ApplyStructure();
        }

        var len = direction.Length();
        // The comparisons are negated so that NaN fails them too: a NaN length or distance is not
        // greater than anything and gives a miss.
        if (!(len > 1e-9f) || !Rigidbody.Finite(origin) || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / len;
        _rayIgnore = ignoreBody;
        _rayMask = layerMask;
        // The tree gets a finite length, so an infinite request becomes 1e7 units.
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var found = _world.DynamicTree.RayCast(origin, dir, max, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        // A shape that has no registered collider counts as a miss, and hit keeps its default
        // value.
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var rec))
        {
            return false;
        }

        Vector3 n = normal;
        hit.point = origin + dir * lambda;
        // A normal shorter than about 1e-6 cannot be normalised reliably, so the hit then faces
        // straight back along the ray.
        hit.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        // Because dir has unit length, lambda is the distance itself: a direction of (0, 0, 4) and
        // a surface 5 m ahead give 5, not 1.25.
        hit.distance = lambda;
        hit.collider = rec.Collider;
        return true;
    }

    /// <summary>
    /// Ray cast for code inside the step (wheels): <paramref name="direction"/> must be unit length; gives the hit
    /// body as well. Does not apply pending structure changes.
    /// </summary>
    internal bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, RigidBody? ignoreBody, int layerMask,
        out float distance, out Vector3 normal, out RigidBody? hitBody, out Collider? collider)
    {
        _rayIgnore = ignoreBody;
        _rayMask = layerMask;
        var found = _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, null, out var proxy, out var n, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var rec))
        {
            // A miss reports distance 0 and an upward normal, so callers must go by the return
            // value and not by the distance.
            distance = 0f;
            normal = Vector3.UnitY;
            hitBody = null;
            collider = null;
            return false;
        }

        distance = lambda;
        Vector3 nv = n;
        normal = nv.LengthSquared() > 1e-12f ? Vector3.Normalize(nv) : -direction;
        hitBody = shape.RigidBody;
        collider = rec.Collider;
        return true;
    }

    /// <summary>
    /// Returning false lets the ray pass through the proxy and go on to whatever lies behind it.
    /// </summary>
    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape)
        {
            return false;
        }

        if (_rayIgnore != null && shape.RigidBody == _rayIgnore)
        {
            return false;
        }

        if (_raySkipMoving > 0f && shape.RigidBody.MotionType != MotionType.Static)
        {
            // The size is that of this one shape's world box, not of the whole body, and it
            // changes with rotation: a 1 m cube turned 45° about Y measures about 1.41 m, so a
            // limit of 1.2 skips it only while it stands square.
            var box = shape.WorldBoundingBox;
            var size = (Vector3)box.Max - (Vector3)box.Min;
            if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < _raySkipMoving)
            {
                return false;
            }
        }

        if (_rayMask == AllLayers)
        {
            return true;
        }

        // Bit n of the mask stands for layer n, so layer 3 is tested with 8.
        return _shapeOwners.TryGetValue(shape, out var rec) && (_rayMask & (1 << (rec.Layer & 31))) != 0;
    }

    /// <summary>Colliders (triggers included) overlapping a sphere; fills <paramref name="results"/> and returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers)
    {
        var support = SupportPrimitives.CreateSphere(radius);
        return Overlap(ref support, center, Quaternion.Identity, new Vector3(radius), results, layerMask);
    }

    /// <summary>Colliders (triggers included) overlapping a box given by its centre, half extents and rotation.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = AllLayers)
    {
        var support = SupportPrimitives.CreateBox(halfExtents);
        var r = Matrix4x4.CreateFromQuaternion(orientation);
        // Half extents of the world box around the rotated box: each axis sums the absolute share
        // of the three local axes. Half extents (2, 1, 1) turned 90° about Z give (1, 2, 1).
        var ext = new Vector3(
            MathF.Abs(r.M11) * halfExtents.X + MathF.Abs(r.M21) * halfExtents.Y + MathF.Abs(r.M31) * halfExtents.Z,
            MathF.Abs(r.M12) * halfExtents.X + MathF.Abs(r.M22) * halfExtents.Y + MathF.Abs(r.M32) * halfExtents.Z,
            MathF.Abs(r.M13) * halfExtents.X + MathF.Abs(r.M23) * halfExtents.Y + MathF.Abs(r.M33) * halfExtents.Z);
        return Overlap(ref support, center, orientation, ext, results, layerMask);
    }

    /// <summary>
    /// Fills results from index 0 and stops when it is full, so a return value equal to its length
    /// may mean that more colliders overlap. Entries past the count keep their old contents.
    /// </summary>
    private int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, Vector3 extents, Collider[] results, int layerMask)
        where T : struct, ISupportMappable
    {
        if (_structureDirty && !_inStep)
        {
            ApplyStructure();
        }

        var count = 0;
        var box = new JBoundingBox(center - extents, center + extents);
        JQuaternion q = orientation;
        JVector p = center;
        _query.Clear();
        _world.DynamicTree.Query(_query, in box);
        for (var i = 0; i < _query.Count && count < results.Length; i++)
        {
            // A mesh collider owns one shape per triangle and a hit on several of them must be
            // reported once, hence the Contains check.
            if (_query[i] is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var rec) ||
                (layerMask & (1 << (rec.Layer & 31))) == 0 || Contains(results, count, rec.Collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            // The tree compared bounding boxes only, so the real shapes decide here.
            if (NarrowPhase.Overlap(in support, in shape, in q, in qb, in p, in pb))
            {
                results[count++] = rec.Collider;
            }
        }

        _query.Clear();
        for (var i = 0; i < _triggers.All.Count && count < results.Length; i++)
        {
            var t = _triggers.All[i];
            // The pose is refreshed before the box test below, which would otherwise use the place
            // where the trigger was last seen.
            TriggerTracker.UpdateTriggerPose(t);
            if ((layerMask & (1 << (t.Layer & 31))) == 0 || JBoundingBox.Disjoint(box, t.TriggerBox))
            {
                continue;
            }

            // A listed trigger has exactly one shape, so it cannot turn up twice and needs no
            // Contains check.
            var shape = t.TriggerShape!;
            JQuaternion qt = t.TriggerRotation;
            JVector pt = t.TriggerPosition;
            if (NarrowPhase.Overlap(in support, in shape, in q, in qt, in p, in pt))
            {
                results[count++] = t.Collider;
            }
        }

        return count;
    }

    /// <summary>
    /// Looks at the first count entries only, since the rest of the caller's array may hold
    /// leftovers from an earlier query.
    /// </summary>
    private static bool Contains(Collider[] list, int count, Collider c)
    {
        for (var i = 0; i < count; i++)
        {
            if (list[i] == c)
            {
                return true;
            }
        }

        return false;
    }
}
