/*
 * Keeps object transforms and physics bodies in agreement around each fixed step. OnPhysicsStep
 * calls PushTransforms once structural changes are applied and PullTransforms after the world has
 * stepped, while Interpolate runs from a Rigidbody's Update. All three rely on the synced pose in
 * BodyRecord, the last pose exchanged with the transform: a transform that differs from it counts
 * as moved by the game. Code added here that writes a transform must refresh the synced pose as
 * well.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

// Transforms into bodies before the world steps, body poses back into transforms after it (with the recovery of
// broken bodies and the interpolation of what is drawn).
public sealed partial class PhysicsModule
{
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
            var moved = !Same(pos, b.SyncedPosition) || !Same(rot, b.SyncedRotation);
            if (b.Rigidbody == null)
            {
                // A promoted body goes on even when unmoved: once it has arrived, Drive gives it
                // zero velocity, without which it would coast on at its last speed.
                if (!moved && !b.Promoted)
                {
                    continue;
                }

                var scale = t.LossyScale;
                if (!Same(scale, b.SyncedScale))
                {
                    b.SyncedScale = scale;
                    foreach (var c in b.Colliders)
                    {
                        QueueCollider(c);
                    }

                    // ApplyStructure has already had its turn in this step, so the queued
                    // colliders wait for the next one.
                    _structureDirty = true;
                }

                if (!b.Promoted)
                {
                    // The first small move turns a static body kinematic so that it can push what
                    // it meets; a large jump only places it and leaves it static.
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

            // The body's position is its centre of mass, not the object's origin, so both the
            // teleport test and the target use this point.
            var com = Vector3.Transform(b.CenterOfMass, t.LocalToWorldMatrix);
            if (b.IsKinematic)
            {
                if (moved && IsTeleport(b.Body, com, rot))
                {
                    Place(b, pos, rot, com);
                    continue;
                }

                Drive(b, pos, rot, com, dt);
            }
            else if (moved)
            {
                // An unmoved dynamic body is left to the solver.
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

        var dq = rot * Quaternion.Inverse(body.Orientation);
        // W is the cosine of half the turn: 40 degrees gives cos 20° = 0.940 and counts as a
        // teleport, 20 degrees gives 0.985 and does not. The absolute value is needed because q
        // and -q are the same rotation.
        return MathF.Abs(dq.W) < 0.966f; // more than about 30 degrees in one step
    }

    /// <summary>Puts a body where its object now stands (keeps its velocity).</summary>
    private static void Place(BodyRecord b, Vector3 pos, Quaternion rot, Vector3 com)
    {
        b.Body.Position = com;
        b.Body.Orientation = rot;
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
        // Both interpolation ends get the new pose, otherwise the object would be drawn sliding
        // across the jump.
        b.PreviousPosition = b.CurrentPosition = pos;
        b.PreviousRotation = b.CurrentRotation = rot;
        b.LastGoodPosition = com;
        b.LastGoodRotation = rot;
        if (b.Body.MotionType != MotionType.Static)
        {
            // A sleeping body would otherwise stay at rest in its new place, even in mid-air.
            b.Body.SetActivationState(true);
        }
    }

    /// <summary>Gives a kinematic body the velocities that carry it to the target pose over the step.</summary>
    private static void Drive(BodyRecord b, Vector3 pos, Quaternion rot, Vector3 com, float dt)
    {
        var body = b.Body;
        // A gap of 0.1 m with a step of 0.02 s gives 5 m/s.
        var v = (com - (Vector3)body.Position) / dt;
        var dq = rot * Quaternion.Inverse(body.Orientation);
        // Negating keeps the rotation but takes the short way round: 10 degrees back instead of
        // 350 forward.
        if (dq.W < 0f)
        {
            dq = Quaternion.Negate(dq);
        }

        var sinHalf = new Vector3(dq.X, dq.Y, dq.Z);
        var s = sinHalf.Length();
        var w = Vector3.Zero;
        // Without a measurable turn there is no axis, and dividing by s would give NaN.
        if (s > 1e-7f)
        {
            // The vector part has length sin(half angle), so Atan2 yields the half angle. A 10
            // degree turn is 0.175 rad, or about 8.7 rad/s over 0.02 s.
            var angle = 2f * MathF.Atan2(s, dq.W);
            w = sinHalf / s * (angle / dt);
        }

        body.Velocity = v;
        body.AngularVelocity = w;
        b.SyncedPosition = pos;
        b.SyncedRotation = rot;
    }

    // ---------------------------------------------------------------- bodies → transforms

    private void PullTransforms()
    {
        for (var i = 0; i < _rigidbodyBodies.Count; i++)
        {
            var b = _rigidbodyBodies[i];
            var body = b.Body;
            // Recovery must come before the pose is read below, so that a broken pose reaches
            // neither the transform nor the last good pose.
            if (body.MotionType == MotionType.Dynamic && !Valid(body))
            {
                Recover(b);
            }

            var rot = (Quaternion)body.Orientation;
            var t = b.Owner.transform;

            // Object origin = centre of mass minus its offset, turned and scaled as the object.
            var offset = Vector3.Transform(b.CenterOfMass * t.LossyScale, rot);
            // With a centre of mass at (0, -0.5, 0), scale 2 and no rotation, the offset is (0,
            // -1, 0), so a body at height 3 puts the object at height 4.
            var pos = (Vector3)body.Position - offset;
            t.SetPositionAndRotation(pos, rot);
            // Read back from the transform, so later comparisons use the values it really returns.
            b.SyncedPosition = t.Position;
            b.SyncedRotation = t.Rotation;
            // The old current pose must be saved before it is overwritten, or both interpolation
            // ends would be equal.
            b.PreviousPosition = b.CurrentPosition;
            b.PreviousRotation = b.CurrentRotation;
            b.CurrentPosition = b.SyncedPosition;
            b.CurrentRotation = b.SyncedRotation;
            if (body.MotionType == MotionType.Dynamic)
            {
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
        // The speed limits are exclusive, and a squared length that overflows to infinity fails
        // them too.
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
        body.Position = b.LastGoodPosition;
        body.Orientation = b.LastGoodRotation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        var recovery = b.Owner.GetComponent<IRigidbodyRecovery>();
        if (recovery != null)
        {
            // An exception here is logged and swallowed so that the remaining bodies still get
            // their poses written back. The transform is not yet restored at this point;
            // PullTransforms overwrites it right after.
            try
            {
                recovery.RecoverFromInvalidState();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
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

        // With 0.005 s accumulated and a 0.02 s step, alpha is 0.25: a quarter of the way from the
        // previous pose to the current one.
        var alpha = (float)Math.Clamp(_engine.Time.Accumulator / _engine.Time.FixedDeltaTime, 0.0, 1.0);
        var pos = Vector3.Lerp(b.PreviousPosition, b.CurrentPosition, alpha);
        var rot = Quaternion.Slerp(b.PreviousRotation, b.CurrentRotation, alpha);
        t.SetPositionAndRotation(pos, rot);
        // Without this the next push would take the drawn pose for a move by the game and place a
        // dynamic body back there.
        b.SyncedPosition = t.Position;
        b.SyncedRotation = t.Rotation;
    }

    /// <summary>
    /// True within 0.00001 units; a NaN coordinate compares as different.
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
        // The cosine of half the angle may fall 2e-7 short of 1, which is a half angle of about
        // 0.00063 rad.
        return d >= MathF.Sqrt(a.LengthSquared() * b.LengthSquared()) * (1f - 2e-7f);
    }
}
