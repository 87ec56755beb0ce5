/*
 * Builds one physics sphere from a local centre and radius; both setters store the new value
 * before calling Changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velocrag.Engine.Physics;

/// <summary>A sphere collider of <see cref="radius"/> around <see cref="center"/> (scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            // Keeps the stored radius positive: setting 0 or -2 stores 0.0001.
            _radius = MathF.Max(1e-4f, value);
            Changed();
        }
    }

    internal override bool CreateShapes(in Matrix4x4 toBody, bool solidMesh, List<RigidBodyShape> into)
    {
        var m = Matrix4x4.CreateTranslation(_center) * toBody;
        // Row lengths are the axis scales: scales 1, 3, 2 with radius 0.5 give a sphere of radius
        // 1.5.
        var s = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        into.Add(Place(new SphereShape(_radius * s), Matrix4x4.CreateTranslation(m.Translation)));
        return true;
    }
}
