/*
 * Keeps a Jitter2 world and the engine's transforms in agreement. Components only queue their
 * changes, and ApplyStructure turns the queues into bodies and shapes at the start of a step or
 * when a query runs outside one. OnPhysicsStep then runs in a fixed order: PushTransforms, the
 * world step, PullTransforms, UpdateTriggers. The synced pose in each BodyRecord ties these
 * together, because a transform that differs from it was moved by the game. Rays, overlap tests
 * and trigger searches get from a Jitter shape back to its collider through _shapeOwners, so that
 * map must change whenever shapes do.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

/// <summary>
/// Rigid-body physics on Jitter2, one fixed step at a time (single-threaded, with solver sub-steps).
/// <para>Each step: (1) colliders and rigid bodies enabled, disabled or changed since the last step join, leave or are
/// rebuilt; (2) transforms the game moved are pushed into the bodies (dynamic bodies are placed, kinematic ones and
/// moving static colliders are given the velocity that carries them there); (3) the world steps, calling the
/// sub-step code (ray-cast wheels) at every solver sub-step; (4) body poses are written back to the transforms, and
/// a body found with a non-finite or runaway state is put back at its last good pose with an error in the log;
/// (5) trigger volumes are tested against what they overlap and the enter and exit events are delivered.</para>
/// <para>Triggers are not part of the Jitter world: each step the module tests every trigger against the shapes of
/// the rigid bodies (and, for a trigger carried by a rigid body, against everything around it), so a sleeping body is
/// still seen inside, and a collider that is disabled, deactivated or destroyed while inside gets its exit.</para>
/// Queries: <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, Rigidbody?)"/>, <see cref="OverlapSphere"/>,
/// <see cref="OverlapBox"/>. Layers: <see cref="IgnoreLayerCollision"/>.
/// </summary>
public sealed class PhysicsModule : IEngineModule
{
    /// <summary>Layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>A dynamic body faster than this (m/s) is considered broken.</summary>
    public const float MaxLinearSpeed = 400f;

    /// <summary>A dynamic body spinning faster than this (rad/s) is considered broken.</summary>
    public const float MaxAngularSpeed = 100f;

    /// <summary>A kinematic or moving static body that jumps farther than this in one step is placed, not swept.</summary>
    public const float TeleportDistance = 4f;

    private readonly EngineRuntime _engine;
    private readonly World _world;
    /// <summary>
    /// Holds a record for each Jitter body. _rigidbodyBodies is the part of it backed by a
    /// Rigidbody component, and only those write poses back to transforms.
    /// </summary>
    private readonly List<BodyRecord> _bodies = new();
    private readonly List<BodyRecord> _rigidbodyBodies = new();
    private readonly List<ColliderRecord> _triggers = new();
    private readonly List<ColliderRecord> _movingTriggers = new();
    /// <summary>
    /// A record's Dirty flag is set while it waits here, which keeps it from being queued twice.
    /// </summary>
    private readonly List<ColliderRecord> _dirtyColliders = new();
    private readonly List<ColliderRecord> _removedColliders = new();
    private readonly List<Rigidbody> _addedRigidbodies = new();
    private readonly List<Rigidbody> _removedRigidbodies = new();
    private readonly List<BodyRecord> _dirtyBodies = new();
    /// <summary>
    /// Solid shapes only; trigger shapes are not entered. Keys compare by reference, and a shape
    /// with no entry is skipped by the searches.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, ColliderRecord> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Pairs found by the last step. _nextPairs is filled during the current one, and
    /// UpdateTriggers compares the two, then swaps them so both tables are reused.
    /// </summary>
    private Dictionary<long, TriggerPair> _pairs = new();
    private Dictionary<long, TriggerPair> _nextPairs = new();
    private readonly List<TriggerEvent> _events = new();
    /// <summary>
    /// Shared result list for tree queries, emptied before and after each use so it does not hold
    /// on to shapes that have left the world.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _query = new();
    /// <summary>
    /// Shared output list for CreateShapes; it must be cleared before each call, because shapes are
    /// added to what is there.
    /// </summary>
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<IPhysicsSubStep> _subSteppers = new();
    private readonly List<Collider> _colliderScratch = new();
    /// <summary>
    /// One row per layer: bit b of row a is set when the two layers collide. Both halves are
    /// written together, so the table stays symmetric.
    /// </summary>
    private readonly uint[] _layerMatrix = new uint[32];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    /// <summary>
    /// False while all rows are full, which lets PairFilter skip two owner lookups per pair.
    /// </summary>
    private bool _layersCustomised;
    /// <summary>
    /// Ids only count up and are not handed out again, so a trigger pair's key cannot be mistaken
    /// for that of an earlier collider.
    /// </summary>
    private int _nextColliderId = 1;
    private bool _structureDirty;
    /// <summary>
    /// Length of the latest step, which ApplySettings needs to turn drag into damping. Bodies built
    /// by a query before the first step use this starting value.
    /// </summary>
    private float _stepDt = 0.02f;
    /// <summary>
    /// The ignored body and the layer mask reach RayPreFilter through fields, because one delegate
    /// is created in the constructor and shared by all casts.
    /// </summary>
    private RigidBody? _rayIgnore;
    private int _rayMask = AllLayers;
    /// <summary>
    /// True only while the world is stepping. Queries made from sub-step code then leave pending
    /// structure changes alone, since bodies must not come or go inside the solver.
    /// </summary>
    private bool _inStep;

    public PhysicsModule(EngineRuntime engine)
    {
        _engine = engine;
        _world = new World
        {
            SubstepCount = 4,
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new PairFilter(this);
        _world.PreSubStep += OnPreSubStep;
        _rayPre = RayPreFilter;
        // All bits set: at the start each layer collides with each other layer and with itself.
        Array.Fill(_layerMatrix, uint.MaxValue);
        engine.SetService(this);

        // Components enabled before the module existed.
        foreach (var o in engine.Objects)
        {
            foreach (var c in o.Components)
            {
                // Add only queues, so rigid bodies and colliders may turn up in any order here;
                // ApplyStructure sorts out which collider belongs to which body.
                if (c is Rigidbody r && r.EnabledCalled)
                {
                    r.Module = this;
                    Add(r);
                }
                else if (c is Collider col && col.EnabledCalled)
                {
                    col.Module = this;
                    Add(col);
                }
            }
        }
    }

    /// <summary>Solver sub-steps per physics step (4 keeps ray-cast cars stable at 50 Hz).</summary>
    public int SubSteps
    {
        get => _world.SubstepCount;
        // Zero and negative values become 1.
        set => _world.SubstepCount = Math.Max(1, value);
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>Bodies in the world (rigid bodies and static or kinematic collider bodies).</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Trigger pairs overlapping as of the last step.</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>The Jitter world (benchmarks and diagnostics).</summary>
    internal World World => _world;

    // ---------------------------------------------------------------- layers

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        // Layers wrap into 0 to 31, so 33 means layer 1 and no index can leave the table.
        a &= 31;
        b &= 31;
        if (ignore)
        {
            // Both rows change, so the order of the arguments does not matter. Ignoring 2 and 5
            // clears bit 5 of row 2 and bit 2 of row 5.
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        else
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }

        // Worked out again from all rows, so undoing the last ignored pair brings the quick path
        // in PairFilter back.
        _layersCustomised = false;
        foreach (var row in _layerMatrix)
        {
            if (row != uint.MaxValue)
            {
                _layersCustomised = true;
            }
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) == 0;

    private bool LayersCollide(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    // ---------------------------------------------------------------- registration (called by the components)

    internal void Add(Collider c)
    {
        // Remove clears c.Record, so a collider switched off and on between steps gets a new
        // record and a new id. Things overlapping a trigger then see an exit for the old record
        // and an enter for the new one.
        if (c.Record is { Removed: false })
        {
            return;
        }

        var rec = new ColliderRecord(c, _nextColliderId++);
        c.Record = rec;
        _dirtyColliders.Add(rec);
        _structureDirty = true;
    }

    internal void Remove(Collider c)
    {
        var rec = c.Record;
        if (rec == null || rec.Removed)
        {
            return;
        }

        // Only marked here: the shapes stay in the world until ApplyStructure detaches them, while
        // Alive and the rebuild loop already treat the record as gone.
        rec.Removed = true;
        c.Record = null;
        _removedColliders.Add(rec);
        _structureDirty = true;
    }

    internal void MarkDirty(Collider c)
    {
        var rec = c.Record;
        // A collider without a live record needs no mark, because its settings are read when it is
        // attached. One already queued will be rebuilt from its latest settings anyway.
        if (rec == null || rec.Removed || rec.Dirty)
        {
            return;
        }

        rec.Dirty = true;
        _dirtyColliders.Add(rec);
        _structureDirty = true;
    }

    internal void Add(Rigidbody r)
    {
        if (_removedRigidbodies.Remove(r))
        {
            return; // switched back on before its removal took effect: the body stays
        }

        // Registering twice has no effect, whether the body already exists or is still waiting to
        // be created.
        if (r.Record != null || _addedRigidbodies.Contains(r))
        {
            return;
        }

        _addedRigidbodies.Add(r);
        _structureDirty = true;
    }

    internal void Remove(Rigidbody r)
    {
        // Nothing has been created yet for a body still in the add queue, so dropping it from the
        // queue is enough.
        if (_addedRigidbodies.Remove(r))
        {
            return;
        }

        if (r.Record != null && !_removedRigidbodies.Contains(r))
        {
            _removedRigidbodies.Add(r);
            _structureDirty = true;
        }
    }

    internal void MarkDirty(Rigidbody r, bool shapes)
    {
        var rec = r.Record;
        // No body exists yet, and creating it reads the current settings.
        if (rec == null)
        {
            return;
        }

        // A shape change goes through ApplyStructure and recomputes mass and centre of mass. A
        // settings change is only flagged, and PushTransforms applies it in the next step.
        if (shapes)
        {
            MarkShapesDirty(rec);
        }
        else
        {
            rec.SettingsDirty = true;
        }
    }

    internal void AddSubStepper(IPhysicsSubStep s)
    {
        // Sub-steppers run in the order they were added, and adding one twice does not make it run
        // twice.
        if (!_subSteppers.Contains(s))
        {
            _subSteppers.Add(s);
        }
    }

    internal void RemoveSubStepper(IPhysicsSubStep s) => _subSteppers.Remove(s);

    private void MarkShapesDirty(BodyRecord rec)
    {
        if (!rec.ShapesDirty)
        {
            rec.ShapesDirty = true;
        }

        // Checked apart from the flag, so a record whose ShapesDirty is already set but which is
        // not in the list still gets queued.
        if (!_dirtyBodies.Contains(rec))
        {
            _dirtyBodies.Add(rec);
        }

        _structureDirty = true;
    }

    // ---------------------------------------------------------------- the step

    public void OnPhysicsStep(float fixedDeltaTime)
    {
        // Must be stored before ApplyStructure, whose new bodies compute their damping from it.
        _stepDt = fixedDeltaTime;
        if (_structureDirty)
        {
            ApplyStructure();
        }

        PushTransforms(fixedDeltaTime);
        _inStep = true;
        try
        {
            _world.Step(fixedDeltaTime, false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException or IndexOutOfRangeException)
        {
            // These failures are logged and the step goes on, so transforms and triggers are still
            // updated from whatever state the bodies were left in. Other exceptions leave the
            // method, but the finally block still clears _inStep.
            _engine.Log.LogException(e, "physics step");
        }
        finally
        {
            _inStep = false;
        }

        // Comes before the trigger update, because a trigger carried by a body takes its pose from
        // the transform written here.
        PullTransforms();
        UpdateTriggers();
    }

    private void OnPreSubStep(TimeStep step)
    {
        var dt = step.SubstepDt;
        // Counts the callbacks of one step: with four sub-steps the callers see 0, 1, 2, 3, and
        // then the counter returns to 0 for the next step.
        var index = _subStepIndex++;
        if (_subStepIndex >= step.SubstepCount)
        {
            _subStepIndex = 0;
        }

        for (var i = 0; i < _subSteppers.Count; i++)
        {
            try
            {
                _subSteppers[i].OnPhysicsSubStep(dt, index);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Caught for each sub-stepper, so one failing wheel does not keep the others from
                // running or break off the solver.
                _engine.Log.LogException(e, "physics sub-step of " + _subSteppers[i].GetType().Name);
            }
        }
    }

    private int _subStepIndex;

    // ---------------------------------------------------------------- structure

    private void ApplyStructure()
    {
        // The order below matters. Removals free their colliders, new rigid bodies get their
        // records, colliders then find their body through those records, and body shapes are built
        // last, when each body's collider list is complete. The flag is cleared first because the
        // work below can raise it again.
        _structureDirty = false;

        // Done before bodies are removed, so a collider that is gone is no longer in its body's
        // list and is not queued again below.
        foreach (var rec in _removedColliders)
        {
            Detach(rec);
        }

        _removedColliders.Clear();

        foreach (var r in _removedRigidbodies)
        {
            var rec = r.Record;
            if (rec == null)
            {
                continue;
            }

            // Losing the body does not remove its colliders. Each is queued to join a rigid body
            // further up or to become static geometry.
            foreach (var c in rec.Colliders)
            {
                foreach (var s in c.Shapes)
                {
                    _shapeOwners.Remove(s);
                }

                c.Shapes.Clear();
                // With the owner cleared, the later Detach has nothing to undo. The shapes need no
                // removal one by one, because the whole body leaves the world below.
                c.Owner = null;
                QueueCollider(c);
            }

            rec.Colliders.Clear();
            RetriggerOwnedTriggers(rec);
            _world.Remove(rec.Body);
            _bodies.Remove(rec);
            _rigidbodyBodies.Remove(rec);
            // Detaching a removed collider above may have queued this body for a rebuild.
            _dirtyBodies.Remove(rec);
            // Must be null before the colliders are attached again, because FindRigidbody takes
            // only bodies that have a record.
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
            // A starting pose at the object's origin. RebuildRigidbodyShapes, queued below, moves
            // the body to its centre of mass at the end of this pass.
            rec.SyncedPosition = t.Position;
            rec.SyncedRotation = t.Rotation;
            rec.SyncedScale = t.LossyScale;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            ApplySettings(rec);
            // Checked after ApplySettings has chosen the motion type; a kinematic body gets its
            // velocity from Drive instead.
            if (body.MotionType == MotionType.Dynamic)
            {
                body.Velocity = r.PendingVelocity;
                body.AngularVelocity = r.PendingAngularVelocity;
            }

            MarkShapesDirty(rec);

            // Colliders already registered below it now belong to it.
            _colliderScratch.Clear();
            r.gameObject.CollectInChildren(_colliderScratch);
            foreach (var c in _colliderScratch)
            {
                if (c.Record is { Removed: false } cr)
                {
                    // Queued and not assigned here, because Attach looks for the nearest rigid
                    // body: a collider with a closer one of its own stays with that.
                    QueueCollider(cr);
                }
            }
        }

        _addedRigidbodies.Clear();

        // Colliders to (re)build. Attaching may queue more (none today), so walk by index.
        for (var i = 0; i < _dirtyColliders.Count; i++)
        {
            var rec = _dirtyColliders[i];
            // Cleared before the work, so a request made while attaching can queue the record
            // again and be reached by this same loop.
            rec.Dirty = false;
            if (rec.Removed)
            {
                continue;
            }

            // Does nothing for a new record. A rebuilt one keeps its id, so a trigger that only
            // changed shape does not send a false exit and enter.
            Detach(rec);
            Attach(rec);
        }

        _dirtyColliders.Clear();

        foreach (var b in _dirtyBodies)
        {
            // Skips a record that its Rigidbody no longer points to.
            if (b.ShapesDirty && b.Rigidbody != null && b.Rigidbody.Record == b)
            {
                RebuildRigidbodyShapes(b);
            }
        }

        _dirtyBodies.Clear();
    }

    private void QueueCollider(ColliderRecord rec)
    {
        // Does not raise _structureDirty. Inside ApplyStructure the rebuild loop is still to come;
        // a caller elsewhere must raise the flag itself.
        if (!rec.Dirty)
        {
            rec.Dirty = true;
            _dirtyColliders.Add(rec);
        }
    }

    /// <summary>Triggers carried by a body that goes away become static (or join another body).</summary>
    private void RetriggerOwnedTriggers(BodyRecord rec)
    {
        foreach (var t in _triggers)
        {
            if (t.Owner == rec)
            {
                // The trigger stays in _triggers until the rebuild loop detaches it and Attach
                // decides its owner and TriggerMoves anew.
                t.Owner = null;
                QueueCollider(t);
            }
        }
    }

    private void Detach(ColliderRecord rec)
    {
        // A trigger has nothing in the Jitter world, so clearing its fields undoes Attach
        // completely.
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

        // No Rigidbody means the body was made for this collider alone, so it goes too.
        if (owner.Rigidbody == null)
        {
            _world.Remove(owner.Body);
            _bodies.Remove(owner);
        }
        else
        {
            foreach (var s in rec.Shapes)
            {
                // Only a shape still sitting on this body can be taken off it. Mass is left as it
                // is for now, because the rebuild queued below sets it.
                if (s.RigidBody == owner.Body)
                {
                    owner.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                }
            }

            owner.Colliders.Remove(rec);
            // The remaining shapes are placed around a centre of mass that this collider may have
            // helped to set, so the whole body is rebuilt.
            MarkShapesDirty(owner);
        }

        rec.Shapes.Clear();
        rec.Owner = null;
    }

    private void Attach(ColliderRecord rec)
    {
        var c = rec.Collider;
        // The record stays without shapes or owner, and the collider takes no part in physics.
        if (c.IsDestroyed || !c.IsActiveAndEnabled)
        {
            return;
        }

        var ownerRb = FindRigidbody(c);
        if (c.isTrigger)
        {
            // Scale is built into the shape, while position and rotation are kept apart and handed
            // to each overlap test. Passing false for solidMesh makes a mesh trigger a convex
            // hull.
            _shapeScratch.Clear();
            var scale = c.transform.LossyScale;
            if (!c.CreateShapes(Matrix4x4.CreateScale(scale), false, _shapeScratch) || _shapeScratch.Count == 0)
            {
                return;
            }

            rec.IsTrigger = true;
            // A trigger has one volume: the first shape made.
            rec.TriggerShape = _shapeScratch[0];
            rec.TriggerScale = scale;
            // NaN equals nothing, so the first UpdateTriggerPose cannot take its early exit and
            // must compute the bounding box.
            rec.TriggerPosition = new Vector3(float.NaN);
            rec.Owner = ownerRb?.Record;
            // True for any rigid body above the trigger, kinematic ones included.
            rec.TriggerMoves = rec.Owner != null;
            _triggers.Add(rec);
            return;
        }

        if (ownerRb?.Record is { } owner)
        {
            // No shapes are made yet. The centre of mass depends on all colliders of the body, so
            // RebuildRigidbodyShapes makes them together.
            rec.Owner = owner;
            owner.Colliders.Add(rec);
            MarkShapesDirty(owner);
            return;
        }

        // Static geometry: a body of its own, placed at the collider's transform.
        var t = c.transform;
        var sc = t.LossyScale;
        _shapeScratch.Clear();
        // True for solidMesh lets a mesh collider return one shape per triangle, which only a body
        // that does not simulate mass can use.
        if (!c.CreateShapes(Matrix4x4.CreateScale(sc), true, _shapeScratch) || _shapeScratch.Count == 0)
        {
            return;
        }

        var body = _world.CreateRigidBody();
        foreach (var s in _shapeScratch)
        {
            // Preserve skips working out mass from the shapes, which a static body does not need.
            body.AddShape(s, MassInertiaUpdateMode.Preserve);
            rec.Shapes.Add(s);
            _shapeOwners[s] = rec;
        }

        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Friction = c.friction;
        body.Restitution = c.bounciness;
        body.MotionType = MotionType.Static;
        // A null Rigidbody is how the rest of the module recognises a collider's own body. The
        // synced pose matches the transform, so PushTransforms leaves the body alone until the
        // object moves.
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
        // Begins at the collider's own object and climbs, so the nearest rigid body wins. One that
        // is disabled or not yet created has no record and is passed over.
        for (var t = c.transform; t != null; t = t.Parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody r && r.Record != null && !r.IsDestroyed)
                {
                    return r;
                }
            }
        }

        return null;
    }

    private void RebuildRigidbodyShapes(BodyRecord b)
    {
        // Jitter turns a body about its position, so shapes must be laid out around the centre of
        // mass. The first pass builds them in the object's frame and averages their centres; the
        // second shifts them by that centre and adds them to the body.
        b.ShapesDirty = false;
        var r = b.Rigidbody!;
        var body = b.Body;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                _shapeOwners.Remove(s);
                // The shape may no longer be on this body, and only one that is can be removed
                // from it.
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
        // Undoes rotation and position but not scale, so the scale of the object and its children
        // ends up in the shapes.
        Matrix4x4.Invert(frame, out var worldToFrame);

        // Negative means that no collider has set it yet. One body has one material, taken from
        // the first collider that produces shapes.
        var friction = -1f;
        var restitution = 0f;
        var totalMass = 0f;
        var weighted = Vector3.Zero;
        foreach (var c in b.Colliders)
        {
            var toFrame = c.Collider.transform.LocalToWorldMatrix * worldToFrame;
            _shapeScratch.Clear();
            if (!c.Collider.CreateShapes(toFrame, false, _shapeScratch))
            {
                // A collider that cannot make shapes stays in the list, so a later rebuild tries
                // it again.
                continue;
            }

            foreach (var s in _shapeScratch)
            {
                // Always wrapped, so the shape can be shifted when the centre of mass is known.
                var placed = s as TransformedShape ?? new TransformedShape(s, JVector.Zero);
                c.Shapes.Add(placed);
                placed.CalculateMassInertia(out _, out var com, out var m);
                // The shape's own mass serves only as a weight, and flat or broken shapes are left
                // out. Weights 1 at x = 0 and 3 at x = 2 give 6 / 4, a centre at x = 1.5.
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
            // The custom centre is in the object's own scaled space, so it goes through the world
            // to reach the unscaled frame.
            var world = Vector3.Transform(r.centerOfMass, objectToWorld);
            comFrame = Vector3.Transform(world, worldToFrame);
        }
        else
        {
            // With no usable mass the centre falls back to the object's origin.
            comFrame = totalMass > 0f ? weighted / totalMass : Vector3.Zero;
            Matrix4x4.Invert(objectToWorld, out var worldToObject);
            r.SetComputedCenterOfMass(Vector3.Transform(Vector3.Transform(comFrame, frame), worldToObject));
        }

        Matrix4x4.Invert(objectToWorld, out var inv);
        // Kept in the object's local units. With a scale of 2, a centre 1.5 m out is stored as
        // 0.75, and PullTransforms multiplies by the scale to get 1.5 back.
        b.CenterOfMass = Vector3.Transform(Vector3.Transform(comFrame, frame), inv);
        JVector shift = comFrame;
        foreach (var c in b.Colliders)
        {
            foreach (var s in c.Shapes)
            {
                // The cast holds because the first pass stored only TransformedShape objects.
                var ts = (TransformedShape)s;
                // With the centre at x = 1.5, a shape at x = 2 ends up at 0.5 from the body's
                // position.
                ts.Translation -= shift;
                body.AddShape(ts, MassInertiaUpdateMode.Preserve);
                _shapeOwners[ts] = c;
            }
        }

        // Has to follow the last AddShape, so that the inertia comes from the finished set of
        // shapes and is scaled to the mass the component asks for.
        body.SetMassInertia(r.mass);
        // Without any shapes the body keeps the friction and bounciness it had.
        if (friction >= 0f)
        {
            body.Friction = friction;
            body.Restitution = restitution;
        }

        // Keep the body where the object is, with the new centre of mass.
        body.Position = Vector3.Transform(comFrame, frame);
        body.Orientation = rot;
        // Taking the transform's pose as synced keeps PushTransforms from reading the rebuild as a
        // move by the game.
        b.SyncedPosition = t.Position;
        b.SyncedRotation = rot;
        b.SyncedScale = t.LossyScale;
        // Equal poses leave Interpolate nothing to blend across the rebuild.
        b.PreviousPosition = b.CurrentPosition = t.Position;
        b.PreviousRotation = b.CurrentRotation = rot;
        // Last good poses are those of the body, at its centre of mass, whereas synced poses are
        // those of the object's origin. Do not mix the two.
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
            // Read before the type changes and written back after, so a kinematic body that turns
            // dynamic flies on with the velocity it was being driven at. Turning kinematic stops
            // it until Drive sets a new one.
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
        // Jitter's damping is a fraction lost per step and is not scaled by time, so the step
        // length goes in here. Drag 1 at 0.02 s gives 0.02 / 1.02, about 0.0196; drag 50 gives
        // 0.5, so strong drag slows a body without reversing it.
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
            // No speed is below zero, so the body does not count as resting. The next line wakes
            // it if it was already asleep.
            body.DeactivationThreshold = (0f, 0f);
            body.SetActivationState(true);
        }
    }

    // ---------------------------------------------------------------- transforms → bodies

    private void PushTransforms(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.SettingsDirty && b.Rigidbody != null)
            {
                ApplySettings(b);
            }

            var t = b.Owner.transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // The synced pose is the last one this module read from or wrote to the transform, so
            // a difference means that something else moved the object.
            var moved = !Same(pos, b.SyncedPosition) || !Same(rot, b.SyncedRotation);
            if (b.Rigidbody == null)
            {
                // Static geometry that has not moved costs only this check. Once promoted, a body
                // is driven in every step, even when still, because that is what brings its
                // velocity back to zero.
                if (!moved && !b.Promoted)
                {
                    continue;
                }

                var scale = t.LossyScale;
                if (!Same(scale, b.SyncedScale))
                {
                    // Scale is built into the shapes, so a new one needs new shapes.
                    b.SyncedScale = scale;
                    foreach (var c in b.Colliders)
                    {
                        QueueCollider(c);
                    }

                    // ApplyStructure has already run in this step, so the rebuild waits for the
                    // next step or for a query before it.
                    _structureDirty = true;
                }

                if (!b.Promoted)
                {
                    // A long first jump leaves the body static in its new place. A short move
                    // turns it kinematic, so it has a velocity and can push what it touches.
                    if (IsTeleport(b.Body, pos, rot))
                    {
                        Place(b, pos, rot, pos);
                        continue;
                    }

                    b.Promoted = true;
                    b.Body.MotionType = MotionType.Kinematic;
                }

                Drive(b, pos, rot, pos, dt);
                continue;
            }

            // The body's position is its centre of mass, so targets are compared with this point
            // and not with the object's origin.
            var com = Vector3.Transform(b.CenterOfMass, t.LocalToWorldMatrix);
            if (b.IsKinematic)
            {
                if (moved && IsTeleport(b.Body, com, rot))
                {
                    Place(b, pos, rot, com);
                    continue;
                }

                // Runs without a move as well: a target equal to the present pose gives zero
                // velocity, which stops a platform that has arrived.
                Drive(b, pos, rot, com, dt);
            }
            else if (moved)
            {
                // A dynamic body the game has not moved is left to the solver.
                Place(b, pos, rot, com);
            }
        }
    }

    private static bool IsTeleport(RigidBody body, Vector3 target, Quaternion rot)
    {
        var d = target - (Vector3)body.Position;
        if (d.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            return true;
        }

        // W is the cosine of half the angle between the rotations, and cos 15° is about 0.966. The
        // absolute value is needed because a quaternion and its negative are the same rotation.
        var dq = rot * Quaternion.Inverse(body.Orientation);
        return MathF.Abs(dq.W) < 0.966f; // more than about 30 degrees in one step
    }

    /// <summary>Puts a body where its object now stands (keeps its velocity).</summary>
    private static void Place(BodyRecord b, Vector3 pos, Quaternion rot, Vector3 com)
    {
        // The body takes the centre of mass, while the synced pose takes the object's origin. For
        // a collider's own body both are the same point.
        b.Body.Position = com;
        b.Body.Orientation = rot;
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
        // Previous and current are set equal, so Interpolate does not draw the object sliding
        // across the jump.
        b.PreviousPosition = b.CurrentPosition = pos;
        b.PreviousRotation = b.CurrentRotation = rot;
        b.LastGoodPosition = com;
        b.LastGoodRotation = rot;
        // A sleeping body has to wake, or it could hang in the air at its new place.
        if (b.Body.MotionType != MotionType.Static)
        {
            b.Body.SetActivationState(true);
        }
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the target pose over the step.</summary>
    private static void Drive(BodyRecord b, Vector3 pos, Quaternion rot, Vector3 com, float dt)
    {
        var body = b.Body;
        // A target 0.1 m away with a 0.02 s step gives 5 m/s.
        var v = (com - (Vector3)body.Position) / dt;
        var dq = rot * Quaternion.Inverse(body.Orientation);
        // Of the two quaternions for one rotation, the one with positive W turns the short way:
        // 10° back instead of 350° forward.
        if (dq.W < 0f)
        {
            dq = Quaternion.Negate(dq);
        }

        var sinHalf = new Vector3(dq.X, dq.Y, dq.Z);
        var s = sinHalf.Length();
        var w = Vector3.Zero;
        // With almost no turn there is no axis to divide by, and the angular velocity stays zero.
        if (s > 1e-7f)
        {
            // Atan2 gives the half angle and stays accurate for small turns. A turn of 0.2 rad in
            // 0.02 s gives 10 rad/s.
            var angle = 2f * MathF.Atan2(s, dq.W);
            w = sinHalf / s * (angle / dt);
        }

        body.Velocity = v;
        body.AngularVelocity = w;
        // Stored before the body gets there, so the next step compares the transform with the pose
        // already asked for.
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
    }

    // ---------------------------------------------------------------- bodies → transforms

    private void PullTransforms()
    {
        // Only rigid bodies write back. A collider's own body follows its transform, so there is
        // nothing to return.
        for (var i = 0; i < _rigidbodyBodies.Count; i++)
        {
            var b = _rigidbodyBodies[i];
            var body = b.Body;
            // Checked before the pose is read, so a broken value does not reach the transform.
            if (body.MotionType == MotionType.Dynamic && !Valid(body))
            {
                Recover(b);
            }

            var rot = (Quaternion)body.Orientation;
            var t = b.Owner.transform;

            // Object origin = centre of mass minus its offset, turned and scaled as the object.
            var offset = Vector3.Transform(b.CenterOfMass * t.LossyScale, rot);
            // Undoes the shift made when the shapes were built: a body at height 1.5 whose centre
            // lies 0.5 above the origin puts the object at height 1.
            var pos = (Vector3)body.Position - offset;
            t.SetPositionAndRotation(pos, rot);
            // Read back from the transform and not copied from pos, so later comparisons use
            // exactly what the transform returns after its own conversions.
            b.SyncedPosition = t.Position;
            b.SyncedRotation = t.Rotation;
            // The old current pose must move to previous before it is overwritten; Interpolate
            // blends between these two.
            b.PreviousPosition = b.CurrentPosition;
            b.PreviousRotation = b.CurrentRotation;
            b.CurrentPosition = b.SyncedPosition;
            b.CurrentRotation = b.SyncedRotation;
            if (body.MotionType == MotionType.Dynamic)
            {
                // The body has either passed Valid or just been restored, so this is a pose to
                // fall back on.
                b.LastGoodPosition = body.Position;
                b.LastGoodRotation = rot;
            }
        }
    }

    private static bool Valid(RigidBody body)
    {
        Vector3 p = body.Position;
        Vector3 v = body.Velocity;
        Vector3 w = body.AngularVelocity;
        JQuaternion q = body.Orientation;
        // A position may be any finite value. Speeds must be strictly below their limits, and
        // squares are compared to save the roots.
        return Rigidbody.Finite(p) && Rigidbody.Finite(v) && Rigidbody.Finite(w) &&
            float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) &&
            v.LengthSquared() < MaxLinearSpeed * MaxLinearSpeed && w.LengthSquared() < MaxAngularSpeed * MaxAngularSpeed;
    }

    private void Recover(BodyRecord b)
    {
        var body = b.Body;
        Vector3 v = body.Velocity;
        Vector3 p = body.Position;
        var what = !Rigidbody.Finite(p) ? "its position became " + p.ToString("G5", System.Globalization.CultureInfo.InvariantCulture)
            : "its speed reached " + v.Length().ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " m/s";
        _engine.Log.LogError("physics: \"" + b.Owner.Name + "\" left the simulation (" + what + "); it was put back at its last good pose");
        // Reset before the recovery component is called, so it starts from a body at rest.
        // PullTransforms then writes the body's pose over the transform.
        body.Position = b.LastGoodPosition;
        body.Orientation = b.LastGoodRotation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        var recovery = b.Owner.GetComponent<IRigidbodyRecovery>();
        if (recovery != null)
        {
            try
            {
                recovery.RecoverFromInvalidState();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Logged and not passed on, so the remaining bodies still get their transforms.
                _engine.Log.LogException(e, "recovering \"" + b.Owner.Name + "\"");
            }
        }
    }

    /// <summary>Writes the pose between the last two steps into the transform (see <see cref="Rigidbody.interpolate"/>).</summary>
    internal void Interpolate(Rigidbody r)
    {
        var b = r.Record;
        if (b == null || b.Body.MotionType == MotionType.Static)
        {
            return;
        }

        var t = r.transform;
        if (!Same(t.Position, b.SyncedPosition) || !Same(t.Rotation, b.SyncedRotation))
        {
            return; // the game moved it this frame: that wins
        }

        // Share of a step that has built up since the last one: 0.005 s of 0.02 s gives 0.25, a
        // quarter of the way from the previous pose to the current one.
        var alpha = (float)Math.Clamp(_engine.Time.Accumulator / _engine.Time.FixedDeltaTime, 0.0, 1.0);
        var pos = Vector3.Lerp(b.PreviousPosition, b.CurrentPosition, alpha);
        var rot = Quaternion.Slerp(b.PreviousRotation, b.CurrentRotation, alpha);
        t.SetPositionAndRotation(pos, rot);
        // The blended pose becomes the synced one; otherwise PushTransforms would take it for a
        // move by the game and reposition the body.
        b.SyncedPosition = t.Position;
        b.SyncedRotation = t.Rotation;
    }

    /// <summary>
    /// A squared distance of 1e-10 is 0.00001 m. NaN compares as different.
    /// </summary>
    private static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// The same rotation, up to float noise (about 0.07°). Stored rotations are not exactly unit length, so the dot
    /// product of a rotation with itself can fall short of 1: compare against the product of the lengths.
    /// </summary>
    private static bool Same(Quaternion a, Quaternion b)
    {
        if (a.Equals(b))
        {
            return true;
        }

        var d = MathF.Abs(Quaternion.Dot(a, b));
        // The dot product is the cosine of half the angle. A shortfall of 2e-7 means a half angle
        // of about 0.00063 rad, hence the 0.07° for the full turn.
        return d >= MathF.Sqrt(a.LengthSquared() * b.LengthSquared()) * (1f - 2e-7f);
    }

    // ---------------------------------------------------------------- triggers

    private void UpdateTriggers()
    {
        // The overlaps are found from scratch in each step and compared with the last set, so
        // anything that vanished drops out and gets an exit without special handling.
        _nextPairs.Clear();
        _movingTriggers.Clear();
        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            // All poses are refreshed before any test, because the trigger against trigger loop
            // reads both boxes.
            UpdateTriggerPose(t);
            if (t.TriggerMoves)
            {
                _movingTriggers.Add(t);
            }
        }

        for (var i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (t.TriggerMoves)
            {
                FindAroundMovingTrigger(t);
            }
            else
            {
                FindBodiesInStaticTrigger(t);
            }
        }

        // Trigger against trigger, when at least one of them moves with a body.
        for (var i = 0; i < _movingTriggers.Count; i++)
        {
            var a = _movingTriggers[i];
            for (var j = 0; j < _triggers.Count; j++)
            {
                var other = _triggers[j];
                // Skips the trigger itself, triggers on the same body and ignored layers. When
                // both move, only the lower id runs the test: with ids 3 and 7, trigger 3 tests 7
                // and 7 skips 3.
                if (other == a || other.Owner == a.Owner || (other.TriggerMoves && other.Id < a.Id) || !LayersCollide(a.Layer, other.Layer))
                {
                    continue;
                }

                if (JBoundingBox.Disjoint(a.TriggerBox, other.TriggerBox))
                {
                    continue;
                }

                var sa = a.TriggerShape!;
                var sb = other.TriggerShape!;
                JQuaternion qa = a.TriggerRotation, qb = other.TriggerRotation;
                JVector pa = a.TriggerPosition, pb = other.TriggerPosition;
                if (NarrowPhase.Overlap(in sa, in sb, in qa, in qb, in pa, in pb))
                {
                    // Lower id first, so the pair has the same key in each step whichever side
                    // found it.
                    var (first, second) = a.Id < other.Id ? (a, other) : (other, a);
                    _nextPairs[Key(first, second)] = new TriggerPair(first, second);
                }
            }
        }

        // Events are collected before any handler runs, with exits ahead of enters.
        _events.Clear();
        foreach (var kv in _pairs)
        {
            if (!_nextPairs.ContainsKey(kv.Key))
            {
                _events.Add(new TriggerEvent(kv.Key, kv.Value, false));
            }
        }

        foreach (var kv in _nextPairs)
        {
            if (!_pairs.ContainsKey(kv.Key))
            {
                _events.Add(new TriggerEvent(kv.Key, kv.Value, true));
            }
        }

        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        // The tables are swapped before handlers run, so a pair count read in a handler is this
        // step's, and the Remove below works on the set the next step compares with.
        if (_events.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            // Exits are not filtered, since a collider that was switched off is a normal reason
            // for one.
            if (e.Enter)
            {
                // An earlier handler of this step may have switched one side off: then nothing happened.
                if (!Alive(a) || !Alive(b))
                {
                    // Forgetting the pair keeps the next step from sending an exit for an enter
                    // that was not delivered.
                    _pairs.Remove(e.Key);
                    continue;
                }
            }

            Deliver(a, b.Collider, e.Enter);
            Deliver(b, a.Collider, e.Enter);
        }

        _events.Clear();
    }

    private static bool Alive(ColliderRecord r) => !r.Removed && r.Collider.IsActiveAndEnabled;

    private void Deliver(ColliderRecord self, Collider other, bool enter)
    {
        var go = self.Collider.gameObject;
        // Only the receiver has to be active. The other side may already be gone, which is how a
        // handler hears that something was switched off inside.
        if (!go.IsDestroyed && go.ActiveInHierarchy)
        {
            _engine.SendTrigger(go, other, enter);
        }

        // A collider on a child object also reports to its rigid body's object. Static colliders
        // have no Rigidbody and stop at their own object.
        var rbObject = self.Owner?.Rigidbody?.gameObject;
        if (rbObject != null && rbObject != go && !rbObject.IsDestroyed && rbObject.ActiveInHierarchy)
        {
            _engine.SendTrigger(rbObject, other, enter);
        }
    }

    /// <summary>
    /// First id in the upper 32 bits, second in the lower: 3 and 7 give 12884901895. Order counts,
    /// so callers put the trigger first, or the lower id when both are triggers.
    /// </summary>
    private static long Key(ColliderRecord a, ColliderRecord b) => ((long)a.Id << 32) | (uint)b.Id;

    private static void UpdateTriggerPose(ColliderRecord t)
    {
        var tr = t.Collider.transform;
        var pos = tr.Position;
        var rot = tr.Rotation;
        // Compared exactly, without the tolerance of Same, so even slow drift updates the box
        // while a still trigger costs two comparisons.
        if (pos == t.TriggerPosition && rot == t.TriggerRotation)
        {
            return;
        }

        t.TriggerPosition = pos;
        t.TriggerRotation = rot;
        JQuaternion q = rot;
        JVector p = pos;
        t.TriggerShape!.CalculateBoundingBox(q, p, out t.TriggerBox);
    }

    private void FindBodiesInStaticTrigger(ColliderRecord t)
    {
        var shapeT = t.TriggerShape!;
        JQuaternion qt = t.TriggerRotation;
        JVector pt = t.TriggerPosition;
        // Only rigid bodies are tested, so static geometry inside a static trigger is not
        // reported.
        for (var i = 0; i < _rigidbodyBodies.Count; i++)
        {
            var b = _rigidbodyBodies[i];
            var body = b.Body;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            for (var c = 0; c < b.Colliders.Count; c++)
            {
                var col = b.Colliders[c];
                if (!LayersCollide(t.Layer, col.Layer))
                {
                    continue;
                }

                for (var s = 0; s < col.Shapes.Count; s++)
                {
                    var shape = col.Shapes[s];
                    // A cheap box test that spares most distant shapes the exact one.
                    if (JBoundingBox.Disjoint(t.TriggerBox, shape.WorldBoundingBox))
                    {
                        continue;
                    }

                    if (NarrowPhase.Overlap(in shapeT, in shape, in qt, in qb, in pt, in pb))
                    {
                        _nextPairs[Key(t, col)] = new TriggerPair(t, col);
                        // One touching shape is enough for this collider. The loop goes on to the
                        // body's other colliders, each of which forms its own pair.
                        break;
                    }
                }
            }
        }
    }

    private void FindAroundMovingTrigger(ColliderRecord t)
    {
        _query.Clear();
        // The tree holds solid shapes only, which is why triggers are matched with each other
        // separately in UpdateTriggers.
        _world.DynamicTree.Query(_query, in t.TriggerBox);
        var shapeT = t.TriggerShape!;
        JQuaternion qt = t.TriggerRotation;
        JVector pt = t.TriggerPosition;
        for (var i = 0; i < _query.Count; i++)
        {
            if (_query[i] is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var col))
            {
                continue;
            }

            // A trigger does not report the colliders of the body that carries it.
            if (col.Owner == t.Owner || !LayersCollide(t.Layer, col.Layer))
            {
                continue;
            }

            var key = Key(t, col);
            // A mesh collider can appear once per triangle; after the first hit its other
            // triangles are skipped.
            if (_nextPairs.ContainsKey(key))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(in shapeT, in shape, in qt, in qb, in pt, in pb))
            {
                _nextPairs[key] = new TriggerPair(t, col);
            }
        }

        _query.Clear();
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The nearest solid collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="maxDistance"/>, on a layer in <paramref name="layerMask"/>, skipping the colliders of
    /// <paramref name="ignore"/>. Triggers are not hit. Mesh triangles are hit from their front only.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, Rigidbody? ignore = null) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, ignore?.Record?.Body);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, out hit, AllLayers, (RigidBody?)null);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, RigidBody? ignoreBody)
    {
        hit = default;
        // Lets the ray see colliders added or changed since the last step. Existing bodies are
        // still hit where they last stood, because moved transforms are pushed only by the step.
        if (_structureDirty && !_inStep)
        {
            ApplyStructure();
        }

        var len = direction.Length();
        // The comparisons are negated so that NaN fails them too. A zero direction or distance
        // counts as a miss.
        if (!(len > 1e-9f) || !Rigidbody.Finite(origin) || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / len;
        _rayIgnore = ignoreBody;
        _rayMask = layerMask;
        // An endless ray is cut to a large finite length before it goes to the tree.
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e7f;
        var found = _world.DynamicTree.RayCast(origin, dir, max, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var rec))
        {
            return false;
        }

        Vector3 n = normal;
        // The direction has unit length, so lambda is the distance in metres.
        hit.point = origin + dir * lambda;
        // If the cast gives no usable normal, the hit faces back along the ray.
        hit.normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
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
        // Nothing is normalised or checked here. With a direction that is not unit length, the
        // distance returned would be in multiples of that length.
        _rayIgnore = ignoreBody;
        _rayMask = layerMask;
        var found = _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, null, out var proxy, out var n, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var rec))
        {
            // Filler values for a miss; a distance of 0 does not mean contact, so callers must
            // look at the return value.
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

        // Saves an owner lookup for each candidate when all layers are wanted.
        if (_rayMask == AllLayers)
        {
            return true;
        }

        // Layer 3 passes when bit 3, worth 8, is set in the mask.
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
        // Half size of the upright box around the turned one: each axis adds up how far the three
        // half extents reach along it. Half extents of 1 turned 45° about Y give 1.414 in X and Z,
        // and 1 in Y.
        var ext = new Vector3(
            MathF.Abs(r.M11) * halfExtents.X + MathF.Abs(r.M21) * halfExtents.Y + MathF.Abs(r.M31) * halfExtents.Z,
            MathF.Abs(r.M12) * halfExtents.X + MathF.Abs(r.M22) * halfExtents.Y + MathF.Abs(r.M32) * halfExtents.Z,
            MathF.Abs(r.M13) * halfExtents.X + MathF.Abs(r.M23) * halfExtents.Y + MathF.Abs(r.M33) * halfExtents.Z);
        return Overlap(ref support, center, orientation, ext, results, layerMask);
    }

    private int Overlap<T>(ref T support, Vector3 center, Quaternion orientation, Vector3 extents, Collider[] results, int layerMask)
        where T : struct, ISupportMappable
    {
        if (_structureDirty && !_inStep)
        {
            ApplyStructure();
        }

        // The search ends when results is full, so further overlaps are left out and entries past
        // the returned count keep their old contents. An empty array gives 0.
        var count = 0;
        var box = new JBoundingBox(center - extents, center + extents);
        JQuaternion q = orientation;
        JVector p = center;
        _query.Clear();
        _world.DynamicTree.Query(_query, in box);
        for (var i = 0; i < _query.Count && count < results.Length; i++)
        {
            // Contains keeps a collider with several shapes, such as a triangle mesh, from being
            // listed more than once.
            if (_query[i] is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var rec) ||
                (layerMask & (1 << (rec.Layer & 31))) == 0 || Contains(results, count, rec.Collider))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(in support, in shape, in q, in qb, in p, in pb))
            {
                results[count++] = rec.Collider;
            }
        }

        _query.Clear();
        for (var i = 0; i < _triggers.Count && count < results.Length; i++)
        {
            var t = _triggers[i];
            // Triggers are not in the tree, so each is checked here, at the present pose of its
            // transform and not the one from the last step.
            UpdateTriggerPose(t);
            if ((layerMask & (1 << (t.Layer & 31))) == 0 || JBoundingBox.Disjoint(box, t.TriggerBox))
            {
                continue;
            }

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

    /// <summary>
    /// Frees the memory Jitter holds outside the garbage collector; the module cannot step or
    /// answer queries afterwards.
    /// </summary>
    public void OnShutdown() => _world.Dispose();

    /// <summary>
    /// A is the trigger when B is a solid collider; for two triggers A has the lower id.
    /// </summary>
    private readonly record struct TriggerPair(ColliderRecord A, ColliderRecord B);

    private readonly record struct TriggerEvent(long Key, TriggerPair Pair, bool Enter);

    /// <summary>Skips pairs that cannot respond (neither body dynamic) and pairs on layers set to ignore each other.</summary>
    private sealed class PairFilter(PhysicsModule module) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
            {
                // Returning true keeps the pair. Proxies that are not body shapes are not this
                // filter's concern.
                return true;
            }

            // Covers static and kinematic in any mix, so a moving platform and the ground make no
            // contacts.
            if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic)
            {
                return false;
            }

            if (!module._layersCustomised)
            {
                return true;
            }

            // Shapes without an owner entry may collide; only two known colliders on ignored
            // layers are dropped.
            return !module._shapeOwners.TryGetValue(a, out var ra) || !module._shapeOwners.TryGetValue(b, out var rb) || module.LayersCollide(ra.Layer, rb.Layer);
        }
    }
}
