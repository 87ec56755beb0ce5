using System.Numerics;
using Raylib_cs;

namespace Velocrag.Engine.Rendering;

/// <summary>Draws runs of items that share mesh and material: one instanced draw when there are enough of them.</summary>
internal sealed unsafe class MeshRunDrawer
{
    public const int InstancingThreshold = 3;

    private Matrix4x4[] _instances = new Matrix4x4[512];

    /// <summary>Grows the instance buffer once with the scene, not while the camera turns.</summary>
    public void EnsureCapacity(int count)
    {
        if (_instances.Length < count)
        {
            _instances = new Matrix4x4[count];
        }
    }

    /// <summary>Draws items [from, to) that share mesh and material: instanced when there are enough of them.</summary>
    public int DrawRun(List<DrawItem> items, int from, int to, ShaderProgram single, ShaderProgram instanced)
    {
        var count = to - from;
        var mesh = items[from].Part.Mesh;
        if (mesh.VaoId == 0)
        {
            return 0;
        }

        if (count >= InstancingThreshold && instanced.Valid)
        {
            if (_instances.Length < count)
            {
                _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
            }

            for (var k = 0; k < count; k++)
            {
                _instances[k] = CoordinateMapping.ToRaylib(items[from + k].Model);
            }

            fixed (Matrix4x4* p = _instances)
            {
                Raylib.DrawMeshInstanced(mesh, instanced.Material, p, count);
            }

            // raylib leaves the instance attributes switched on in the mesh's vertex array; switch them off so
            // later single draws of the same mesh do not read the freed instance buffer.
            if (Rlgl.EnableVertexArray(mesh.VaoId))
            {
                for (var a = 0u; a < 4u; a++)
                {
                    Rlgl.DisableVertexAttribute((uint)ShaderSources.InstanceLocation + a);
                }

                Rlgl.DisableVertexArray();
            }

            return 1;
        }

        if (!single.Valid)
        {
            return 0;
        }

        for (var k = from; k < to; k++)
        {
            Raylib.DrawMesh(mesh, single.Material, CoordinateMapping.ToRaylib(items[k].Model));
        }

        return count;
    }
}
