using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Velocrag.Engine.Rendering;

/// <summary>
/// A fixed-capacity mesh of quads (four vertices, two triangles each) made and uploaded once, for batches refilled on
/// the CPU: the owner writes the first quads' positions, normals and colours, uploads them and draws just those.
/// Nothing is reallocated after construction.
/// </summary>
internal sealed unsafe class DynamicQuadMesh
{
    private RlMesh _mesh;

    /// <param name="capacity">Quads the mesh holds.</param>
    /// <param name="normals">Whether it carries normals (else the shader's default).</param>
    /// <param name="spriteUvs">Whether each quad maps one whole texture, corners in order (else all UVs are zero).</param>
    public DynamicQuadMesh(int capacity, bool normals, bool spriteUvs)
    {
        Capacity = capacity;
        var m = new RlMesh { VertexCount = capacity * 4, TriangleCount = capacity * 2 };
        m.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 4 * 3 * sizeof(float)));
        if (normals)
        {
            m.Normals = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 4 * 3 * sizeof(float)));
        }

        m.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(capacity * 4 * 2 * sizeof(float)));
        m.Colors = (byte*)NativeMemory.AllocZeroed((nuint)(capacity * 4 * 4));
        m.Indices = (ushort*)NativeMemory.Alloc((nuint)(capacity * 6 * sizeof(ushort)));
        for (var q = 0; q < capacity; q++)
        {
            if (spriteUvs)
            {
                var uv = m.TexCoords + q * 8;
                uv[0] = 0f; uv[1] = 0f; uv[2] = 1f; uv[3] = 0f; uv[4] = 1f; uv[5] = 1f; uv[6] = 0f; uv[7] = 1f;
            }

            var ix = m.Indices + q * 6;
            var v = (ushort)(q * 4);
            ix[0] = v; ix[1] = (ushort)(v + 1); ix[2] = (ushort)(v + 2); ix[3] = v; ix[4] = (ushort)(v + 2); ix[5] = (ushort)(v + 3);
        }

        Raylib.UploadMesh(ref m, true);
        _mesh = m;
        Ready = m.VaoId != 0;
    }

    public int Capacity { get; }

    /// <summary>False when the upload failed (no window) or after <see cref="Unload"/>.</summary>
    public bool Ready { get; private set; }

    /// <summary>Three floats a vertex, four vertices a quad.</summary>
    public float* Vertices => _mesh.Vertices;

    /// <summary>Null unless made with normals.</summary>
    public float* Normals => _mesh.Normals;

    /// <summary>RGBA bytes a vertex.</summary>
    public byte* Colors => _mesh.Colors;

    /// <summary>Sends the first <paramref name="quads"/> quads' positions, normals (when carried) and colours.</summary>
    public void Upload(int quads)
    {
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, quads * 4 * 3 * sizeof(float), 0);
        if (_mesh.Normals != null)
        {
            Raylib.UpdateMeshBuffer(_mesh, 2, _mesh.Normals, quads * 4 * 3 * sizeof(float), 0);
        }

        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, quads * 4 * 4, 0);
    }

    /// <summary>Draws the first <paramref name="quads"/> quads, already in world space, with the material.</summary>
    public void Draw(int quads, Raylib_cs.Material material)
    {
        var draw = _mesh;
        draw.TriangleCount = quads * 2;
        draw.VertexCount = quads * 4;
        Raylib.DrawMesh(draw, material, CoordinateMapping.ToRaylib(Matrix4x4.Identity));
    }

    public void Unload()
    {
        if (Ready)
        {
            Raylib.UnloadMesh(_mesh);
            Ready = false;
        }
    }
}
