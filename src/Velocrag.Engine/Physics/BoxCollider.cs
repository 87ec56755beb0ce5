using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velocrag.Engine.Physics;

/// <summary>A box collider: <see cref="size"/> (full edge lengths) around <see cref="center"/>, in the object's space (scaled by it).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, new Vector3(1e-4f));
            Changed();
        }
    }

    internal override bool CreateShapes(in Matrix4x4 toBody, bool solidMesh, List<RigidBodyShape> into)
    {
        var m = Matrix4x4.CreateTranslation(_center) * toBody;
        if (IsAxisScale(m, out var scale))
        {
            // A plain scale goes into the box itself; only the offset remains.
            var box = new BoxShape(_size * scale);
            into.Add(Place(box, Matrix4x4.CreateTranslation(m.Translation)));
        }
        else
        {
            into.Add(Place(new BoxShape(_size), m));
        }

        return true;
    }
}
