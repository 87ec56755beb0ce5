/*
 * Works out on each Update which trigger volumes touch which colliders, and tells the behaviours
 * on both sides what changed. Poses are refreshed first, then the two Find methods and a
 * trigger-against-trigger loop fill _next, which is compared with _pairs from the previous call.
 * The differences are queued in _events and the two dictionaries swap. Only then do Deliver and
 * Send run handlers, so no handler runs while a dictionary is being enumerated. The body list and
 * the shape-owner map come from the caller and are only read here.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

/// <summary>
/// Trigger volumes and the pairs they overlap. Triggers are not part of the Jitter world: each step every trigger is
/// tested against the shapes of the rigid bodies (and, for a trigger carried by a rigid body, against everything
/// around it), so a sleeping body is still seen inside; the pairs found are compared with the last step's, and the
/// differences are delivered as enter and exit events (an enter whose side was switched off by an earlier handler of
/// the same step is dropped).
/// </summary>
internal sealed class TriggerTracker(
    EngineRuntime engine, World world, LayerMatrix layers, List<BodyRecord> rigidbodyBodies, Dictionary<RigidBodyShape, ColliderRecord> shapeOwners)
{
    private readonly EngineRuntime _engine = engine;
    private readonly World _world = world;
    private readonly LayerMatrix _layers = layers;
    private readonly List<BodyRecord> _rigidbodyBodies = rigidbodyBodies;
    private readonly Dictionary<RigidBodyShape, ColliderRecord> _shapeOwners = shapeOwners;
    private readonly List<ColliderRecord> _all = new();
    private readonly List<ColliderRecord> _moving = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<IDynamicTreeProxy> _query = new();
    /// <summary>
    /// Keyed by Key(A, B). This and _next trade places at the end of each comparison, so both are
    /// reused; _next then holds the older set until the next Update clears it.
    /// </summary>
    private Dictionary<long, TriggerPair> _pairs = new();
    private Dictionary<long, TriggerPair> _next = new();

    /// <summary>The triggers in the world.</summary>
    public List<ColliderRecord> All => _all;

    /// <summary>Pairs overlapping as of the last step.</summary>
    public int PairCount => _pairs.Count;

    public void Add(ColliderRecord rec) => _all.Add(rec);

    /// <summary>
    /// Sends no exit itself: the pairs stay in _pairs until the next Update no longer finds them
    /// and queues their exits.
    /// </summary>
    public void Remove(ColliderRecord rec) => _all.Remove(rec);

    /// <summary>Finds what every trigger overlaps now and delivers the enters and exits since the last step.</summary>
    public void Update()
    {
        _next.Clear();
        _moving.Clear();
        // This pass must finish before the trigger-against-trigger loop, which reads the boxes of
        // both sides and walks _moving.
        for (var i = 0; i < _all.Count; i++)
        {
            var t = _all[i];
            UpdateTriggerPose(t);
            if (t.TriggerMoves)
            {
                _moving.Add(t);
            }
        }

        for (var i = 0; i < _all.Count; i++)
        {
            var t = _all[i];
            // A trigger that moves can run into colliders that have no rigid body, so it searches
            // the world's tree; one that stays put only needs testing against the rigid bodies.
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
        for (var i = 0; i < _moving.Count; i++)
        {
            var a = _moving[i];
            for (var j = 0; j < _all.Count; j++)
            {
                var other = _all[j];
                // Two moving triggers would meet twice, so only the visit from the lower Id
                // counts: with moving Ids 4 and 9, a = 4 tests 9, and a = 9 skips 4. A trigger
                // that doesn't move never takes the role of a, so it is tested whatever its Id.
                if (other == a || other.Owner == a.Owner || (other.TriggerMoves && other.Id < a.Id) || !_layers.Collide(a.Layer, other.Layer))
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
                    // Lower Id first gives the pair the same key each step, whichever side moves;
                    // otherwise a change of roles would look like an exit plus an enter.
                    var (first, second) = a.Id < other.Id ? (a, other) : (other, a);
                    _next[Key(first, second)] = new TriggerPair(first, second);
                }
            }
        }

        _events.Clear();
        // Exits are queued ahead of enters, so handlers hear what was left before what was
        // entered.
        foreach (var kv in _pairs)
        {
            if (!_next.ContainsKey(kv.Key))
            {
                _events.Add(new TriggerEvent(kv.Key, kv.Value, false));
            }
        }

        foreach (var kv in _next)
        {
            if (!_pairs.ContainsKey(kv.Key))
            {
                _events.Add(new TriggerEvent(kv.Key, kv.Value, true));
            }
        }

        (_pairs, _next) = (_next, _pairs);
        if (_events.Count == 0)
        {
            return;
        }

        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var a = e.Pair.A;
            var b = e.Pair.B;
            if (e.Enter)
            {
                // An earlier handler of this step may have switched one side off: then nothing happened.
                if (!Alive(a) || !Alive(b))
                {
                    // Forgetting the pair means no exit follows an enter nobody received, and if
                    // both sides are back on and still overlap next step, the enter is found
                    // afresh.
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

    /// <summary>
    /// Tells the collider's own object, then the object holding the rigid body when that is a
    /// different one, so a script on a body's root hears about colliders on its children. The
    /// second check comes after the first send because a handler there may have destroyed or
    /// deactivated the root.
    /// </summary>
    private void Deliver(ColliderRecord self, Collider other, bool enter)
    {
        var go = self.Collider.gameObject;
        if (!go.IsDestroyed && go.ActiveInHierarchy)
        {
            Send(go, other, enter);
        }

        var rbObject = self.Owner?.Rigidbody?.gameObject;
        if (rbObject != null && rbObject != go && !rbObject.IsDestroyed && rbObject.ActiveInHierarchy)
        {
            Send(rbObject, other, enter);
        }
    }

    /// <summary>Sends a trigger event to the behaviours of <paramref name="target"/>; a throw is logged and the rest still get it.</summary>
    private void Send(GameObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Tested just before each call, so a behaviour disabled by an earlier handler is
            // passed over.
            if (comps[i] is Behaviour b && b.Awoken && b.enabled && !b.IsDestroyed)
            {
                try
                {
                    if (enter)
                    {
                        b.OnTriggerEnter(other);
                    }
                    else
                    {
                        b.OnTriggerExit(other);
                    }
                }
                catch (Exception e)
                {
                    _engine.Fault(e, b, enter ? "OnTriggerEnter" : "OnTriggerExit");
                }
            }
        }
    }

    /// <summary>
    /// Packs both Ids into one number, a in the upper 32 bits: Ids 3 and 7 give 3 × 4294967296 + 7
    /// = 12884901895. Order matters, as (7, 3) gives another key. The uint cast keeps a negative Id
    /// from spreading its sign into the upper half.
    /// </summary>
    private static long Key(ColliderRecord a, ColliderRecord b) => ((long)a.Id << 32) | (uint)b.Id;

    public static void UpdateTriggerPose(ColliderRecord t)
    {
        var tr = t.Collider.transform;
        var pos = tr.Position;
        var rot = tr.Rotation;
        // An exact comparison: an unchanged pose keeps the stored box and skips the recalculation.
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
        for (var i = 0; i < _rigidbodyBodies.Count; i++)
        {
            var b = _rigidbodyBodies[i];
            var body = b.Body;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            for (var c = 0; c < b.Colliders.Count; c++)
            {
                var col = b.Colliders[c];
                if (!_layers.Collide(t.Layer, col.Layer))
                {
                    continue;
                }

                for (var s = 0; s < col.Shapes.Count; s++)
                {
                    var shape = col.Shapes[s];
                    if (JBoundingBox.Disjoint(t.TriggerBox, shape.WorldBoundingBox))
                    {
                        continue;
                    }

                    if (NarrowPhase.Overlap(in shapeT, in shape, in qt, in qb, in pt, in pb))
                    {
                        _next[Key(t, col)] = new TriggerPair(t, col);
                        // Pairs are per collider, so one overlapping shape settles it.
                        break;
                    }
                }
            }
        }
    }

    private void FindAroundMovingTrigger(ColliderRecord t)
    {
        _query.Clear();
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

            // Skips the colliders of the body that carries this trigger, which would otherwise
            // overlap it constantly.
            if (col.Owner == t.Owner || !_layers.Collide(t.Layer, col.Layer))
            {
                continue;
            }

            var key = Key(t, col);
            // The tree returns shapes, so a collider made of several can come up again after it
            // has already matched.
            if (_next.ContainsKey(key))
            {
                continue;
            }

            var body = shape.RigidBody;
            JQuaternion qb = body.Orientation;
            JVector pb = body.Position;
            if (NarrowPhase.Overlap(in shapeT, in shape, in qt, in qb, in pt, in pb))
            {
                _next[key] = new TriggerPair(t, col);
            }
        }

        _query.Clear();
    }

    /// <summary>
    /// For a trigger and a body's collider, A is the trigger; for two triggers, A has the lower Id.
    /// </summary>
    private readonly record struct TriggerPair(ColliderRecord A, ColliderRecord B);

    private readonly record struct TriggerEvent(long Key, TriggerPair Pair, bool Enter);
}
