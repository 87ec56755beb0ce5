using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.Physics;

/// <summary>What a ray cast hit: the point, the surface normal, the distance along the ray and the collider.</summary>
public struct RaycastHit
{
    public Vector3 point;

    /// <summary>Unit surface normal at the point (facing the ray's origin side of the surface).</summary>
    public Vector3 normal;

    public float distance;

    public Collider collider;

    /// <summary>The rigid body the hit collider belongs to, or null for static geometry.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

#pragma warning disable IDE1006
    public readonly Transform transform => collider.transform;
#pragma warning restore IDE1006
}
