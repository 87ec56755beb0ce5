namespace Velocrag.Engine.Rendering;

/// <summary>An uploaded mesh: per sub-mesh, its parts.</summary>
internal sealed class GpuMesh
{
    public int Version;
    public GpuMeshPart[][] SubMeshes = [];
    public int LastUsedFrame;
}
