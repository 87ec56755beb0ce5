/*
 * Checks the winding and size of the built-in meshes. The solids are loaded by name through a
 * newly created engine's resources, while the plane and quad come straight from PrimitiveMeshes.
 * Both tests take a triangle's facing from the cross product of two edges in index order, so
 * swapping two indices flips the result.
 */
using System.Numerics;
using Velocrag.Engine.Core;
using Velocrag.Engine.Hosting;
using Velocrag.Engine.Rendering;

namespace Velocrag.Engine.Tests.Rendering;

public sealed class PrimitiveMeshesTests
{
    public static TheoryData<string> Solids => new() { "Cube", "Sphere", "Cylinder" };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_solid_triangle_faces_outward_and_agrees_with_its_vertex_normals(string name)
    {
        var mesh = EngineComposition.Create().Resources.Load<Mesh>("Primitives/" + name)!;
        Assert.NotNull(mesh);
        var v = mesh.Vertices;
        var idx = mesh.GetIndices(0);
        Assert.True(idx.Length >= 36);
        for (var i = 0; i < idx.Length; i += 3)
        {
            var (a, b, c) = (v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // pole slivers of the sphere
            }

            // The outward check relies on the solid being convex and centred on the origin, where
            // a centroid points away from the middle.
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0f, name + " triangle " + i / 3 + " faces inward");
            var n = mesh.Normals[idx[i]] + mesh.Normals[idx[i + 1]] + mesh.Normals[idx[i + 2]];
            // A dot product above 0.5 keeps the face within 60 degrees of its summed vertex
            // normals.
            Assert.True(Vector3.Dot(Vector3.Normalize(face), Vector3.Normalize(n)) > 0.5f, name + " triangle " + i / 3 + " disagrees with its normals");
        }
    }

    [Fact]
    public void The_plane_faces_up_and_the_quad_faces_back()
    {
        foreach (var (mesh, facing) in new[] { (PrimitiveMeshes.Plane, Vector3.UnitY), (PrimitiveMeshes.Quad, -Vector3.UnitZ) })
        {
            var v = mesh.Vertices;
            var idx = mesh.GetIndices(0);
            for (var i = 0; i < idx.Length; i += 3)
            {
                // No sliver is skipped here: a zero-area triangle would normalise to NaN and fail
                // the comparison.
                var face = Vector3.Normalize(Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]));
                Assert.Equal(1f, Vector3.Dot(face, facing), 1e-4f);
            }
        }

        Assert.Equal(new Vector3(10, 0, 10), PrimitiveMeshes.Plane.Bounds.Size);
        Assert.Equal(Vector3.One, PrimitiveMeshes.Cube.Bounds.Size);
        Assert.Equal(new Vector3(1, 2, 1), PrimitiveMeshes.Cylinder.Bounds.Size);
    }
}
