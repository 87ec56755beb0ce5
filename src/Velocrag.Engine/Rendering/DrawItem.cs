using System.Numerics;

namespace Velocrag.Engine.Rendering;

/// <summary>One sub-mesh part of a renderer to draw this frame, with the key its list is sorted by.</summary>
internal struct DrawItem
{
    public static readonly Comparison<DrawItem> ByKey = static (a, b) => a.Key.CompareTo(b.Key);
    public static readonly Comparison<DrawItem> BackToFront = static (a, b) => b.Distance.CompareTo(a.Distance);

    public Matrix4x4 Model;
    public GpuMeshPart Part;
    public Material Material;
    public float Distance;
    public bool ReceiveShadows;
    public long Key;
}
