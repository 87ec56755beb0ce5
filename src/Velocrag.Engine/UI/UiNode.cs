using System.Numerics;
using Velocrag.Engine.Core;

namespace Velocrag.Engine.UI;

/// <summary>One laid-out object of a canvas in this frame's flattened widget tree (hierarchy order).</summary>
internal struct UiNode
{
    public GameObject Object;
    public Canvas Canvas;

    /// <summary>The own rectangle in local units (relative to the local origin, the pivot).</summary>
    public Rect Local;

    /// <summary>Local units to window pixels.</summary>
    public Matrix3x2 World;

    /// <summary>Bounding box on screen.</summary>
    public Rect Bounds;

    /// <summary>Clip on screen that applies to this node (the intersection of the masks above it and its own).</summary>
    public Rect Clip;

    public float Alpha;
    public int Parent;

    /// <summary>Index one past the node's last descendant.</summary>
    public int SubtreeEnd;

    public bool OwnClip;
    public bool HasGraphic;
    public bool HasOverlay;
    public bool HitArea;
    public bool HasSelectable;
}
