/*
 * Turns queued changes to colliders and rigid bodies into changes of the physics world.
 * ApplyStructure runs its stages in a fixed order, removals, new rigid bodies, dirty colliders and
 * then shape rebuilds, because earlier stages queue work for later ones. Attach makes a collider a
 * trigger, a member of a rigid body or a static body of its own, and Detach undoes whichever it
 * was. Rebuilding comes last so that a body gaining several colliders is built once. Throughout,
 * _shapeOwners must match the shapes on the bodies, since ray casts, overlaps and the layer filter
 * find colliders through it.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

// Joining, leaving and rebuilding: the colliders and rigid bodies changed since the last step, applied at its start.
public sealed partial class PhysicsModule
{
    private void ApplyStructure()
    {
        // Cleared first, so a flag raised while the changes are being applied stays set for the
        // next call.
        _structureDirty = false;

        foreach (var rec in _removedColliders)
        {
            Detach(rec);
        }

        _removedColliders.Clear();

        foreach (var r in _removedRigidbodies)
        {
            var rec = r.Record;
            // Without a record the component never got a body or has already lost it, so there is
            // nothing to undo.
            if (rec == null)
            {
                continue;
            }

            // The colliders outlive the body: they are stripped and queued, and the later stage
            // attaches them to a rigid body further up or makes them static. With the owner
            // already null, Detach then has nothing left to do for them.
            foreach (var c in rec.Colliders)
            {
                foreach (var s in c.Shapes)
                {
                    _shapeOwners.Remove(s);
                }

                c.Shapes.Clear();
                c.Owner = null;
                QueueCollider(c);
            }

            rec.Colliders.Clear();
            RetriggerOwnedTriggers(rec);
            _world.Remove(rec.Body);
            _bodies.Remove(rec);
            _rigidbodyBodies.Remove(rec);
            _dirtyBodies.Remove(rec);
            // FindRigidbody passes over components without a record, so the queued colliders
            // cannot rejoin this one.
            r.Record = null;
        }

        _removedRigidbodies.Clear();

        foreach (var r in _addedRigidbodies)
        {
            if (r.IsDestroyed || r.Record != null)
            {
                continue;
            }

            var body = _world.CreateRigidBody();
            var rec = new BodyRecord(body, r, r.gameObject);
            r.Record = rec;
            _bodies.Add(rec);
            _rigidbodyBodies.Add(rec);
            var t = r.transform;
            rec.SyncedPosition = t.Position;
            rec.SyncedRotation = t.Rotation;
            rec.SyncedScale = t.LossyScale;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            ApplySettings(rec);
            // This follows ApplySettings because that call decides the motion type; a body that
            // starts kinematic does not take the pending velocities.
            if (body.MotionType == MotionType.Dynamic)
            {
                body.Velocity = r.PendingVelocity;
                body.AngularVelocity = r.PendingAngularVelocity;
            }

            // The rebuild also sets mass, centre of mass and interpolation poses, so a new body
            // needs it even without colliders.
            MarkShapesDirty(rec);

            // Colliders already registered below it now belong to it.
            _colliderScratch.Clear();
            r.gameObject.CollectInChildren(_colliderScratch);
            foreach (var c in _colliderScratch)
            {
                if (c.Record is { Removed: false } cr)
                {
                    QueueCollider(cr);
                }
            }
        }

        _addedRigidbodies.Clear();

        // Colliders to (re)build. Attaching may queue more (none today), so walk by index.
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var rec = _dirtyColliders[i];
            // Reset before attaching, so a change that arrives meanwhile is queued again and not
            // swallowed by QueueCollider.
            rec.Dirty = false;
            if (rec.Removed)
            {
                continue;
            }

            Detach(rec);
            Attach(rec);
        }

        _dirtyColliders.Clear();

        foreach (var b in _dirtyBodies)
        {
            // Passes over a record whose component has lost its body or been given another.
            if (b.ShapesDirty && b.Rigidbody != null && b.Rigidbody.Record == b)
            {
                RebuildRigidbodyShapes(b);
            }
        }

        _dirtyBodies.Clear();
    }

    private void QueueCollider(ColliderRecord rec)
    {
        // The flag doubles as "already in the list", which keeps a collider from being queued
        // twice. A new record starts out dirty, so this method would not list it; whoever creates
        // one must add it to the list directly.
        if (!rec.Dirty)
        {
            rec.Dirty = true;
            _dirtyColliders.Add(rec);
        }
    }

    /// <summary>Triggers carried by a body that goes away become static (or join another body).</summary>
    private void RetriggerOwnedTriggers(BodyRecord rec)
    {
        foreach (var t in _triggers.All)
        {
            if (t.Owner == rec)
            {
                // The trigger list is being enumerated here, so the trigger is only queued; Detach
                // and Attach change the list later.
                t.Owner = null;
                QueueCollider(t);
            }
        }
    }

    private void Detach(ColliderRecord rec)
    {
        // Goes by how the collider was attached, not by its present isTrigger setting, which may
        // have changed since.
        if (rec.IsTrigger)
        {
            _triggers.Remove(rec);
            rec.TriggerShape = null;
            rec.IsTrigger = false;
            rec.Owner = null;
            return;
        }

        var owner = rec.Owner;
        if (owner == null)
        {
            return;
        }

        foreach (var s in rec.Shapes)
        {
            _shapeOwners.Remove(s);
        }

        // A body without a component exists for this collider alone and goes with it, shapes
        // included.
        if (owner.Rigidbody == null)
        {
            _world.Remove(owner.Body);
            _bodies.Remove(owner);
        }
        else
        {
            foreach (var s in rec.Shapes)
            {
                if (s.RigidBody == owner.Body)
                {
                    // The mass is left as it is, because the rebuild requested below sets it.
                    owner.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }

            owner.Colliders.Remove(rec);
            MarkShapesDirty(owner);
        }

        rec.Shapes.Clear();
        rec.Owner = null;
    }

    private void Attach(ColliderRecord rec)
    {
        var c = rec.Collider;
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            return;
        }

        var ownerRb = FindRigidbody(c);
        if (c.isTrigger)
        {
            _shapeScratch.Clear();
            var scale = c.transform.LossyScale;
            // Only scale is baked into the shape; position and rotation are tracked in the record,
            // so a moving trigger needs no new shape.
            if (!c.CreateShapes(Matrix4x4.CreateScale(scale), false, _shapeScratch) || _shapeScratch.Count == 0)
            {
                return;
            }

            rec.IsTrigger = true;
            rec.TriggerShape = _shapeScratch[0];
            rec.TriggerScale = scale;
            // NaN equals no position, so any comparison with the transform's position reads as a
            // move.
            rec.TriggerPosition = new Vector3(float.NaN);
            // The trigger does not enter the body's collider list; the owner is noted so that
            // RetriggerOwnedTriggers can find it when the body goes. TriggerMoves is set for
            // kinematic owners as well as dynamic ones.
            rec.Owner = ownerRb?.Record;
            rec.TriggerMoves = rec.Owner != null;
            _triggers.Add(rec);
            return;
        }

        if (ownerRb?.Record is { } owner)
        {
            // No shapes are made yet: their placement depends on the centre of mass of all the
            // body's colliders, which RebuildRigidbodyShapes works out.
            rec.Owner = owner;
            owner.Colliders.Add(rec);
            MarkShapesDirty(owner);
            return;
        }

        // Static geometry: a body of its own, placed at the collider's transform.
        var t = c.transform;
        var sc = t.LossyScale;
        _shapeScratch.Clear();
        if (!c.CreateShapes(Matrix4x4.CreateScale(sc), true, _shapeScratch) || _shapeScratch.Count == 0)
        {
            return;
        }

        var body = _world.CreateRigidBody();
        foreach (var s in _shapeScratch)
        {
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            rec.Shapes.Add(s);
            _shapeOwners[s] = rec;
        }

        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Friction = c.friction;
        body.Restitution = c.bounciness;
        body.MotionType = MotionType.Static;
        var b = new BodyRecord(body, null, c.gameObject)
        {
            SyncedPosition = t.Position,
            SyncedRotation = t.Rotation,
            SyncedScale = sc,
            ShapesDirty = false,
            SettingsDirty = false,
        };
        b.Colliders.Add(rec);
        rec.Owner = b;
        _bodies.Add(b);
    }

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                // The search starts at the collider's own object and the nearest match wins. A
                // component without a record has no body to join, so the search goes on to the
                // parent.
                if (comps[i] is Rigidbody r && r.Record != null && !r.IsDestroyed)
                {
                    return r;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Works in two passes: the first builds the shapes around the object's origin and sums their
    /// masses, the second shifts them so that the centre of mass becomes the body's origin. The
    /// record must have a Rigidbody component.
    /// </summary>
    private void RebuildRigidbodyShapes(BodyRecord b)
    {
        b.ShapesDirty = false;
        var r = b.Rigidbody!;
        var body = b.Body;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                _shapeOwners.Remove(s);
                if (s.RigidBody == body)
                {
                    body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }

            c.Shapes.Clear();
        }

        var t = r.transform;
        var objectToWorld = t.LocalToWorldMatrix;
        var rot = t.Rotation;

        // Frame with the object's rotation at its origin; the centre of mass is then placed in it.
        var frame = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(t.Position);
        Matrix4x4.Invert(frame, out var worldToFrame);

        // A negative value means no collider has supplied its material yet; real friction is never
        // below zero.
        var friction = -1f;
        var restitution = 0f;
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            // Goes from collider space through world space to the frame, with the collider's scale
            // left in. With an unrotated body at (10, 0, 0), a child at (12, 0, 0) lands at (2, 0,
            // 0).
            var toFrame = c.Collider.transform.LocalToWorldMatrix * worldToFrame;
            _shapeScratch.Clear();
            if (!c.Collider.CreateShapes(toFrame, false, _shapeScratch))
            {
                continue;
            }

            foreach (var s in _shapeScratch)
            {
                // Always wrapped, so the shape can be shifted when the centre of mass is known.
                var placed = s as TransformedShape ?? new TransformedShape(s, JVector.Zero);
                c.Shapes.Add(placed);
                placed.CalculateMassInertia(out _, out var com, out var m);
                // Shapes with no mass or a non-finite one still collide but must not spoil the
                // average.
                if (m > 0f && float.IsFinite(m))
                {
                    totalMass += m;
                    weighted += (Vector3)com * m;
                }
            }

            if (friction < 0f)
            {
                friction = c.Collider.friction;
                restitution = c.Collider.bounciness;
            }
        }

        // Centre of mass in the frame (object rotation, unscaled offsets).
        Vector3 comFrame;
        if (r.CustomCenterOfMass)
        {
            var world = Vector3.Transform(r.centerOfMass, objectToWorld);
            comFrame = Vector3.Transform(world, worldToFrame);
        }
        else
        {
            // Shape masses serve only as weights: mass 1 at x = 0 and mass 3 at x = 2 give 6 / 4 =
            // 1.5. With no mass at all the object's origin is used.
            comFrame = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
            Matrix4x4.Invert(objectToWorld, out var worldToObject);
            // The component gets the centre in its own scaled space: at scale 2, a frame offset of
            // (0, 1, 0) becomes (0, 0.5, 0).
            r.SetComputedCenterOfMass(Vector3.Transform(Vector3.Transform(comFrame, frame), worldToObject));
        }

        Matrix4x4.Invert(objectToWorld, out var inv);
        b.CenterOfMass = Vector3.Transform(Vector3.Transform(comFrame, frame), inv);
        JVector shift = comFrame;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                var ts = (TransformedShape)s;
                // Shape offsets count from the body's position, which is the centre of mass: with
                // the centre at x = 1.5, a shape at x = 2 ends up at 0.5.
                ts.Translation -= shift;
                body.AddShape(ts, MassInertiaUpdateMode.Preserve);
                _shapeOwners[ts] = c;
            }
        }

        // Set once, after the last shape is on, because the additions above leave the mass alone.
        body.SetMassInertia(r.mass);
        if (friction >= 0f)
        {
            body.Friction = friction;
            body.Restitution = restitution;
        }

        // Keep the body where the object is, with the new centre of mass.
        body.Position = Vector3.Transform(comFrame, frame);
        body.Orientation = rot;
        // The stored pose now equals the transform's, so the rebuild is not mistaken for the game
        // moving the object.
        b.SyncedPosition = t.Position;
        b.SyncedRotation = rot;
        b.SyncedScale = t.LossyScale;
        b.PreviousPosition = b.CurrentPosition = t.Position;
        b.PreviousRotation = b.CurrentRotation = rot;
        // Unlike the interpolation poses, which hold the object's position, this is the body's own
        // position at the centre of mass.
        b.LastGoodPosition = body.Position;
        b.LastGoodRotation = rot;
    }

    private void ApplySettings(BodyRecord rec)
    {
        rec.SettingsDirty = false;
        var r = rec.Rigidbody!;
        var body = rec.Body;
        var wanted = r.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != wanted)
        {
            // Velocities are read before the switch and written back, so a body turning dynamic
            // keeps its motion, while one turning kinematic stops.
            var v = body.Velocity;
            var w = body.AngularVelocity;
            body.MotionType = wanted;
            if (wanted == MotionType.Dynamic)
            {
                body.Velocity = v;
                body.AngularVelocity = w;
            }
            else
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }

        body.AffectedByGravity = r.useGravity;
        var dt = _stepDt;
        // Share of the velocity lost per step: drag 2 with a step of 0.02 s gives 0.04 / 1.04,
        // about 0.038. It stays below 1 however large the drag, so damping cannot reverse the
        // motion, and it holds only for the current _stepDt.
        var linear = Math.Clamp(r.drag * dt / (1f + r.drag * dt), 0f, 1f);
        var angular = Math.Clamp(r.angularDrag * dt / (1f + r.angularDrag * dt), 0f, 1f);
        body.Damping = (linear, angular);
        if (r.canSleep)
        {
            body.DeactivationTime = TimeSpan.FromSeconds(1);
            body.DeactivationThreshold = (0.316f, 0.316f);
        }
        else
        {
            // No speed is below zero, so the body never counts as resting; the next line wakes it
            // in case it is already asleep.
            body.DeactivationThreshold = (0f, 0f);
            body.SetActivationState(true);
        }
    }
}
