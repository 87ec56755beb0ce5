/*
 * Accumulates triangles for a model and exports them either as an engine mesh or as OBJ text. Box
 * breaks down into Quad, and Quad into Triangle, the one place that adds vertices, so orientation,
 * normals and texture coordinates are decided there. Every corner gets its own vertex, because
 * flat shading needs a separate normal per face. ToMesh keeps those unshared vertices, while ToObj
 * merges equal values for a smaller text. Both exports only read the collected data, so they can
 * be called in either order and repeatedly.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velocrag.Engine.Rendering;

namespace Velocrag.Tools.Cars;

/// <summary>
/// Collects flat-shaded faces grouped by material (sub-meshes in the order materials first appear). Faces are turned
/// to face away from a given inside point, so callers need not care about winding; texture coordinates are box-mapped
/// at half a texture per metre.
/// </summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The three vertex lists run in parallel: entry i of each describes the same corner, and the
    /// group indices point into all of them.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    private readonly List<(string Material, List<int> Indices)> _groups = [];

    public int TriangleCount { get; private set; }

    public IEnumerable<string> Materials => _groups.Select(g => g.Material);

    /// <summary>A triangle whose front faces away from <paramref name="inside"/>.</summary>
    public void Triangle(string material, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        // The cross product's length is twice the triangle's area, so this drops slivers below
        // about 5e-7 square units. It also keeps Normalize away from a zero vector, which would
        // give NaN normals.
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        var centre = (a + b + c) / 3f;
        // A negative dot product means the normal points towards the inside point. Swapping two
        // corners reverses the winding, and the normal is negated to stay in agreement with it.
        if (Vector3.Dot(n, centre - inside) < 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }

        n = Vector3.Normalize(n);
        var group = Group(material);
        foreach (var p in new[] { a, b, c })
        {
            group.Add(_positions.Count);
            _positions.Add(p);
            _normals.Add(n);
            _uvs.Add(BoxUv(p, n));
        }

        TriangleCount++;
    }

    /// <summary>
    /// Corners must be given in order around the edge, since the split runs along the diagonal from
    /// a to c. Each half is oriented and checked for zero area separately, so a quad with two
    /// coinciding corners can still yield one triangle.
    /// </summary>
    public void Quad(string material, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        Triangle(material, a, b, c, inside);
        Triangle(material, a, c, d, inside);
    }

    /// <summary>A box given by its centre and size, then turned and moved by <paramref name="placement"/>.</summary>
    public void Box(string material, Vector3 centre, Vector3 size, Matrix4x4? placement = null)
    {
        var m = placement ?? Matrix4x4.Identity;
        var h = size / 2f;
        // Maps signs of -1 or 1 to a corner of the box. The placement is applied after the centre
        // offset, so a rotation in it turns the box about the placement's origin, not about the
        // box's own centre.
        Vector3 P(float x, float y, float z) => Vector3.Transform(centre + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        var inside = Vector3.Transform(centre, m);
        Quad(material, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), inside);
        Quad(material, P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), inside);
        Quad(material, P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), inside);
        Quad(material, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), inside);
        Quad(material, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), inside);
        Quad(material, P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), inside);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name) { Vertices = [.. _positions] };
        mesh.Normals = [.. _normals];
        mesh.Uvs = [.. _uvs];
        foreach (var (material, indices) in _groups)
        {
            mesh.AddSubMesh([.. indices], material);
        }

        return mesh;
    }

    /// <summary>Wavefront OBJ text: shared positions, normals and texture coordinates, faces grouped by usemtl.</summary>
    public string ToObj(string header)
    {
        var sb = new StringBuilder();
        sb.Append("# ").Append(header).Append('\n');
        sb.Append("# written by Velocrag.Tools gen-cars; engine frame: Y up, +Z forward, +X right\n");
        var ic = CultureInfo.InvariantCulture;
        // Merging compares the unrounded values, so two positions that differ only beyond the
        // fourth decimal remain separate lines with the same text.
        var pos = Dedup(_positions, out var posIndex);
        var nrm = Dedup(_normals, out var nrmIndex);
        var uv = Dedup(_uvs, out var uvIndex);
        foreach (var p in pos)
        {
            sb.Append("v ").Append(N(p.X, ic)).Append(' ').Append(N(p.Y, ic)).Append(' ').Append(N(p.Z, ic)).Append('\n');
        }

        foreach (var t in uv)
        {
            sb.Append("vt ").Append(N(t.X, ic)).Append(' ').Append(N(t.Y, ic)).Append('\n');
        }

        foreach (var n in nrm)
        {
            sb.Append("vn ").Append(N(n.X, ic)).Append(' ').Append(N(n.Y, ic)).Append(' ').Append(N(n.Z, ic)).Append('\n');
        }

        foreach (var (material, indices) in _groups)
        {
            sb.Append("usemtl ").Append(material).Append('\n');
            for (var i = 0; i < indices.Count; i += 3)
            {
                sb.Append('f');
                for (var k = 0; k < 3; k++)
                {
                    var v = indices[i + k];
                    // OBJ indices start at 1, hence the added one, and the order within a corner
                    // is position, texture coordinate, normal.
                    sb.Append(' ').Append((posIndex[v] + 1).ToString(ic)).Append('/').Append((uvIndex[v] + 1).ToString(ic)).Append('/').Append((nrmIndex[v] + 1).ToString(ic));
                }

                sb.Append('\n');
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Returns the distinct values in order of first appearance, and in index the place of each
    /// input in that list. Inputs A, B, A give the list A, B and the index 0, 1, 0.
    /// </summary>
    private static List<T> Dedup<T>(List<T> values, out int[] index) where T : notnull
    {
        var map = new Dictionary<T, int>();
        var list = new List<T>();
        index = new int[values.Count];
        for (var i = 0; i < values.Count; i++)
        {
            if (!map.TryGetValue(values[i], out var k))
            {
                k = list.Count;
                map[values[i]] = k;
                list.Add(values[i]);
            }

            index[i] = k;
        }

        return list;
    }

    private static string N(float v, CultureInfo ic) => MathF.Round(v, 4).ToString("0.####", ic);

    /// <summary>
    /// Finds the index list of a material or appends a new one. The linear search keeps groups in
    /// first-use order, which becomes the sub-mesh order and the usemtl order.
    /// </summary>
    private List<int> Group(string material)
    {
        foreach (var g in _groups)
        {
            if (string.Equals(g.Material, material, StringComparison.Ordinal))
            {
                return g.Indices;
            }
        }

        var list = new List<int>();
        _groups.Add((material, list));
        return list;
    }

    /// <summary>
    /// Projects along the normal's largest component, with ties going to X, then Y. For the point
    /// (1, 2, 3) on an upward face, X and Z are taken, giving (1 × 0.5 + 0.5, 3 × 0.5 + 0.5) = (1,
    /// 2).
    /// </summary>
    private static Vector2 BoxUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, p.Y) : a.Y >= a.Z ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
        return new Vector2(MathF.Round(uv.X * 0.5f + 0.5f, 4), MathF.Round(uv.Y * 0.5f + 0.5f, 4));
    }
}
