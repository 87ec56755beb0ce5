/*
 * Maps each CPU mesh, by object identity, to the raylib meshes built from it. Get compares the
 * stored version with the mesh's own and calls Upload when they differ. Upload cuts every sub-mesh
 * into parts small enough for 16-bit indices, and Build copies one part into native arrays,
 * uploads it and frees the arrays again. Trim and Clear give the GPU memory back through Free, so
 * an entry lives until one of them removes it. Nothing here locks, and the raylib calls need a
 * current GL context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Velocrag.Engine.Core;
using RlMesh = Raylib_cs.Mesh;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// Uploads meshes to the GPU on first use and again after an edit, and frees the ones unused for a while.
/// Each sub-mesh keeps only the vertices it references; texture v is flipped to raylib's top-down images.
/// </summary>
internal sealed unsafe class GpuMeshCache(DebugLog log)
{
    /// <summary>
    /// With 65535 vertices the local indices run from 0 to 65534, so the cast to ushort in Upload
    /// cannot overflow.
    /// </summary>
    private const int MaxVertices = 65535;

    /// <summary>
    /// raylib draws indexed only while the CPU index pointer is set; after the upload the pointer is parked on this
    /// never-freed word (the indices live in the GPU buffer) and cleared again before the mesh is unloaded.
    /// </summary>
    private static readonly ushort* IndexMarker = (ushort*)NativeMemory.AllocZeroed(sizeof(ushort) * 4);
    /// <summary>
    /// The keys are strong references: a mesh stays in memory until Trim or Clear drops its entry.
    /// </summary>
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Collects the keys Trim will remove, so the dictionary is not changed while it is enumerated;
    /// kept as a field to reuse its storage.
    /// </summary>
    private readonly List<Mesh> _scratchDrop = new();
    /// <summary>
    /// Each built part takes a new number, so a mesh uploaded again gets different part ids.
    /// </summary>
    private int _nextId = 1;

    public int Count => _meshes.Count;

    /// <summary>
    /// After an edit the same GpuMesh object is returned with a new SubMeshes array; parts taken
    /// from the old array have been freed. Stamping the frame on every call is what protects an
    /// entry from Trim.
    /// </summary>
    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
            Upload(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            Free(gpu);
            Upload(mesh, gpu);
        }

        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Frees meshes not drawn in the last <paramref name="maxAge"/> frames.</summary>
    public void Trim(int frame, int maxAge)
    {
        foreach (var (mesh, gpu) in _meshes)
        {
            // With maxAge 60, a mesh last used in frame 100 is kept in frame 160 (60 > 60 is
            // false) and freed in frame 161.
            if (frame - gpu.LastUsedFrame > maxAge)
            {
                _scratchDrop.Add(mesh);
            }
        }

        foreach (var m in _scratchDrop)
        {
            Free(_meshes[m]);
            _meshes.Remove(m);
        }

        _scratchDrop.Clear();
    }

    public void Clear()
    {
        foreach (var gpu in _meshes.Values)
        {
            Free(gpu);
        }

        _meshes.Clear();
    }

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        gpu.Version = mesh.Version;
        gpu.SubMeshes = new GpuMeshPart[mesh.SubMeshCount][];
        // Maps a vertex of the mesh to its index in the part being filled; -1 means the part does
        // not hold it yet. The list "used" is the reverse map, from local index to mesh vertex.
        var remap = new int[mesh.VertexCount];
        var used = new List<int>();
        var local = new List<ushort>();
        var parts = new List<GpuMeshPart>();
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var indices = mesh.GetIndices(s);
            parts.Clear();
            Array.Fill(remap, -1);
            used.Clear();
            local.Clear();
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                // Counts the corners this triangle would add. A vertex repeated within the
                // triangle counts twice, so a part may close slightly early but never too late.
                var fresh = 0;
                for (var k = 0; k < 3; k++)
                {
                    if (remap[indices[t + k]] < 0)
                    {
                        fresh++;
                    }
                }

                // A triangle is never divided: with 65533 vertices held, 2 fresh ones still fit
                // (65535), while 3 would make 65536, so the part is closed first.
                if (used.Count + fresh > MaxVertices)
                {
                    parts.Add(Build(mesh, used, local));
                    // Only the entries the closed part set are reset, which avoids refilling the
                    // whole array. A vertex that later triangles share with that part is copied
                    // again into the next one.
                    foreach (var v in used)
                    {
                        remap[v] = -1;
                    }

                    used.Clear();
                    local.Clear();
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = indices[t + k];
                    if (remap[v] < 0)
                    {
                        remap[v] = used.Count;
                        used.Add(v);
                    }

                    local.Add((ushort)remap[v]);
                }
            }

            if (local.Count > 0)
            {
                parts.Add(Build(mesh, used, local));
            }

            // A sub-mesh without triangles gets an empty array, so positions here still match the
            // mesh's sub-mesh numbers.
            gpu.SubMeshes[s] = parts.ToArray();
        }
    }

    private GpuMeshPart Build(Mesh mesh, List<int> used, List<ushort> local)
    {
        var n = used.Count;
        // Starting from default leaves unset pointers null; the check before freeing Colors
        // depends on that.
        var m = default(RlMesh);
        m.VertexCount = n;
        m.TriangleCount = local.Count / 3;
        m.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        m.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2 * sizeof(float)));
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(local.Count * sizeof(ushort)));
        var colors = mesh.Colors;
        if (colors != null)
        {
            m.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        }

        var pos = mesh.Vertices;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        for (var i = 0; i < n; i++)
        {
            var v = used[i];
            var p = pos[v];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            var nn = v < nor.Length ? nor[v] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var t = v < uv.Length ? uv[v] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X;
            // For example, v = 0.25, measured from the bottom, becomes 0.75 from the top.
            m.TexCoords[i * 2 + 1] = 1f - t.Y;
            if (colors != null)
            {
                var c = colors[v];
                m.Colors[i * 4] = c.R8;
                m.Colors[i * 4 + 1] = c.G8;
                m.Colors[i * 4 + 2] = c.B8;
                m.Colors[i * 4 + 3] = c.A8;
            }
        }

        for (var i = 0; i < local.Count; i++)
        {
            m.Indices[i] = local[i];
        }

        Raylib_cs.Raylib.UploadMesh(ref m, false);

        // The GPU keeps the data; free the CPU copies here so raylib never frees memory it did not allocate.
        NativeMemory.Free(m.Vertices);
        NativeMemory.Free(m.Normals);
        NativeMemory.Free(m.TexCoords);
        NativeMemory.Free(m.Indices);
        if (m.Colors != null)
        {
            NativeMemory.Free(m.Colors);
        }

        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Indices = IndexMarker;
        m.Colors = null;
        // A failed upload is only logged. The part is still returned, and Free skips it because
        // its VaoId is 0.
        if (m.VaoId == 0)
        {
            log.LogWarning("mesh \"" + mesh.Name + "\" could not be uploaded");
        }

        return new GpuMeshPart(_nextId++, m);
    }

    private static void Free(GpuMesh gpu)
    {
        foreach (var sub in gpu.SubMeshes)
        {
            foreach (var part in sub)
            {
                if (part.Mesh.VaoId != 0)
                {
                    // This is a struct copy. UnloadMesh frees the CPU pointers it finds, so the
                    // shared marker must be cleared first.
                    var m = part.Mesh;
                    m.Indices = null;
                    Raylib_cs.Raylib.UnloadMesh(m);
                }

                // Resetting the part makes VaoId 0 for anyone still holding it, so it cannot be
                // unloaded twice.
                part.Mesh = default;
            }
        }

        gpu.SubMeshes = [];
    }
}
