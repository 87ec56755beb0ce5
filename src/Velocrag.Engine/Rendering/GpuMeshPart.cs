using RlMesh = Raylib_cs.Mesh;

namespace Velocrag.Engine.Rendering;

/// <summary>One uploaded piece of a sub-mesh (raylib meshes hold at most 65,535 vertices).</summary>
internal sealed class GpuMeshPart(int id, RlMesh mesh)
{
    public readonly int Id = id;
    public RlMesh Mesh = mesh;
}
