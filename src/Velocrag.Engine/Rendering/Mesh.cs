using System.Numerics;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU: positions, normals, texture coordinates, optional vertex colours and
/// sub-meshes (index lists, three per triangle, counter-clockwise seen from the front: the face normal is
/// cross(B − A, C − A)). Sub-mesh i is drawn with material slot i; <see cref="MaterialNames"/> keeps the names the
/// model file gave the slots. Loaded as a resource ("Models/Car_1_Body") or built in code; a renderer uploads it
/// and re-uploads when <see cref="Version"/> changes. Colliders read the same data.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uvs = [];
    private Color[]? _colors;
    private readonly List<int[]> _submeshes = new();
    private readonly List<string> _materialNames = new();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Vertex positions. Setting them resizes the other vertex arrays to match and recomputes the bounds.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            if (_normals.Length != _vertices.Length)
            {
                Array.Resize(ref _normals, _vertices.Length);
            }

            if (_uvs.Length != _vertices.Length)
            {
                Array.Resize(ref _uvs, _vertices.Length);
            }

            if (_colors != null && _colors.Length != _vertices.Length)
            {
                Array.Resize(ref _colors, _vertices.Length);
            }

            RecalculateBounds();
        }
    }

    /// <summary>One normal per vertex (unit length).</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = Fit(value);
            Version++;
        }
    }

    /// <summary>One texture coordinate per vertex (v = 0 at the bottom of the image).</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set
        {
            _uvs = Fit(value);
            Version++;
        }
    }

    /// <summary>Optional per-vertex colours (multiplied with the material colour), or null.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set
        {
            _colors = value == null ? null : Fit(value);
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public int SubMeshCount => _submeshes.Count;

    /// <summary>Material names of the sub-meshes, in sub-mesh order (empty strings where none was given).</summary>
    public IReadOnlyList<string> MaterialNames => _materialNames;

    /// <summary>Axis-aligned bounds of the vertices in mesh space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Changes on every edit, so renderers know when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Triangle count over all sub-meshes.</summary>
    public int TriangleCount
    {
        get
        {
            var n = 0;
            foreach (var s in _submeshes)
            {
                n += s.Length / 3;
            }

            return n;
        }
    }

    /// <summary>The index list of a sub-mesh (do not modify; use <see cref="SetIndices"/>).</summary>
    public int[] GetIndices(int submesh) => _submeshes[submesh];

    public string GetMaterialName(int submesh) => _materialNames[submesh];

    /// <summary>Sets (or adds, when <paramref name="submesh"/> equals <see cref="SubMeshCount"/>) a sub-mesh's indices.</summary>
    public void SetIndices(int submesh, int[] indices, string? materialName = null)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("index count must be a multiple of 3", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
            {
                throw new ArgumentException("index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is outside the vertex array", nameof(indices));
            }
        }

        if (submesh == _submeshes.Count)
        {
            _submeshes.Add(indices);
            _materialNames.Add(materialName ?? "");
        }
        else
        {
            _submeshes[submesh] = indices;
            if (materialName != null)
            {
                _materialNames[submesh] = materialName;
            }
        }

        Version++;
    }

    /// <summary>Appends a sub-mesh and returns its index.</summary>
    public int AddSubMesh(int[] indices, string materialName = "")
    {
        SetIndices(_submeshes.Count, indices, materialName);
        return _submeshes.Count - 1;
    }

    public void ClearSubMeshes()
    {
        _submeshes.Clear();
        _materialNames.Clear();
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles (vertices shared by faces get smooth normals).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tri in _submeshes)
        {
            for (var i = 0; i < tri.Length; i += 3)
            {
                var a = _vertices[tri[i]];
                var face = Vector3.Cross(_vertices[tri[i + 1]] - a, _vertices[tri[i + 2]] - a);
                n[tri[i]] += face;
                n[tri[i + 1]] += face;
                n[tri[i + 2]] += face;
            }
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        }

        _normals = n;
        Version++;
    }

    public void RecalculateBounds()
    {
        Bounds = Bounds.FromPoints(_vertices);
        Version++;
    }

    /// <summary>Every triangle of every sub-mesh as a flat index list (colliders use it).</summary>
    public int[] GetAllIndices()
    {
        var all = new int[TriangleCount * 3];
        var k = 0;
        foreach (var s in _submeshes)
        {
            Array.Copy(s, 0, all, k, s.Length);
            k += s.Length;
        }

        return all;
    }

    private T[] Fit<T>(T[]? values)
    {
        var a = values ?? [];
        if (a.Length != _vertices.Length)
        {
            Array.Resize(ref a, _vertices.Length);
        }

        return a;
    }

    public override string ToString() => Name;
}
