/*
 * Judges a pair from the cheapest test to the dearest: motion types first, then a flag that spares
 * two dictionary lookups while every layer collides with every other, and the layer rows last.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Velocrag.Engine.Physics;

/// <summary>Skips pairs that cannot respond (neither body dynamic) and pairs on layers set to ignore each other.</summary>
internal sealed class BroadPhaseLayerFilter(LayerMatrix layers, Dictionary<RigidBodyShape, ColliderRecord> shapeOwners) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        if (a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic)
        {
            return false;
        }

        if (!layers.Customised)
        {
            return true;
        }

        // A shape with no registered collider has no layer to test, so its pair is kept.
        return !shapeOwners.TryGetValue(a, out var ra) || !shapeOwners.TryGetValue(b, out var rb) || layers.Collide(ra.Layer, rb.Layer);
    }
}
