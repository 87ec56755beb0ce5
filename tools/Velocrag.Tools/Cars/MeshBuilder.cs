/*
 * Accumulates triangles in parallel vertex lists and turns them into an engine Mesh or OBJ text.
 * Quad and Box reduce to Triangle, while SmoothTriangle takes its own normals; both triangle
 * methods append three new vertices and record their indices in the material's group. ToMesh
 * copies the lists as they stand, whereas ToObj merges equal values and rejoins triangle pairs
 * into quads. Neither changes the collected data, so both can be called on the same builder once
 * the faces are in.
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
    /// The three lists run in parallel: entry i of each belongs to vertex i, so they must grow
    /// together.
    /// </summary>
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uvs = [];
    /// <summary>
    /// A list rather than a dictionary, because the order of first use decides the sub-mesh order.
    /// </summary>
    private readonly List<(string Material, List<int> Indices)> _groups = [];

    /// <summary>
    /// Counts only triangles that were kept; degenerate ones are skipped.
    /// </summary>
    public int TriangleCount { get; private set; }

    /// <summary>Materials that are drawn with a texture (the rest are written without texture coordinates).</summary>
    public Func<string, bool> Textured { get; init; } = _ => true;

    /// <summary>
    /// Has the same order as the sub-meshes of ToMesh and the usemtl groups of ToObj, so callers
    /// can match materials by index.
    /// </summary>
    public IEnumerable<string> Materials => _groups.Select(g => g.Material);

    /// <summary>A triangle whose front faces away from <paramref name="inside"/>.</summary>
    public void Triangle(string material, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        // The cross product is twice the area, so this drops triangles below about half a square
        // millimetre, which have no reliable normal. It comes before Group, so a material with
        // only such faces gets no group.
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        var centre = (a + b + c) / 3f;
        // A normal pointing towards the inside point means the winding is reversed; swapping two
        // corners turns the face. At exactly zero the given winding stays.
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
            _normals.Add(Round(n, 3));
            _uvs.Add(BoxUv(p, n));
        }

        TriangleCount++;
    }

    /// <summary>A triangle with its own vertex normals (smooth shading), turned to face where they point.</summary>
    public void SmoothTriangle(string material, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f)
        {
            return;
        }

        // The normals must move with their corners, or the shading would land on the wrong
        // vertices.
        if (Vector3.Dot(n, na + nb + nc) < 0f)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
        }

        var face = Vector3.Normalize(n);
        var group = Group(material);
        foreach (var (p, vn) in new[] { (a, na), (b, nb), (c, nc) })
        {
            // A vertex normal of almost no length cannot be normalised, so the face normal takes
            // its place.
            var nn = vn.LengthSquared() > 1e-12f ? Vector3.Normalize(vn) : face;
            group.Add(_positions.Count);
            _positions.Add(p);
            _normals.Add(Round(nn, 3));
            _uvs.Add(BoxUv(p, face));
        }

        TriangleCount++;
    }

    /// <summary>
    /// The corners must go round the outline in order, since the quad is split along the diagonal
    /// a–c. ToObj relies on the resulting order (a, b, c), (a, c, d) to recognise the pair.
    /// </summary>
    public void Quad(string material, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        // Wind the quad as a whole (both triangles the same way), so the OBJ can write it as one face.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c + d) / 4f - inside) < 0f)
        {
            (b, d) = (d, b);
        }

        Triangle(material, a, b, c, inside);
        Triangle(material, a, c, d, inside);
    }

    /// <summary>A box given by its centre and size, then turned and moved by <paramref name="placement"/>.</summary>
    public void Box(string material, Vector3 centre, Vector3 size, Matrix4x4? placement = null)
    {
        var m = placement ?? Matrix4x4.Identity;
        var h = size / 2f;
        // Maps corner signs to a point: P(1, -1, -1) is the +X, −Y, −Z corner, placed by the
        // matrix.
        Vector3 P(float x, float y, float z) => Vector3.Transform(centre + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        // The centre is transformed too, so faces still turn outwards under a placement that
        // mirrors the box.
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
        // Merges exactly equal values only; positions that differ by less than the printed three
        // decimals remain separate entries.
        var pos = Dedup(_positions, out var posIndex);
        var nrm = Dedup(_normals, out var nrmIndex);
        // Texture coordinates of untextured materials are left out, so the file has no unused vt
        // lines from them.
        var usedUvs = new List<Vector2>();
        foreach (var (material, indices) in _groups)
        {
            if (Textured(material))
            {
                foreach (var v in indices)
                {
                    usedUvs.Add(_uvs[v]);
                }
            }
        }

        var uvList = Dedup(usedUvs, out _);
        var uvLookup = new Dictionary<Vector2, int>();
        for (var i = 0; i < uvList.Count; i++)
        {
            uvLookup[uvList[i]] = i;
        }

        var uvIndex = new int[_uvs.Count];
        for (var i = 0; i < _uvs.Count; i++)
        {
            // −1 marks a coordinate that was not written; faces of untextured materials never
            // print this index.
            uvIndex[i] = uvLookup.TryGetValue(_uvs[i], out var k) ? k : -1;
        }

        var uv = uvList;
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
            var textured = Textured(material);
            (int, int, int) Key(int v) => (posIndex[v], uvIndex[v], nrmIndex[v]);
            for (var i = 0; i < indices.Count; i += 3)
            {
                // Two triangles (a, b, c) and (a, c, d) that share their corners are written as one quad.
                var quad = i + 5 < indices.Count && Key(indices[i + 3]) == Key(indices[i]) && Key(indices[i + 4]) == Key(indices[i + 2]);
                sb.Append('f');
                for (var k = 0; k < (quad ? 4 : 3); k++)
                {
                    // The fourth corner is the last one of the second triangle: for vertices 0 to
                    // 5 the face uses 0, 1, 2 and 5.
                    var v = k < 3 ? indices[i + k] : indices[i + 5];
                    // OBJ indices start at 1. Without a texture the middle field stays empty,
                    // giving the form 4//2.
                    sb.Append(' ').Append((posIndex[v] + 1).ToString(ic)).Append('/');
                    if (textured)
                    {
                        sb.Append((uvIndex[v] + 1).ToString(ic));
                    }

                    sb.Append('/').Append((nrmIndex[v] + 1).ToString(ic));
                }

                sb.Append('\n');
                if (quad)
                {
                    // Skips the second triangle, which the quad has already covered, on top of the
                    // loop's own step.
                    i += 3;
                }
            }
        }

        return sb.ToString();
    }

    /// <summary>
    /// Returns the distinct values in order of first appearance, which keeps the output repeatable;
    /// index[i] tells where values[i] ended up. For A, B, A the list is A, B and the index 0, 1, 0.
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

    /// <summary>
    /// The invariant culture keeps the decimal point on every system; trailing zeros are dropped,
    /// so 0.5 prints as 0.5.
    /// </summary>
    private static string N(float v, CultureInfo ic) => MathF.Round(v, 3).ToString("0.###", ic);

    private static Vector3 Round(Vector3 v, int digits) => new(MathF.Round(v.X, digits), MathF.Round(v.Y, digits), MathF.Round(v.Z, digits));

    /// <summary>
    /// Returns the group's live list, to which callers append, and creates it on the first use of
    /// the material.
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
    /// Projects along the axis where the normal is largest, ties going to X, then Y. A point (1,
    /// 0.6, 2) on an upward face uses X and Z: (1 × 0.5 + 0.5, 2 × 0.5 + 0.5) = (1, 1.5).
    /// </summary>
    private static Vector2 BoxUv(Vector3 p, Vector3 n)
    {
        var a = Vector3.Abs(n);
        var uv = a.X >= a.Y && a.X >= a.Z ? new Vector2(p.Z, p.Y) : a.Y >= a.Z ? new Vector2(p.X, p.Z) : new Vector2(p.X, p.Y);
        return new Vector2(MathF.Round(uv.X * 0.5f + 0.5f, 3), MathF.Round(uv.Y * 0.5f + 0.5f, 3));
    }
}
