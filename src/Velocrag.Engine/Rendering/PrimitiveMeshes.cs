using System.Numerics;
using Velocrag.Engine.Content;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Built-in meshes, also reachable as mesh resources "Primitives/Cube", "Primitives/Plane", "Primitives/Quad",
/// "Primitives/Sphere" and "Primitives/Cylinder". Sizes: cube 1 m, plane 10 × 10 m in XZ facing up (10 × 10 cells),
/// quad 1 × 1 m in XY facing −Z, sphere 1 m across, cylinder 1 m across and 2 m tall. Every shape is centred on
/// its origin (the plane and quad lie on it). The shared instances must not be edited; build your own with the
/// Create methods.
/// </summary>
public static class PrimitiveMeshes
{
    public const string Folder = "Primitives/";

    private static readonly Lazy<Mesh> SharedCube = new(() => CreateBox(Vector3.One, "Cube"));
    private static readonly Lazy<Mesh> SharedPlane = new(() => CreatePlane(10f, 10f, 10, "Plane"));
    private static readonly Lazy<Mesh> SharedQuad = new(CreateQuad);
    private static readonly Lazy<Mesh> SharedSphere = new(() => CreateSphere(0.5f, 24, 16, "Sphere"));
    private static readonly Lazy<Mesh> SharedCylinder = new(() => CreateCylinder(0.5f, 2f, 24, "Cylinder"));

    public static Mesh Cube => SharedCube.Value;

    public static Mesh Plane => SharedPlane.Value;

    public static Mesh Quad => SharedQuad.Value;

    public static Mesh Sphere => SharedSphere.Value;

    public static Mesh Cylinder => SharedCylinder.Value;

    /// <summary>Makes the shared primitives loadable by their resource paths.</summary>
    public static void Register(ResourceStore resources)
    {
        resources.AddBuiltIn(Folder + "Cube", Cube);
        resources.AddBuiltIn(Folder + "Plane", Plane);
        resources.AddBuiltIn(Folder + "Quad", Quad);
        resources.AddBuiltIn(Folder + "Sphere", Sphere);
        resources.AddBuiltIn(Folder + "Cylinder", Cylinder);
    }

    /// <summary>A box of the given size with flat faces; each face's texture covers it once.</summary>
    public static Mesh CreateBox(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();

        // Each face: normal, and two in-plane axes (u, w) with cross(u, w) = normal so the quads face outward.
        void Face(Vector3 normal, Vector3 u, Vector3 w, float hn, float hu, float hw)
        {
            var start = v.Count;
            var c = normal * hn;
            v.Add(c - u * hu - w * hw);
            v.Add(c + u * hu - w * hw);
            v.Add(c + u * hu + w * hw);
            v.Add(c - u * hu + w * hw);
            uv.Add(new Vector2(0, 0));
            uv.Add(new Vector2(1, 0));
            uv.Add(new Vector2(1, 1));
            uv.Add(new Vector2(0, 1));
            for (var i = 0; i < 4; i++)
            {
                n.Add(normal);
            }

            idx.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }

        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        return Build(name, v, n, uv, idx);
    }

    /// <summary>A flat grid in XZ facing up, <paramref name="cells"/> × <paramref name="cells"/> quads; the texture covers it once.</summary>
    public static Mesh CreatePlane(float width, float depth, int cells, string name = "Plane")
    {
        cells = Math.Max(1, cells);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var fx = x / (float)cells;
                var fz = z / (float)cells;
                v.Add(new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth));
                n.Add(Vector3.UnitY);
                uv.Add(new Vector2(fx, fz));
            }
        }

        var row = cells + 1;
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                var a = z * row + x;
                // cross(+Z, +X) = +Y: the quads face up.
                idx.AddRange([a, a + row, a + row + 1, a, a + row + 1, a + 1]);
            }
        }

        return Build(name, v, n, uv, idx);
    }

    private static Mesh CreateQuad()
    {
        var v = new List<Vector3> { new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0) };
        var n = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new List<Vector2> { new(1, 0), new(0, 0), new(0, 1), new(1, 1) };

        // Seen from −Z (a camera looking forward at it) +X is on the right, so u grows toward +X.
        return Build("Quad", v, n, uv, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>A UV sphere (longitude seam duplicated so textures wrap without a crack).</summary>
    public static Mesh CreateSphere(float radius, int segments, int rings, string name = "Sphere")
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var lat = MathF.PI * (r / (float)rings - 0.5f); // −π/2 (bottom) .. π/2 (top)
            var y = MathF.Sin(lat);
            var ring = MathF.Cos(lat);
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(lon) * ring, y, MathF.Cos(lon) * ring);
                v.Add(dir * radius);
                n.Add(dir);
                uv.Add(new Vector2(s / (float)segments, r / (float)rings));
            }
        }

        var row = segments + 1;
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = r * row + s;
                var b = a + row;

                // Outward: cross(next longitude, next latitude) points out.
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }

        return Build(name, v, n, uv, idx);
    }

    /// <summary>A capped cylinder along Y.</summary>
    public static Mesh CreateCylinder(float radius, float height, int segments, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        var hh = height * 0.5f;
        for (var s = 0; s <= segments; s++)
        {
            var lon = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(lon), 0f, MathF.Cos(lon));
            v.Add(dir * radius + new Vector3(0, -hh, 0));
            v.Add(dir * radius + new Vector3(0, hh, 0));
            n.Add(dir);
            n.Add(dir);
            uv.Add(new Vector2(s / (float)segments, 0));
            uv.Add(new Vector2(s / (float)segments, 1));
        }

        for (var s = 0; s < segments; s++)
        {
            var a = s * 2;
            idx.AddRange([a, a + 2, a + 1, a + 2, a + 3, a + 1]);
        }

        foreach (var top in new[] { true, false })
        {
            var y = top ? hh : -hh;
            var normal = top ? Vector3.UnitY : -Vector3.UnitY;
            var centre = v.Count;
            v.Add(new Vector3(0, y, 0));
            n.Add(normal);
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var lon = 2f * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Sin(lon) * radius, y, MathF.Cos(lon) * radius));
                n.Add(normal);
                uv.Add(new Vector2(0.5f + MathF.Sin(lon) * 0.5f, 0.5f + MathF.Cos(lon) * 0.5f));
            }

            for (var s = 0; s < segments; s++)
            {
                var a = centre + 1 + s;
                if (top)
                {
                    idx.AddRange([centre, a, a + 1]);
                }
                else
                {
                    idx.AddRange([centre, a + 1, a]);
                }
            }
        }

        return Build(name, v, n, uv, idx);
    }

    private static Mesh Build(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> idx)
    {
        var mesh = new Mesh(name) { Vertices = [.. v] };
        mesh.Normals = [.. n];
        mesh.Uvs = [.. uv];
        mesh.AddSubMesh([.. idx]);
        return mesh;
    }
}
