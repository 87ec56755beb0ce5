using System.Numerics;
using Jitter2.Dynamics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

/// <summary>
/// The physics module's state for one simulated body: a rigid body's, or a lone static collider's (which becomes
/// kinematic once its transform is seen moving).
/// </summary>
internal sealed class BodyRecord
{
    public BodyRecord(RigidBody body, Rigidbody? rigidbody, GameObject owner)
    {
        Body = body;
        Rigidbody = rigidbody;
        Owner = owner;
    }

    public readonly RigidBody Body;

    /// <summary>The component, or null for a collider without a rigid body.</summary>
    public readonly Rigidbody? Rigidbody;

    /// <summary>The object whose transform the body follows.</summary>
    public readonly GameObject Owner;

    public readonly List<ColliderRecord> Colliders = new();

    /// <summary>Centre of mass in the owner's space (zero for collider bodies).</summary>
    public Vector3 CenterOfMass;

    /// <summary>The transform pose the module last wrote or read: a different pose means the game moved the object.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public Vector3 SyncedScale = Vector3.One;

    /// <summary>Poses of the last two steps, for interpolation.</summary>
    public Vector3 PreviousPosition;
    public Quaternion PreviousRotation = Quaternion.Identity;
    public Vector3 CurrentPosition;
    public Quaternion CurrentRotation = Quaternion.Identity;

    public Vector3 LastGoodPosition;
    public Quaternion LastGoodRotation = Quaternion.Identity;

    public bool ShapesDirty = true;
    public bool SettingsDirty = true;

    /// <summary>A collider body that has moved at least once: simulated as kinematic from then on.</summary>
    public bool Promoted;

    public bool IsDynamic => Body.MotionType == MotionType.Dynamic;

    public bool IsKinematic => Body.MotionType == MotionType.Kinematic;
}
