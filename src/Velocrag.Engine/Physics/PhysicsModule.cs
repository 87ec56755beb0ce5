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
public sealed partial class PhysicsModule : IEngineModule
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
    private readonly List<BodyRecord> _bodies = new();
    private readonly List<BodyRecord> _rigidbodyBodies = new();
    private readonly List<ColliderRecord> _dirtyColliders = new();
    private readonly List<ColliderRecord> _removedColliders = new();
    private readonly List<Rigidbody> _addedRigidbodies = new();
    private readonly List<Rigidbody> _removedRigidbodies = new();
    private readonly List<BodyRecord> _dirtyBodies = new();
    private readonly Dictionary<RigidBodyShape, ColliderRecord> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<IDynamicTreeProxy> _query = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<IPhysicsSubStep> _subSteppers = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly LayerMatrix _layers = new();
    private readonly TriggerTracker _triggers;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _nextColliderId = 1;
    private bool _structureDirty;
    private float _stepDt = 0.02f;
    private RigidBody? _rayIgnore;
    private int _rayMask = AllLayers;
    private float _raySkipMoving;
    private bool _inStep;

    public PhysicsModule(EngineRuntime engine)
    {
        _engine = engine;
        _world = new World
        {
            SubstepCount = 4,
            AllowDeactivation = true,
        };
        _world.BroadPhaseFilter = new BroadPhaseLayerFilter(_layers, _shapeOwners);
        _triggers = new TriggerTracker(engine, _world, _layers, _rigidbodyBodies, _shapeOwners);
        _world.PreSubStep += OnPreSubStep;
        _rayPre = RayPreFilter;
        engine.SetService(this);

        // Components enabled before the module existed.
        foreach (var o in engine.Objects)
        {
            foreach (var c in o.Components)
            {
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
    public int TriggerPairCount => _triggers.PairCount;

    /// <summary>The Jitter world (benchmarks and diagnostics).</summary>
    internal World World => _world;

    // ---------------------------------------------------------------- layers

    /// <summary>Makes colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (or collide again).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => _layers.SetIgnore(a, b, ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => !_layers.Collide(a, b);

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
            _engine.Log.LogException(e, "physics step");
        }
        finally
        {
            _inStep = false;
        }

        PullTransforms();
        _triggers.Update();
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

    /// <summary>
    /// Frees the memory Jitter holds outside the garbage collector; the module cannot step or
    /// answer queries afterwards.
    /// </summary>
    public void OnShutdown() => _world.Dispose();
}
