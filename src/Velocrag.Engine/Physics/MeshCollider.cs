using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Physics;

/// <summary>
/// A collider made of a <see cref="Mesh"/> (a template names it by resource path, e.g. "Models/Ramp").
/// As static geometry it is a triangle mesh. Triangles collide from their front only (the side
/// cross(B − A, C − A) points to); with <see cref="windByNormals"/> (the default) each triangle is first turned
/// to face the way its vertex normals point, and <see cref="doubleSided"/> adds every triangle a second time facing
/// the other way, for thin surfaces that can be hit from both sides. With <see cref="convex"/>, or on a moving body
/// or as a trigger, the collider is the convex hull of the vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private bool _convex;
    private bool _doubleSided;
    private bool _windByNormals = true;

    public Mesh? sharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Changed();
        }
    }

    public bool convex
    {
        get => _convex;
        set
        {
            _convex = value;
            Changed();
        }
    }

    public bool doubleSided
    {
        get => _doubleSided;
        set
        {
            _doubleSided = value;
            Changed();
        }
    }

    public bool windByNormals
    {
        get => _windByNormals;
        set
        {
            _windByNormals = value;
            Changed();
        }
    }

    internal override bool CreateShapes(in Matrix4x4 toBody, bool solidMesh, List<RigidBodyShape> into)
    {
        var mesh = _mesh;
        if (mesh == null || mesh.VertexCount == 0)
        {
            Debug.LogError("MeshCollider on \"" + gameObject.Name + "\" has no mesh");
            return false;
        }

        var src = mesh.Vertices;
        var vertices = new Vector3[src.Length];
        for (var i = 0; i < src.Length; i++)
        {
            vertices[i] = Vector3.Transform(src[i], toBody);
        }

        if (_convex || !solidMesh)
        {
            try
            {
                var points = new JVector[vertices.Length];
                for (var i = 0; i < vertices.Length; i++)
                {
                    points[i] = vertices[i];
                }

                into.Add(new PointCloudShape(points));
                return true;
            }
            catch (ArgumentException e)
            {
                Debug.LogError("MeshCollider on \"" + gameObject.Name + "\": mesh \"" + mesh.Name + "\" has no volume for a convex shape (" + e.Message + ")");
                return false;
            }
        }

        var indices = BuildIndices(mesh, toBody);
        if (indices.Length == 0)
        {
            Debug.LogError("MeshCollider on \"" + gameObject.Name + "\": mesh \"" + mesh.Name + "\" has no triangles");
            return false;
        }

        try
        {
            var triangles = TriangleMesh.Create<Vector3>(vertices, indices, true);
            var count = triangles.Indices.Length;
            if (count == 0)
            {
                Debug.LogError("MeshCollider on \"" + gameObject.Name + "\": every triangle of mesh \"" + mesh.Name + "\" is degenerate");
                return false;
            }

            for (var i = 0; i < count; i++)
            {
                into.Add(new TriangleShape(triangles, i));
            }

            return true;
        }
        catch (ArgumentException e)
        {
            Debug.LogError("MeshCollider on \"" + gameObject.Name + "\": mesh \"" + mesh.Name + "\" cannot be used (" + e.Message + ")");
            return false;
        }
    }

    private int[] BuildIndices(Mesh mesh, in Matrix4x4 toBody)
    {
        var all = mesh.GetAllIndices();
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var mirrored = toBody.GetDeterminant() < 0f;
        var list = new List<int>(_doubleSided ? all.Length * 2 : all.Length);
        for (var t = 0; t + 2 < all.Length; t += 3)
        {
            int a = all[t], b = all[t + 1], c = all[t + 2];
            var flip = mirrored;
            if (_windByNormals && n.Length == v.Length)
            {
                var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
                var normal = n[a] + n[b] + n[c];
                if (Vector3.Dot(face, normal) < 0f)
                {
                    flip = !flip;
                }
            }

            if (flip)
            {
                (b, c) = (c, b);
            }

            list.Add(a);
            list.Add(b);
            list.Add(c);
            if (_doubleSided)
            {
                list.Add(a);
                list.Add(c);
                list.Add(b);
            }
        }

        return list.ToArray();
    }
}
