/*
 * Turns the capsule settings into one convex physics shape. Each setter stores its value and calls
 * Changed, which marks the collider dirty when a physics module holds it. CreateShapes later reads
 * the settings together, bakes scale into radius and length, and leaves rotation and offset to
 * Place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Velocrag.Engine.Physics;

/// <summary>
/// A capsule collider: <see cref="radius"/>, total <see cref="height"/> (caps included) along the axis
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z) of the object, around <see cref="center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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
            _radius = MathF.Max(1e-4f, value);
            Changed();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            // Not compared with the radius here, so the two can be set in either order;
            // CreateShapes reconciles them.
            _height = MathF.Max(1e-4f, value);
            Changed();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            Changed();
        }
    }

    internal override bool CreateShapes(in Matrix4x4 toBody, bool solidMesh, List<RigidBodyShape> into)
    {
        var m = Matrix4x4.CreateTranslation(_center) * toBody;
        // With row vectors, each matrix row is the image of one axis, so its length is that axis's
        // scale even under rotation.
        var axisScale = _direction switch
        {
            0 => new Vector3(m.M11, m.M12, m.M13).Length(),
            2 => new Vector3(m.M31, m.M32, m.M33).Length(),
            _ => new Vector3(m.M21, m.M22, m.M23).Length(),
        };
        // The cross-section must stay round, so the larger sideways scale wins.
        var radialScale = _direction switch
        {
            0 => MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()),
            2 => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length()),
            _ => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M31, m.M32, m.M33).Length()),
        };
        var r = _radius * radialScale;
        // Radius 0.5 and height 2 along Y, scaled by (1, 2, 3), give r = 1.5 and a cylinder of 4 −
        // 3 = 1.
        var cylinder = MathF.Max(0f, _height * axisScale - 2f * r);

        // The shape's own axis is Y; turn it onto the chosen axis, then apply the object's rotation without its scale.
        var axisTurn = _direction switch
        {
            0 => Matrix4x4.CreateRotationZ(MathF.PI / 2f),
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        Matrix4x4.Decompose(m, out _, out var rotation, out var translation);
        var placement = axisTurn * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
        // When the caps use up the height, the minimum length leaves nearly a sphere of radius r.
        into.Add(Place(new CapsuleShape(r, MathF.Max(1e-4f, cylinder)), placement));
        return true;
    }
}
